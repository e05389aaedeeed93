namespace Zubrik.Engine;

/// <summary>Measures text the way the backend draws it. Widths and heights are in the units of <c>fontSize</c>.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, Font? font);

    /// <summary>The distance from one line's top to the next.</summary>
    float LineHeight(float fontSize, Font? font);
}
