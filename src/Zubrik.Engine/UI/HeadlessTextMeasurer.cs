namespace Zubrik.Engine;

/// <summary>
/// Deterministic metrics without a font file: narrow, normal and wide characters have fixed
/// advances, so layouts computed headless are the same on every machine.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float LineHeightFactor = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, Font? font)
    {
        var w = 0f;
        foreach (var c in text) w += Advance(c);
        return w * fontSize;
    }

    public float LineHeight(float fontSize, Font? font) => fontSize * LineHeightFactor;

    /// <summary>Advance of one character per unit of font size.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.25f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or ':' or ';' or '|' => 0.3f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.8f,
        _ => 0.55f,
    };
}
