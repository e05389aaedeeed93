namespace Zubrik.Engine;

/// <summary>A tween that changes nothing: a timed wait, or (with no length) a callback in a sequence.</summary>
internal sealed class WaitTween : Tween
{
    public WaitTween(float seconds) : base(seconds, Ease.Linear) { }

    internal override void Goto(double t)
    {
        playhead = t;
        if (t < delay || started) return;
        started = true;
        Invoke(onStart);
    }
}
