/*
 * Turns a tween's linear progress into shaped progress, keeping no state between calls. Evaluate
 * clamps the progress, picks the curve and swaps NaN parameters for that curve's defaults before
 * calling a helper. Back, Elastic and Bounce have one direction written out; the other is its
 * mirror 1 - f(1 - t), and the in-out form joins two half-size copies at t = 0.5. Flash calls
 * Evaluate again with a Linear or Quad ease to shape a pass.
 */
namespace Zubrik.Engine;

/// <summary>The ease curves: pure functions from progress 0..1 to eased progress (0 maps to 0, 1 to 1).</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultFlashes = 3f;

    /// <summary>
    /// Eased progress at <paramref name="t"/> (clamped to 0..1). <paramref name="shape"/> is the
    /// back overshoot, the elastic amplitude or the flash count; <paramref name="period"/> is the
    /// elastic period. NaN means the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float shape = float.NaN, float period = float.NaN)
    {
        // The formulas below rely on this range: past 1, for example, CircIn would take the root
        // of a negative number.
        t = t <= 0f ? 0f : t >= 1f ? 1f : t;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.SineIn: return t >= 1f ? 1f : 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1f - (1f - t) * (1f - t);
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: return 1f - Pow(1f - t, 3);
            case Ease.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.QuartIn: return Pow(t, 4);
            case Ease.QuartOut: return 1f - Pow(1f - t, 4);
            case Ease.QuartInOut: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.QuintIn: return Pow(t, 5);
            case Ease.QuintOut: return 1f - Pow(1f - t, 5);
            case Ease.QuintInOut: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // The power alone gives 2^-10, about 0.001, at t = 0, so the start is pinned to
            // exactly 0; ExpoOut pins its end likewise.
            case Ease.ExpoIn: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.ExpoOut: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.ExpoInOut:
                if (t <= 0f || t >= 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.CircIn: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.CircOut: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.CircInOut:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.BackIn: return BackIn(t, Or(shape, DefaultOvershoot));
            case Ease.BackOut: return 1f - BackIn(1f - t, Or(shape, DefaultOvershoot));
            case Ease.BackInOut:
            {
                var s = Or(shape, DefaultOvershoot) * 1.525f;
                // Both halves meet at 0.5: BackIn(1, s) is 1 for any s, giving 1 / 2 on the left
                // and (2 - 1) / 2 on the right.
                return t < 0.5f ? BackIn(2f * t, s) / 2f : (2f - BackIn(2f - 2f * t, s)) / 2f;
            }
            case Ease.ElasticIn: return ElasticIn(t, Or(shape, 1f), Or(period, 0.3f));
            case Ease.ElasticOut: return 1f - ElasticIn(1f - t, Or(shape, 1f), Or(period, 0.3f));
            case Ease.ElasticInOut:
            {
                var a = Or(shape, 1f);
                var p = Or(period, 0.45f);
                return t < 0.5f ? ElasticIn(2f * t, a, p) / 2f : (2f - ElasticIn(2f - 2f * t, a, p)) / 2f;
            }
            case Ease.BounceIn: return 1f - BounceOut(1f - t);
            case Ease.BounceOut: return BounceOut(t);
            case Ease.BounceInOut: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            case Ease.Flash: return Flash(t, Or(shape, DefaultFlashes), Ease.Linear);
            case Ease.FlashIn: return Flash(t, Or(shape, DefaultFlashes), Ease.QuadIn);
            case Ease.FlashOut: return Flash(t, Or(shape, DefaultFlashes), Ease.QuadOut);
            case Ease.FlashInOut: return Flash(t, Or(shape, DefaultFlashes), Ease.QuadInOut);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    /// <summary>
    /// Starts from x and multiplies n - 1 times, so n must be 1 or more.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Negative while t &lt; s / (s + 1); with the default overshoot it dips to about -0.1 near t =
    /// 0.42 before rising to 1.
    /// </summary>
    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float ElasticIn(float t, float amplitude, float period)
    {
        if (t <= 0f || t >= 1f) return t;
        if (period <= 0f) period = 0.3f;
        float s;
        // Asin has no result for arguments above 1, so smaller amplitudes are raised to 1, where
        // Asin(1) = π/2 makes the shift a quarter period.
        if (amplitude < 1f)
        {
            amplitude = 1f;
            s = period / 4f;
        }
        else
        {
            // This phase shift makes the sine term equal -1 / amplitude at u = 0, so the curve
            // arrives at 1 whatever the amplitude.
            s = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        }
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * 2f * MathF.PI / period));
    }

    /// <summary>
    /// Four parabolas of equal steepness. As n = d², the first reaches 1 at t = 1 / 2.75; the later
    /// ones are centred on their low points of 0.75, 0.9375 and 0.984375, and the last ends at 1.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // The timeline is cut into `count` equal passes; pass k (from 1) runs start->end when odd and
    // end->start when even, each pass shaped by `pass`.
    private static float Flash(float t, float count, Ease pass)
    {
        // Rounds halves to the even number, so 2.5 gives 2 passes; anything below 1 still plays
        // one.
        var n = Math.Max(1, (int)MathF.Round(count));
        if (t <= 0f) return 0f;
        // Ceiling gives a boundary to the pass that ends there. With 3 passes, t = 0.5 is 1.5
        // passes in: k = 2, u = 0.5. Min keeps k from exceeding the last pass.
        var k = Math.Min(n, (int)MathF.Ceiling(t * n));
        var u = t * n - (k - 1);
        var v = Evaluate(pass, u);
        return k % 2 == 1 ? v : 1f - v;
    }
}
