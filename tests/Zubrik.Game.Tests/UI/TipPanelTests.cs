/*
 * Drives the tip panel through the real manager on a headless host and checks its box sizing, its
 * timer and its place among other panels. Each test builds its own UiHost, shows a tip through the
 * Tip helper and then steps whole frames to move time on. Expected sizes come from the same
 * per-character advance the headless text measurer uses, so no pixel values from a real font are
 * needed. No template is registered for the tip here; the host resolves it to a TipPanel and not
 * to a probe panel.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Scenes;
using Zubrik.UI;

namespace Zubrik.Game.Tests.UI;

// Headless metrics: every character has a fixed advance per unit of font size, lines are 1.25 × size.
public class TipPanelTests
{
    /// <summary>
    /// With size 32 a line is 40 units high, so a one-line box is 40 + 60 = 100 high and a
    /// three-line box is 120 + 60 = 180.
    /// </summary>
    private const float FontSize = 32f;
    private const float Line = FontSize * 1.25f;

    /// <summary>
    /// Adds the advances of the characters and scales by the font size, with no wrapping: ten "a"
    /// give 176, so one is 17.6 units.
    /// </summary>
    private static float Width(string text) => text.Sum(c => HeadlessTextMeasurer.Advance(c)) * FontSize;

    /// <summary>
    /// Reads the sizes as they stand, without running a frame, so callers see what ShowTip itself
    /// has set.
    /// </summary>
    private static (Vector2 Label, Vector2 Box) Sizes(TipPanel tip) =>
        (tip.tipText!.Node.GetComponent<RectLayout>()!.SizeDelta, tip.bgform!.GetComponent<RectLayout>()!.SizeDelta);

    /// <summary>
    /// Returns the panel the manager holds for the tip type, so a second call hands back the same
    /// instance with new text.
    /// </summary>
    private static TipPanel Tip(UiHost ui, string text, float seconds = 1.5f)
    {
        ui.Manager.ShowTip(text, seconds);
        return ui.Manager.GetPanel<TipPanel>(UIType.TIP)!;
    }

    [Fact]
    public void The_template_box_holds_one_line_two_hundred_units_wide()
    {
        using var ui = new UiHost();
        var tip = Tip(ui, "OK");
        Assert.Equal((new Vector2(200, Line), new Vector2(250, Line + 60)), Sizes(tip));
        Assert.Same(tip.bgform, tip.tipText!.Node.Parent);
    }

    /// <summary>
    /// The label is never narrower than 200 nor wider than 500, and the box adds 50 to its width
    /// and 60 to its height. Seventeen "a" measure 299.2, which lies between the limits, so the box
    /// becomes 349.2 by 100.
    /// </summary>
    public static TheoryData<string, float, float, float, float> SizingCases => new()
    {
        // text, label width, label height, box width, box height
        { "aaaaaaaaaa", 200, Line, 250, Line + 60 },                              // 176 units: keeps the template box
        { "aaaaaaaaaaaaaaaaa", Width("aaaaaaaaaaaaaaaaa"), Line, Width("aaaaaaaaaaaaaaaaa") + 50, Line + 60 }, // 299.2 units
        { "Unlock success!", Width("Unlock success!"), Line, Width("Unlock success!") + 50, Line + 60 },
        // five 176-unit words: two fit in 500 (360), three do not (544), so three lines
        { "aaaaaaaaaa aaaaaaaaaa aaaaaaaaaa aaaaaaaaaa aaaaaaaaaa", 500, 3 * Line, 550, 3 * Line + 60 },
    };

    [Theory]
    [MemberData(nameof(SizingCases))]
    public void The_box_follows_the_texts_preferred_width(string text, float labelW, float labelH, float boxW, float boxH)
    {
        using var ui = new UiHost();
        var tip = Tip(ui, text);
        var (label, box) = Sizes(tip);

        Assert.Equal(text, tip.tipText!.Text);
        Assert.Equal(labelW, label.X, 3);
        Assert.Equal(labelH, label.Y, 3);
        Assert.Equal(boxW, box.X, 3);
        Assert.Equal(boxH, box.Y, 3);
        // Length stands in for "needs wrapping" in these cases: they have 10, 17, 15 and 54
        // characters, and just the last is wider than 500.
        Assert.Equal(text.Length > 40, tip.tipText.Wrap);
    }

    [Fact]
    public void A_short_tip_after_a_long_one_gets_the_template_box_back()
    {
        using var ui = new UiHost();
        var tip = Tip(ui, "aaaaaaaaaa aaaaaaaaaa aaaaaaaaaa aaaaaaaaaa aaaaaaaaaa");
        Tip(ui, "aaaaaaaaaaaaaaaaa");
        // The height must drop from three lines (120) to one (40), which shows that wrapping from
        // the long text does not linger.
        Assert.Equal(Line, Sizes(tip).Label.Y);

        Tip(ui, "Done");
        Assert.Equal((new Vector2(200, Line), new Vector2(250, Line + 60)), Sizes(tip));
        Assert.False(tip.tipText!.Wrap);
    }

    [Fact]
    public void A_second_tip_replaces_the_text_and_restarts_the_timer()
    {
        using var ui = new UiHost();
        var tip = Tip(ui, "first");
        ui.Seconds(1.0);
        Assert.Same(tip, Tip(ui, "second"));
        // No frame has run since the second call, so a clear panel means the fade-in started over.
        Assert.Equal(0f, tip.canvasGroup!.Alpha);

        // By now 2.0 s have passed since the first tip, beyond its 1.5 s; the panel is still up
        // because the second call replaced that deadline. Another 0.55 s brings the second tip to
        // 1.55 s, just past its own.
        ui.Seconds(1.0);
        Assert.False(tip.isHide);
        Assert.Equal("second", tip.tipText!.Text);
        ui.Seconds(0.55);
        Assert.True(tip.isHide);
        Assert.Single(ui.Manager.Node.Children, c => c.GetComponent<TipPanel>() is not null);
    }

    [Fact]
    public void A_tip_shown_during_its_hide_stays_for_its_new_time()
    {
        using var ui = new UiHost();
        var tip = Tip(ui, "first", 0.5f);
        // The hide starts at 0.5 s and is still fading 0.1 s later, which is the state the second
        // tip has to interrupt.
        ui.Seconds(0.6);
        Assert.True(tip.IsHiding);

        Tip(ui, "again", 1f);
        // Long enough for the interrupted hide to have switched the panel off, yet short of the
        // new 1 s limit.
        ui.Seconds(0.9);
        Assert.True(tip.Node.ActiveSelf);
        Assert.False(tip.isHide);
        Assert.Equal(1f, tip.canvasGroup!.Alpha);
    }

    [Fact]
    public void A_panel_opened_while_a_tip_shows_stays_behind_it()
    {
        using var ui = new UiHost();
        ui.Register(UIType.COINSHOP);
        var tip = Tip(ui, "Lack of coins.");
        // A newly shown panel normally moves to the last sibling, which is the front; here the
        // shop has to end up one place below the tip.
        var shop = ui.Show(UIType.COINSHOP);

        Assert.Equal(ui.Manager.Node.ChildCount - 1, tip.Node.GetSiblingIndex());
        Assert.Equal(ui.Manager.Node.ChildCount - 2, shop.Node.GetSiblingIndex());
    }

    [Fact]
    public void The_tip_lets_pointers_through()
    {
        using var ui = new UiHost();
        Tip(ui, "Lack of coins.");
        ui.Host.Step();
        Assert.Null(UiSystem.For(ui.Host).Input.HitTest(ui.Backend.ScreenSize / 2));
    }

    [Fact]
    public void The_tip_preview_shows_the_sample_over_a_backdrop()
    {
        using var ui = new UiHost();
        var panel = Assert.IsType<TipPanel>(PanelPreview.Build(ui.Host, "tip"));
        // Thirty frames are half a second, after which the sample text must still be on screen and
        // reach the draw list.
        ui.Host.Step(30);

        Assert.Equal(PanelPreview.SampleTip, panel.tipText!.Text);
        Assert.True(panel.Node.ActiveSelf);
        Assert.False(panel.isHide);
        Assert.NotNull(ui.Host.Scenes.FindNode("PreviewBackdrop"));
        var draw = new UiDrawList();
        draw.Build(UiSystem.For(ui.Host), ui.Backend.ScreenSize);
        Assert.Contains(draw.Texts, t => t.Span.ToString() == PanelPreview.SampleTip);
        Assert.Null(PanelPreview.Build(ui.Host, "NOPE"));
    }
}
