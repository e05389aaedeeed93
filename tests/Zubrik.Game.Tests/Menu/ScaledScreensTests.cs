/*
 * Opens the main view, the results and the settings at several interface scales and measures what
 * is laid out. The scale is a shared option set before a panel is shown, or changed while it is
 * open to test switching. After some seconds of stepping, the active buttons are gathered as
 * rectangles in canvas units and tested for lying inside the screen and apart from one another.
 * Text is compared in screen pixels instead, because the canvas's own factor is part of its size.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Results;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Menu;

/// <summary>The main view and the results at every interface scale: whole on screen, nothing pressed through another, the type larger.</summary>
public sealed class ScaledScreensTests : IDisposable
{
    /// <summary>
    /// One fixed time feeds both the clock and the stored daily time, so the two agree on the day
    /// whenever the tests run.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);
    private readonly ResultsHost h = new(clock: new ManualClock(Noon));

    public ScaledScreensTests() => PlayerLocalData.SetDailyTime(Noon);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// 100 expects the full layout; the three larger values expect the compact one.
    /// </summary>
    public static TheoryData<int> Scales => new() { 100, 115, 130, 150 };

    private Canvas Canvas => UIManager.Instance.Canvas;

    /// <summary>
    /// Sets the scale before the panel is shown, so it opens in the matching layout. The wait lets
    /// the list fill and movement end before anything is measured.
    /// </summary>
    private MainView OpenMain(int percent)
    {
        AccessOptions.UiScalePercent = percent;
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Seconds(1.5);
        return view;
    }

    /// <summary>
    /// Ends a run to bring up the results panel and waits four seconds, so the buttons and figures
    /// are measured after its opening has played.
    /// </summary>
    private GameOverPanel OpenResults(int percent)
    {
        AccessOptions.UiScalePercent = percent;
        var panel = h.EndRun(new RunResult(h.Level(1001), 12_345, 3, 10));
        h.Seconds(4);
        return panel;
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void Every_button_of_the_main_view_lies_on_screen_and_none_covers_another(int percent)
    {
        var view = OpenMain(percent);
        Assert.Equal(percent > 100, view.Compact);
        var list = view.scrollView!.GetComponent<RectLayout>()!.CanvasRect;
        // A card the list has scrolled partly out of its viewport is clipped there and cannot be pressed outside it.
        var buttons = Pressable(view.Node).Where(b => !IsUnder(b.node, view.scrollView) || Within(b.rect, list)).ToList();
        // Guards the filter above: if it dropped all the cards, the overlap check would pass
        // without having looked at one.
        Assert.Contains(buttons, b => IsUnder(b.node, view.scrollView));
        AssertOnScreenAndApart(buttons, percent);
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void Every_button_of_the_results_lies_on_screen_and_none_covers_another(int percent)
    {
        var panel = OpenResults(percent);
        Assert.Equal(percent > 100, panel.Compact);
        var buttons = Pressable(panel.Node).ToList();
        // Which main button appears depends on the result, so any one of the four will do. Without
        // it an empty panel would pass.
        Assert.Contains(buttons, b => b.node == panel.btnAgain || b.node == panel.btnPlay || b.node == panel.btnCoinUnlock || b.node == panel.btnVideoUnlock);
        AssertOnScreenAndApart(buttons, percent);
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void Under_a_larger_scale_the_up_next_strip_steps_aside_for_my_music_and_comes_back(int percent)
    {
        var view = OpenMain(percent);
        var card = view.Node.Find("SongCard")!;
        view.ShowSongList(SongListView.MineTab);
        h.Seconds(0.5);
        var list = view.scrollView!.GetComponent<RectLayout>()!.CanvasRect;
        // A whole card fits between the shelf and the bottom bar at every scale.
        Assert.True(list.Height >= Assert.IsType<SongListView>(view.songListView).itemSizeDelta.Y, $"at {percent} % the list is {list.Height} high");
        // The strip gives way just when the scale is above 100 and the imported songs' tab is
        // open. On the all tab it must be back at each scale.
        Assert.Equal(percent == 100, card.ActiveInHierarchy);
        view.ShowSongList(SongListView.AllTab);
        h.Seconds(0.5);
        Assert.True(card.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_menus_settings_keep_every_button_above_the_banner(int percent)
    {
        AccessOptions.UiScalePercent = percent;
        var panel = Assert.IsType<SettingPanel>(UIManager.Instance.ShowPanel(UIType.SETTING, true));
        panel.SetIsGameing(false);
        h.Seconds(1);
        var buttons = Pressable(panel.Node).ToList();
        Assert.Contains(buttons, b => b.node.Name == "uiScaleBtn");
        // The allowed area is the screen less BannerRoom at its lower edge, so a button may lie on
        // screen and still fail here.
        var above = new UiRect(0, 0, Canvas.LayoutSize.X, Canvas.LayoutSize.Y - SettingPanel.BannerRoom);
        foreach (var (node, rect) in buttons)
            Assert.True(Within(rect, above), $"at {percent} % {node.Path} lies at {rect}, under the banner or off the {Canvas.LayoutSize} screen");
    }

    // The names, scores and buttons a player reads, measured in screen pixels at 100 % and at 150 %.
    [Fact]
    public void At_the_largest_scale_the_main_views_texts_are_drawn_half_again_as_large_and_back_when_it_returns()
    {
        var view = OpenMain(100);
        var card = view.songListView is SongListView list ? list.Items.OrderBy(i => i.idx).First() : null;
        Assert.NotNull(card);
        // The order of these labels must match the array measured after the change, since the two
        // are compared by index.
        Label[] texts = [view.curSongNameText!, view.lifeText!, view.coinText!, view.songListBtn[4], card.songNameText!, card.textArtist!, Caption(view.Node, "Buttom/TaskBtn/Text")];
        var before = texts.Select(Drawn).ToArray();
        // The play button breathes; the card, the tabs and the counters keep still.
        UiRect[] Still() => new[] { "SongCard", "Tabs", "Tabs/MymusicTab", "TopBar/Coin", "TopBar/Star" }.Select(p => view.Node.Find(p)!.GetComponent<RectLayout>()!.CanvasRect).ToArray();
        var stillBefore = Still();

        AccessOptions.UiScalePercent = 150;
        h.Seconds(0.5);
        Assert.True(view.Compact);
        // The first card is looked up again after the change, so the measurement does not rely on
        // the list having kept the same item.
        card = ((SongListView)view.songListView!).Items.OrderBy(i => i.idx).First();
        var after = new[] { view.curSongNameText!, view.lifeText!, view.coinText!, view.songListBtn[4], card.songNameText!, card.textArtist!, Caption(view.Node, "Buttom/TaskBtn/Text") }.Select(Drawn).ToArray();
        // The bound is 1.4 and not 1.5, which leaves room for small differences: a 20 px text
        // should come to about 30 px and has to reach 28.
        for (var i = 0; i < texts.Length; i++)
            Assert.True(after[i] >= 1.4f * before[i], $"{texts[i].Node.Path}: {before[i]} px at 100 %, {after[i]} px at 150 %");

        AccessOptions.UiScalePercent = 100;
        h.Seconds(0.5);
        Assert.False(view.Compact);
        // Compared without tolerance: going to 150 and back must leave no drift in position or
        // size.
        Assert.Equal(stillBefore, Still());
    }

    [Fact]
    public void At_the_largest_scale_the_results_texts_are_drawn_half_again_as_large()
    {
        // Takes the caption of the first active button among the four, as the others may be
        // hidden. Both calls list the texts in the same order, which lets Zip pair them.
        float[] Sizes(GameOverPanel p) => new[] { p.songNameText!, p.scoreText!, p.scoreBestText!, p.addCoinText!, Caption(new[] { p.btnAgain!, p.btnPlay!, p.btnCoinUnlock!, p.btnVideoUnlock! }.First(b => b.ActiveSelf), "Face/Content/Text_mode"), Caption(p.Node, "Frame/songItem/Name") }.Select(Drawn).ToArray();
        var before = Sizes(OpenResults(100));
        UIManager.Instance.HidePanel(UIType.GAMEOVER, false);
        var after = Sizes(OpenResults(150));
        Assert.All(before.Zip(after), pair => Assert.True(pair.Second >= 1.4f * pair.First, $"{pair.First} px at 100 %, {pair.Second} px at 150 %"));
    }

    // At 150 % the column has no room for the other players' board; the full layout brings it back.
    [Fact]
    public void The_results_drop_the_board_of_other_players_where_the_larger_type_leaves_no_room_and_show_it_again_at_full_size()
    {
        var panel = OpenResults(150);
        Assert.False(panel.RankingShown);
        // The panel is hidden before the scale changes, so the second opening shows whether a
        // layout without the board can be turned back into one with it.
        UIManager.Instance.HidePanel(UIType.GAMEOVER, false);
        AccessOptions.UiScalePercent = 100;
        h.Seconds(0.2);
        panel = OpenResults(100);
        Assert.True(panel.RankingShown);
        Assert.False(panel.Compact);
    }

    [Theory]
    [InlineData(150)]
    [InlineData(100)]
    public void A_long_song_name_ends_in_an_ellipsis_inside_its_card_and_the_whole_name_is_kept(int percent)
    {
        var view = OpenMain(percent);
        var card = ((SongListView)view.songListView!).Items.OrderBy(i => i.idx).First();
        const string longName = "An Extraordinarily Long Song Name That Never Ends Anywhere";
        card.songNameText!.Text = longName;
        // The label is shortened during a frame, not when Text is assigned, so a step is needed
        // before reading it.
        h.Host.Step();
        var label = card.songNameText;
        Assert.EndsWith(Ellipsis.Mark, label.Text);
        Assert.True(label.PreferredWidth <= label.Node.GetComponent<RectLayout>()!.Size.X + 0.01f, $"'{label.Text}' is {label.PreferredWidth} wide");
        // Without the mark and any space before it, what remains must be the beginning of the full
        // name; the Ellipsis component keeps the whole.
        Assert.StartsWith(label.Text[..^Ellipsis.Mark.Length].TrimEnd(), longName);
        Assert.Equal(longName, label.Node.GetComponent<Ellipsis>()!.FullText);

        // A name that fits must come through untouched, with no mark or remainder left from the
        // long one.
        card.songNameText.Text = "Short";
        h.Host.Step();
        Assert.Equal("Short", card.songNameText.Text);
    }

    private static Label Caption(Node root, string path) => root.Find(path)!.GetComponent<Label>()!;

    // The text's height on screen: its font size through the node's own scales and the canvas's.
    private float Drawn(Label label)
    {
        // Multiplies three things: the font size, the vertical scale from node to canvas and the
        // canvas's factor to the screen. Size 20 at node scale 1 and factor 1.5 gives 30 px.
        UiLayout.Resolve(label.Node, out var toCanvas, out _);
        return label.FontSize * toCanvas.Scale.Y * Canvas.ScaleFactor(h.Backend.ScreenSize);
    }

    /// <summary>
    /// Leaves out hidden and disabled buttons, since those may lie anywhere. The rectangles are in
    /// canvas units, the same as LayoutSize.
    /// </summary>
    private static IEnumerable<(Node node, UiRect rect)> Pressable(Node root) =>
        root.GetComponentsInChildren<Button>().Where(b => b.Node.ActiveInHierarchy && b.Enabled)
            .Select(b => (b.Node, b.Node.GetComponent<RectLayout>()!.CanvasRect));

    private void AssertOnScreenAndApart(List<(Node node, UiRect rect)> buttons, int percent)
    {
        var screen = new UiRect(0, 0, Canvas.LayoutSize.X, Canvas.LayoutSize.Y);
        foreach (var (node, rect) in buttons)
            Assert.True(Within(rect, screen), $"at {percent} % {node.Path} lies at {rect}, off the {Canvas.LayoutSize} screen");
        // Starting j after i tests each pair once and never a button against itself.
        for (var i = 0; i < buttons.Count; i++)
        for (var j = i + 1; j < buttons.Count; j++)
        {
            var (a, b) = (buttons[i], buttons[j]);
            // A button inside another (the plus on its counter) is one target by design.
            if (IsUnder(a.node, b.node) || IsUnder(b.node, a.node)) continue;
            // Allows up to one square unit of shared area, so that rounding at touching edges does
            // not count as covering.
            Assert.True(Overlap(a.rect, b.rect) <= 1f, $"at {percent} % {a.node.Path} {a.rect} covers {b.node.Path} {b.rect}");
        }
    }

    /// <summary>
    /// Starts at the parent, so a node is not under itself. A null ancestor matches nothing and
    /// gives false.
    /// </summary>
    private static bool IsUnder(Node node, Node? ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Gives half a unit of slack on each side: with bounds 720 wide from 0, a right edge at 720.4
    /// passes and one at 720.6 fails.
    /// </summary>
    private static bool Within(UiRect r, UiRect bounds) =>
        r.X >= bounds.X - 0.5f && r.Y >= bounds.Y - 0.5f && r.X + r.Width <= bounds.X + bounds.Width + 0.5f && r.Y + r.Height <= bounds.Y + bounds.Height + 0.5f;

    /// <summary>
    /// Shared area of two rectangles. Two of 100 by 50 at the same height, one at x 0 and one at x
    /// 90, share 10 by 50, so 500. Both sides must be positive before multiplying, because
    /// rectangles apart in both directions would otherwise give two negatives and a false positive
    /// area.
    /// </summary>
    private static float Overlap(UiRect a, UiRect b)
    {
        var w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        var hgt = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && hgt > 0 ? w * hgt : 0f;
    }
}
