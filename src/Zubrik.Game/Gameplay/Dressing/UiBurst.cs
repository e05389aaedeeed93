/*
 * Spreads the node's children over a growing ring while they shrink and fade. Play restarts the
 * clock and Update advances it until Duration, both posing the children through Pose.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A burst of interface sparkles flying out from the node and fading: the finger sparkle.</summary>
public sealed class UiBurst : Behaviour
{
    /// <summary>
    /// Infinity keeps the burst idle until the first Play.
    /// </summary>
    private float time = float.PositiveInfinity;
    public float Duration { get; set; } = 0.5f;
    public float Radius { get; set; } = 70f;
    public bool IsPlaying => time < Duration;

    public void Play()
    {
        time = 0;
        Pose();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        // Unscaled time keeps the burst moving when game time is slowed or stopped.
        time += Host.Time.UnscaledDeltaTime;
        Pose();
    }

    private void Pose()
    {
        var k = Math.Clamp(time / Duration, 0, 1);
        var count = Node.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var c = Node.GetChild(i);
            var a = MathF.Tau * i / count + 0.4f;
            var r = Radius * Easing.Evaluate(Ease.QuadOut, k) * (i % 2 == 0 ? 1f : 0.65f);
            c.LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            // Halfway, even children have scale 0.5, odd ones 0.35, and alpha is 0.75.
            var s = (1 - k) * (i % 2 == 0 ? 1f : 0.7f);
            c.LocalScale = new Vector3(s, s, 1);
            if (c.GetComponent<Image>() is { } img) img.Color = img.Color with { A = 1 - k * k };
        }
    }
}
