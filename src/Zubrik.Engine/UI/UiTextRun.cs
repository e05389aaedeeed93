using System.Numerics;

namespace Zubrik.Engine;

/// <summary>One line of text: its characters, the top left of the line in pixels and the pixel size.</summary>
public readonly record struct UiTextRun(string Source, int Start, int Length, Vector2 Position, float PixelSize, float FontSize, float PixelsPerUnit, Color Color, Font? Font)
{
    public ReadOnlySpan<char> Span => Source.AsSpan(Start, Length);
}
