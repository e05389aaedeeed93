using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Tweens one value read and written through a getter and a setter. The start value is read when
/// the tween starts (after its delay); a relative tween's end is start + end.
/// </summary>
internal sealed class ValueTween<T> : CapturingTween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T> add;
    private readonly Func<T, T, T>? resolveEnd;
    private readonly T endValue;
    private T from = default!;
    private T to = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float seconds,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T>? resolveEnd = null)
        : base(seconds, TweenRunner.Current.DefaultEase)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp;
        this.add = add;
        this.resolveEnd = resolveEnd;
        endValue = end;
    }

    private protected override void Capture()
    {
        from = getter();
        to = relative ? add(from, endValue) : endValue;
        if (resolveEnd is not null) to = resolveEnd(from, to);
    }

    private protected override void Apply(float eased)
    {
        setter(lerp(from, to, eased));
    }
}

/// <summary>Interpolation and addition for the value types tweens understand.</summary>
internal static class TweenMath
{
    public static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    public static readonly Func<double, double, float, double> LerpDouble = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<double, double, double> AddDouble = static (a, b) => a + b;
    public static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    public static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    public static readonly Func<Color, Color, float, Color> LerpColor = Color.Lerp;
    public static readonly Func<Color, Color, Color> AddColor = static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Moves each end angle by whole turns so every axis turns at most 180 degrees.</summary>
    public static readonly Func<Vector3, Vector3, Vector3> ShortestAngles =
        static (from, to) => from + new Vector3(Wrap180(to.X - from.X), Wrap180(to.Y - from.Y), Wrap180(to.Z - from.Z));

    private static float Wrap180(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg <= -180f) deg += 360f;
        return deg;
    }
}
