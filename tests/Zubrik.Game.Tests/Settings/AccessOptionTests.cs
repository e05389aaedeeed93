/*
 * Checks that the colour-blind tiles and the interface scale are stored in the player's data and
 * take effect at once. The tests change an option by a click in the menu or straight in the stored
 * data, then compare the stored value with what the meshes, labels or canvas show. Tile colours
 * come from the mesh of the first normal block and are held against the theme of the scene now
 * dressed. Widths are compared on screen, not in canvas units, because the scale changes the size
 * of the canvas itself.
 */
using System.Numerics;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Settings;

/// <summary>The accessibility switches of the settings screen: stored, and reaching the run and the layout at once.</summary>
public sealed class AccessOptionTests
{
    private static Color[] TileColours(GameManager gm) => gm.normalBlocks[0].Node.GetComponent<MeshRenderer>()!.Mesh!.Colors!;

    /// <summary>
    /// Single throws unless exactly one theme has the dressed scene's index, so a missing or
    /// doubled index fails here.
    /// </summary>
    private static ThemeStyle ThemeOf(GameManager gm) => Themes.All.Single(t => t.Index == gm.DressedScene!.Index);

    [Fact]
    public void Colour_blind_tiles_from_the_pause_menu_recolour_the_tiles_on_the_track_and_back()
    {
        using var w = new PauseWorld();
        var panel = w.PauseAt(3);
        var theme = ThemeOf(w.Gm);
        Assert.Contains(theme.TileTop, TileColours(w.Gm));

        w.Click(panel.colourBlindBtn!.Node);
        Assert.True(PlayerLocalData.ColourBlindTiles);
        Assert.Contains(SafePalette.For(theme).TileTop, TileColours(w.Gm));
        // The safe colour being present is not enough: a mesh that mixed old and new colours would
        // pass without this check.
        Assert.DoesNotContain(theme.TileTop, TileColours(w.Gm));
        Assert.Equal(SettingPanel.OnLabel, panel.colourBlindValue!.Text);

        w.Click(panel.colourBlindBtn.Node);
        Assert.False(PlayerLocalData.ColourBlindTiles);
        Assert.Contains(theme.TileTop, TileColours(w.Gm));
    }

    [Fact]
    public void A_stored_colour_blind_choice_dresses_the_next_run_and_its_judgements_carry_their_marks()
    {
        using var w = new PauseWorld();
        // Set before Play, so the new run has to pick the choice up while dressing its tiles, with
        // no click to trigger a recolour.
        PlayerLocalData.ColourBlindTiles = true;
        w.World.Play(w.Song);
        Assert.Contains(SafePalette.For(ThemeOf(w.Gm)).TileTop, TileColours(w.Gm));
        w.World.BeginDrag();
        Assert.True(w.World.AutoPlay(() => w.Gm.jumpIndex >= 3));

        var look = w.World.Fx.currentPlayEffect!.Node.GetComponent<JudgementLook>()!;
        Assert.True(look.IsSafe);
        Assert.True(look.Mark!.Node.ActiveSelf);
        Assert.Equal(SafeJudgements.Perfect, look.Text!.Color);
    }

    // Each press steps the scale; the dialog grows on screen as far as the screen allows and stays inside it.
    [Fact]
    public void The_interface_scale_steps_through_its_sizes_and_the_settings_dialog_grows_but_stays_on_screen()
    {
        using var w = new PauseWorld();
        var panel = w.OpenMenu();
        var canvas = UIManager.Instance.Canvas;
        var screen = w.World.Host.Backend.ScreenSize;
        // Canvas width times the scale factor gives a width that can be compared between scales.
        float WidthOnScreen(Node n) => n.GetComponent<RectLayout>()!.CanvasRect.Width * canvas.ScaleFactor(screen);
        var title = panel.titleText!.Node;
        var widths = new List<float> { WidthOnScreen(title) };
        foreach (var expected in new[] { 115, 130, 150 })
        {
            w.Click(panel.uiScaleBtn!.Node);
            Assert.Equal(expected, PlayerLocalData.UiScalePercent);
            Assert.Equal(expected / 100f, UiSystem.Current.UiScale, 4);
            // The canvas shrinks as the scale grows: at 130 % each side is the reference size
            // divided by 1.3, so one canvas unit covers more of the screen.
            Assert.Equal(Canvas.DefaultReferenceResolution / (expected / 100f), canvas.LayoutSize);
            widths.Add(WidthOnScreen(title));
            var frame = panel.bgform!.GetComponent<RectLayout>()!.CanvasRect;
            Assert.True(frame.X >= 0 && frame.Y >= 0 && frame.X + frame.Width <= canvas.LayoutSize.X && frame.Y + frame.Height <= canvas.LayoutSize.Y,
                $"at {expected} % the dialog lies at {frame} in a {canvas.LayoutSize} canvas");
        }
        // The tallest dialog can only grow as far as the room above the banner allows (about 4 %).
        Assert.True(widths[1] > widths[0] * 1.03f, string.Join(", ", widths));
        // No order is asked between the later steps, only that none is narrower than at the start.
        Assert.All(widths.Skip(1), x => Assert.True(x >= widths[0]));

        // The fourth press wraps from the top step, 150, back to 100.
        w.Click(panel.uiScaleBtn!.Node);
        Assert.Equal(100, PlayerLocalData.UiScalePercent);
        Assert.Equal(Canvas.DefaultReferenceResolution, canvas.LayoutSize);
    }

    [Fact]
    public void The_runs_interface_is_drawn_larger_by_the_whole_scale()
    {
        using var w = new PauseWorld();
        var panel = w.PauseAt(2);
        var screen = w.World.Host.Backend.ScreenSize;
        var hud = w.Gm.gameCanvas.GetComponent<Canvas>()!;
        float PauseWidth() => w.Gm.pauseButton.GetComponent<RectLayout>()!.CanvasRect.Width * hud.ScaleFactor(screen);
        var before = PauseWidth();

        // Three presses go from 100 through 115 and 130 to 150.
        for (var i = 0; i < 3; i++) w.Click(panel.uiScaleBtn!.Node);

        Assert.Equal(150, PlayerLocalData.UiScalePercent);
        Assert.Equal(before * 1.5f, PauseWidth(), 2);
        var rect = w.Gm.pauseButton.GetComponent<RectLayout>()!.CanvasRect;
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= hud.LayoutSize.X, $"the pause button lies at {rect}");
    }

    /// <summary>
    /// The steps are 100, 115, 130 and 150. 122 is 7 away from 115 and 8 away from 130, so it reads
    /// as 115; 0 and 400 lie outside the range and read as the nearest end.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(115, 115)]
    [InlineData(149, 150)]
    [InlineData(0, 100)]
    [InlineData(400, 150)]
    [InlineData(122, 115)]
    public void A_stored_scale_reads_as_the_nearest_step(int stored, int expected)
    {
        using var w = new PauseWorld();
        // Written straight to the preferences, so the correction has to happen when the value is
        // read.
        w.World.Host.Preferences.SetInt(PrefKeys.UiScalePercent, stored);
        Assert.Equal(expected, PlayerLocalData.UiScalePercent);
    }
}
