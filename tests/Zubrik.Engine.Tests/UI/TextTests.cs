/*
 * Checks how text is broken into lines, measured and placed in the draw list. BreakLines is tested
 * directly with the headless measurer, then through a Label, whose preferred size depends on font
 * size, wrapping and rect width. FixedMeasurer brings in other metrics by way of the host's
 * services, and the last test reads final positions from a UiDrawList.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class TextTests
{
    // Headless advances at size 10: ' ' 2.5, narrow (i l . ,) 3, wide (m w M W) 8, others 5.5.
    [Theory]
    [InlineData("abc def", 100f, true, new[] { "abc def" })]
    [InlineData("abc def", 20f, true, new[] { "abc", "def" })]          // "abc def" is 35 wide
    [InlineData("abc  def ghi", 40f, true, new[] { "abc  def", "ghi" })] // double space kept inside a line
    [InlineData("abcdefgh", 20f, true, new[] { "abc", "def", "gh" })]  // a word longer than the line is cut
    [InlineData("one\ntwo", 100f, true, new[] { "one", "two" })]
    [InlineData("one\n\ntwo", 100f, true, new[] { "one", "", "two" })]
    [InlineData("abc def", 10f, false, new[] { "abc def" })]           // no wrapping: one line however narrow
    [InlineData("", 100f, true, new[] { "" })]
    public void Lines_break_at_spaces_newlines_and_inside_over_long_words(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, 10f, null, new HeadlessTextMeasurer(), width, wrap, lines);

        // A TextLine holds a start and a length in the source text, so the substrings show what
        // was left out: the space or newline at a break belongs to neither line.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        // A single character may be wider than the line, since it cannot be cut further; without
        // wrapping the width sets no limit.
        Assert.All(lines, l => Assert.True(!wrap || l.Width <= width || l.Length == 1));
    }

    [Fact]
    public void Preferred_size_comes_from_the_measurer_and_height_follows_wrapping_at_the_rect_width()
    {
        using var ui = new UiFixture();
        var n = UiFixture.Box(ui.Canvas, "label", new Vector2(100, 100), new Vector2(60, 40), image: false);
        var label = n.AddComponent<Label>();
        label.FontSize = 10;
        label.Text = "abc def ghi";   // 16.5 + 2.5 + 16.5 + 2.5 + 14 (the i is narrow)

        Assert.Equal(52f, label.PreferredWidth, 3);
        Assert.Equal(12.5f, label.PreferredHeight, 3);        // fits 60: one line of 1.25 x size
        label.Wrap = true;
        n.GetComponent<RectLayout>()!.SizeDelta = new Vector2(40, 40);
        // "abc def" takes 35.5 of the 40 and adding " ghi" would make 52, so there are two lines
        // of 12.5.
        Assert.Equal(25f, label.PreferredHeight, 3);          // "abc def" / "ghi"
        Assert.Equal(37.5f, label.PreferredHeightFor(20), 3); // one word a line
    }

    [Fact]
    public void A_backend_measurer_registered_on_the_host_replaces_the_headless_metrics()
    {
        using var ui = new UiFixture();
        // Registered before the label exists, so its first measurement already finds
        // FixedMeasurer.
        ui.Host.Services.GetOrCreate<ITextMeasurer>(() => new FixedMeasurer());
        var label = UiFixture.Box(ui.Canvas, "l", Vector2.Zero, new Vector2(10, 10), image: false).AddComponent<Label>();
        label.Text = "hello";

        Assert.Equal(5 * 2f * label.FontSize, label.PreferredWidth, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Draw_list_places_lines_by_alignment(TextAnchor align, float fx, float fy)
    {
        // At 720 × 1280 one canvas unit is one pixel, so the positions below need no scale factor.
        using var ui = new UiFixture(new Vector2(720, 1280));
        var n = UiFixture.Box(ui.Canvas, "l", new Vector2(200, 200), new Vector2(200, 100), image: false);
        var label = n.AddComponent<Label>();
        (label.Text, label.FontSize, label.Alignment) = ("ab", 20f, align);
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));

        var run = Assert.Single(list.Texts);
        var w = 2 * 0.55f * 20f;
        Assert.Equal(MathF.Round(100 + (200 - w) * fx), run.Position.X, 3);
        // The box starts at y 150 and the line is 25 high, which leaves 75 to share out. Centred,
        // that gives 187.5, which MathF.Round takes to the even 188.
        Assert.Equal(MathF.Round(150 + (100 - 25f) * fy), run.Position.Y, 3);
        Assert.Equal(20f, run.PixelSize, 3);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, Font? font) => text.Length * 2f * fontSize;
        public float LineHeight(float fontSize, Font? font) => fontSize;
    }
}
