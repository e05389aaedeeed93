using System.Numerics;

namespace Zubrik.Engine;

public abstract partial class Tween
{
    /// <summary>Tweens a float from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float seconds) =>
        new ValueTween<float>(getter, setter, end, seconds, TweenMath.LerpFloat, TweenMath.AddFloat);

    /// <summary>Tweens a double from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<double> getter, Action<double> setter, double end, float seconds) =>
        new ValueTween<double>(getter, setter, end, seconds, TweenMath.LerpDouble, TweenMath.AddDouble);

    /// <summary>Tweens a 2D vector from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float seconds) =>
        new ValueTween<Vector2>(getter, setter, end, seconds, TweenMath.LerpVector2, TweenMath.AddVector2);

    /// <summary>Tweens a 3D vector from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float seconds) =>
        new ValueTween<Vector3>(getter, setter, end, seconds, TweenMath.LerpVector3, TweenMath.AddVector3);

    /// <summary>Tweens a colour (alpha included) from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float seconds) =>
        new ValueTween<Color>(getter, setter, end, seconds, TweenMath.LerpColor, TweenMath.AddColor);

    /// <summary>A tween that only waits; chain <c>OnComplete</c> for a timed call.</summary>
    public static Tween Wait(float seconds) => new WaitTween(seconds);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of tween time.</summary>
    public static Tween Call(float seconds, Action callback) => new WaitTween(seconds).OnComplete(callback);
}
