namespace Zubrik.Gameplay;

/// <summary>
/// Keyboard steering by lanes: a press slides the ball to the next lane centre on that side, and
/// a held key repeats the step after a delay, the way a held key repeats in a text field. A slide
/// starts from where the last one is heading, so quick presses add up to whole lanes.
/// </summary>
public sealed class LaneSteps
{
    /// <summary>The tile builder's lane centres, lanes 1–4 from the left.</summary>
    public static readonly float[] LaneCentres = [-0.45f, -0.15f, 0.15f, 0.45f];

    /// <summary>Ball x per second of a slide: one lane in 0.125 s.</summary>
    public const float SlideSpeed = 2.4f;
    public const double RepeatDelaySeconds = 0.25;
    public const double RepeatSeconds = 0.12;

    private float? target;
    private int heldDirection;
    private double heldSeconds;
    private double nextRepeatSeconds;

    /// <summary>The lane centre the ball slides to, or null when it stands still.</summary>
    public float? Target => target;

    /// <summary>Forgets the hold and the slide (play stopped, or a drag took over).</summary>
    public void Reset()
    {
        target = null;
        heldDirection = 0;
    }

    /// <summary>The ball's x after <paramref name="dt"/> seconds with <paramref name="keys"/>, from <paramref name="x"/>.</summary>
    public float Next(float x, in SteerKeys keys, double dt)
    {
        if (keys.PressedLeft) StepFrom(x, -1);
        if (keys.PressedRight) StepFrom(x, 1);

        var direction = keys.Direction;
        if (direction != heldDirection)
        {
            heldDirection = direction;
            heldSeconds = 0;
            nextRepeatSeconds = RepeatDelaySeconds;
        }
        else if (direction != 0)
        {
            heldSeconds += dt;
            // A long frame may owe more than one repeat.
            while (heldSeconds >= nextRepeatSeconds)
            {
                StepFrom(x, direction);
                nextRepeatSeconds += RepeatSeconds;
            }
        }

        if (target is not { } to) return x;
        var step = SlideSpeed * (float)dt;
        if (MathF.Abs(to - x) <= step)
        {
            target = null;
            return to;
        }
        return x + MathF.Sign(to - x) * step;
    }

    private void StepFrom(float x, int direction)
    {
        var from = target ?? x;
        const float onCentre = 1e-3f;
        if (direction > 0)
        {
            foreach (var c in LaneCentres)
                if (c > from + onCentre)
                {
                    target = c;
                    return;
                }
        }
        else
        {
            for (var i = LaneCentres.Length - 1; i >= 0; i--)
                if (LaneCentres[i] < from - onCentre)
                {
                    target = LaneCentres[i];
                    return;
                }
        }
    }
}
