using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// A promotional clip: an animated scene of our own with a fixed length, built once under a stage
/// node and then posed for any time on its timeline, so seeking and pausing are exact.
/// </summary>
public abstract class PromoClip
{
    /// <summary>Seconds from start to end.</summary>
    public abstract float Length { get; }

    public abstract string Name { get; }

    /// <summary>Builds the scene's nodes under <paramref name="stage"/> (a 720 × 1280 rect).</summary>
    public abstract void Build(Node stage);

    /// <summary>Poses the scene for time <paramref name="t"/> (0 ≤ t ≤ <see cref="Length"/>).</summary>
    public abstract void Render(float t);

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth in between.</summary>
    protected static float Ramp(float t, float from, float to)
    {
        var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
