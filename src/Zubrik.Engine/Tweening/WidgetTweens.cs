namespace Zubrik.Engine;

/// <summary>Tweens of UI widgets and materials: fades, colours and fill amounts.</summary>
public static class WidgetTweens
{
    /// <summary>Fades an alpha group (and so everything below it).</summary>
    public static Tween FadeTo(this AlphaGroup group, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Float(group, () => group.Alpha, v => group.Alpha = v, alpha, seconds);
    }

    /// <summary>Fades an image or label by its colour's alpha.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Float(graphic, () => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, seconds);
    }

    /// <summary>Tweens an image's or label's colour, alpha included.</summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Colour(graphic, () => graphic.Color, v => graphic.Color = v, color, seconds);
    }

    /// <summary>Tweens an image's fill amount (0..1).</summary>
    public static Tween FillTo(this Image image, float fillAmount, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Float(image, () => image.FillAmount, v => image.FillAmount = v, fillAmount, seconds);
    }

    /// <summary>Tweens a colour property of a material ("_BaseColor" unless named).</summary>
    public static Tween ColorTo(this Material material, Color color, float seconds, string property = Material.BaseColor)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Colour(material, () => material.GetColor(property), v => material.SetColor(property, v), color, seconds);
    }

    /// <summary>Fades a colour property of a material by its alpha.</summary>
    public static Tween FadeTo(this Material material, float alpha, float seconds, string property = Material.BaseColor)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Float(material, () => material.GetColor(property).A, v => material.SetColor(property, material.GetColor(property) with { A = v }), alpha, seconds);
    }

    /// <summary>Tweens a float property of a material.</summary>
    public static Tween FloatTo(this Material material, string property, float value, float seconds)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Float(material, () => material.GetFloat(property), v => material.SetFloat(property, v), value, seconds);
    }

    private static Tween Float(object target, Func<float> get, Action<float> set, float end, float seconds) =>
        new ValueTween<float>(get, set, end, seconds, TweenMath.LerpFloat, TweenMath.AddFloat) { target = target };

    private static Tween Colour(object target, Func<Color> get, Action<Color> set, Color end, float seconds) =>
        new ValueTween<Color>(get, set, end, seconds, TweenMath.LerpColor, TweenMath.AddColor) { target = target };
}
