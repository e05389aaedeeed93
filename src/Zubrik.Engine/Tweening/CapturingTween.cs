namespace Zubrik.Engine;

/// <summary>
/// A tween over one property: it reads its start when it first plays past its delay, then sets an
/// eased point between start and end on every step.
/// </summary>
internal abstract class CapturingTween(float seconds, Ease ease) : Tween(seconds, ease)
{
    /// <summary>Reads the start (and resolves the end) once the delay has passed.</summary>
    private protected abstract void Capture();

    /// <summary>Sets the property to the point at <paramref name="eased"/> (0 start, 1 end).</summary>
    private protected abstract void Apply(float eased);

    internal sealed override void Goto(double t)
    {
        playhead = t;
        if (t < delay)
        {
            if (started) ApplyIfAlive(EaseAt(0f));
            return;
        }
        if (!started)
        {
            if (IsTargetLost) { MarkTargetLost(); return; }
            started = true;
            Capture();
            Invoke(onStart);
            if (Aborted) return;
        }
        var (_, time) = LoopPosition(t - delay);
        ApplyIfAlive(duration <= 0f ? 1f : EaseAt((float)(time / duration)));
    }

    private void ApplyIfAlive(float eased)
    {
        if (IsTargetLost) { MarkTargetLost(); return; }
        Apply(eased);
    }
}
