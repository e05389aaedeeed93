namespace Zubrik.Engine;

/// <summary>Fluent settings for any tween; each returns the tween so calls chain. Settings are made before the tween starts playing.</summary>
public static class TweenSettings
{
    /// <summary>Sets the ease (see <see cref="Ease"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.customEase = null;
        tween.easeShape = float.NaN;
        tween.easePeriod = float.NaN;
        return tween;
    }

    /// <summary>
    /// Sets the ease with its shape: the overshoot of back eases, the amplitude of elastic eases
    /// (with <paramref name="period"/>), or the number of passes of flash eases.
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease, float shape, float period = float.NaN) where T : Tween
    {
        tween.SetEase(ease);
        tween.easeShape = shape;
        tween.easePeriod = period;
        return tween;
    }

    /// <summary>Uses a custom curve from progress 0..1 to eased progress.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.customEase = curve;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; start values are read when the wait ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.RequireUnstarted("delay");
        tween.delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> passes in all (-1 = forever), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.RequireUnstarted("loop");
        if (count < 0 && tween.IsNested) throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        tween.loopType = type;
        return tween;
    }

    /// <summary>Runs on unscaled time, so it plays while the time scale is 0. Only meaningful on top-level tweens.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.RequireUnstarted("make relative");
        tween.relative = relative;
        return tween;
    }

    /// <summary>Sets what kill-by-target matches (tweens made on a node or widget already have it).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Ties the tween's life to <paramref name="owner"/>: once it is destroyed the tween dies silently.</summary>
    public static T SetLink<T>(this T tween, EngineObject owner) where T : Tween
    {
        tween.link = owner ?? throw new ArgumentNullException(nameof(owner));
        return tween;
    }

    /// <summary>Called once, when the delay is over and start values have been read.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStart += callback;
        return tween;
    }

    /// <summary>
    /// Called when the tween plays to its end (or is completed); once for a top-level tween, on
    /// every forward pass for a tween inside a looping sequence. Not called when its target was destroyed.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete += callback;
        return tween;
    }

    /// <summary>Called when the tween goes away: completed or killed (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.onKill += callback;
        return tween;
    }
}
