/*
 * Checks how previewing, buying and selecting in the skin picker reach both the stored profile and
 * the ball in the run. The constructor initialises the profile, registers a coin shop that counts
 * its own builds, and only then starts a level, so each test begins with the button that opens the
 * picker on screen. Open presses that button, Card finds a skin by id, and the tests call the
 * picker's methods directly and read the result from the picker, the game manager and
 * PlayerLocalData. The profile is static, so coins or unlocked skins are written to it before the
 * picker opens.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay.Tests;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Looks;

/// <summary>The skin picker over a run waiting for its first drag, on the real picker layout.</summary>
public sealed class SkinPickerTests : IDisposable
{
    private readonly RunWorld w = new();
    private int coinShops;

    public SkinPickerTests()
    {
        PlayerLocalData.InitData();
        // The counter rises when the shop's node is built, not when a purchase asks for it, so two
        // refused purchases in one test still leave it at 1.
        w.Host.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.COINSHOP), parent =>
        {
            coinShops++;
            var root = new Node("CoinShop", parent);
            root.AddComponent<ProbePanel>();
            return root;
        });
        w.PlayLevel(RunWorld.Regular(8));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Needs the picker to be closed, because its button is hidden while the picker is open; the
    /// first assertion catches a wrong order of calls.
    /// </summary>
    private ChangeSkinUi Open()
    {
        Assert.True(w.Gm.skinViewBtn.ActiveSelf);
        w.Gm.skinViewBtn.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.Step();
        return w.Gm.SkinPicker!.GetComponent<ChangeSkinUi>()!;
    }

    private static BallSkinItem Card(ChangeSkinUi picker, int id) => picker.items.Single(i => i.id == id);

    [Fact]
    public void Previewing_a_locked_skin_dresses_the_ball_at_once_and_closing_puts_the_chosen_skin_back()
    {
        var picker = Open();
        Assert.False(w.Gm.normalUi.ActiveSelf);
        Assert.False(w.Gm.skinViewBtn.ActiveSelf);
        Card(picker, 1006).SkinPreview();
        Assert.Equal(1006, w.Gm.ballSkinId);
        Assert.True(picker.skinBuyButton!.Node.ActiveSelf);
        Assert.Equal("500", picker.skinBuyText!.Text);

        picker.ClickClose();
        // Nothing was bought or selected, so closing has to drop the previewed 1006 and return to
        // the default ball.
        Assert.Equal(GameConfig.deBallThemeID, w.Gm.ballSkinId);
        Assert.False(w.Gm.skinView.ActiveSelf);
        Assert.True(w.Gm.normalUi.ActiveSelf);
        Assert.True(w.Gm.pauseButton.ActiveSelf);
        Assert.True(w.Gm.skinViewBtn.ActiveSelf);
    }

    [Fact]
    public void Select_on_the_only_chosen_skin_changes_nothing()
    {
        var picker = Open();
        Assert.Same(Card(picker, 1001), picker.curItem);
        Assert.True(picker.skinSelectedImage!.ActiveSelf);
        // Selecting a chosen skin must not clear it when no other is chosen, or the ball would be
        // left without a skin.
        picker.SelectSkin();
        Assert.Equal([1001], PlayerLocalData.GetSelectBallThemes());
        Assert.True(PlayerLocalData.GetSelectTheme(1001) == 1);
        Assert.Equal(1001, picker.selectBallId);
    }

    /// <summary>
    /// No video has been watched, so the first number is 0 and the second is the skin's own target.
    /// The video button takes the place of both the buy and the select button.
    /// </summary>
    [Theory]
    [InlineData(1005, "0/5")]
    [InlineData(1003, "0/3")]
    public void A_locked_video_skin_shows_its_videos_watched_of_its_target(int id, string label)
    {
        var picker = Open();
        Card(picker, id).SkinPreview();
        Assert.True(picker.skinVideoButton!.Node.ActiveSelf);
        Assert.False(picker.skinBuyButton!.Node.ActiveSelf);
        Assert.False(picker.skinSelectButton!.Node.ActiveSelf);
        Assert.Equal(label, picker.skinVideoText!.Text);
    }

    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void Buying_a_skin_chooses_it_at_once_and_one_coin_short_opens_the_coin_shop(int coins, bool bought, int left)
    {
        PlayerLocalData.Coin = coins;
        var picker = Open();
        Card(picker, 1006).SkinPreview();
        picker.BuySkin();
        // The second press must do nothing new. With 500 coins the first press leaves 0, so a
        // repeated purchase would open the coin shop and break the expected count of 0.
        picker.BuySkin();

        Assert.Equal(left, PlayerLocalData.Coin);
        Assert.Equal(bought, PlayerLocalData.GetThemeUnlock(1006));
        Assert.Equal(bought ? [1006] : [1001], PlayerLocalData.GetSelectBallThemes());
        Assert.Equal(bought, Card(picker, 1006).IsSelect);
        Assert.Equal(!bought, Card(picker, 1001).IsSelect);
        Assert.Equal(bought ? 0 : 1, coinShops);
        Assert.Equal(bought, picker.skinSelectedImage!.ActiveSelf);
        Assert.Equal(left.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), picker.coinText!.Text);

        picker.ClickClose();
        Assert.Equal(bought ? 1006 : 1001, w.Gm.ballSkinId);
    }

    [Fact]
    public void The_figure_skin_puts_the_running_figure_on_the_track_and_the_chosen_skin_dresses_the_next_run()
    {
        // Unlocked straight in the profile, so that SelectSkin can choose the skin without a
        // purchase.
        PlayerLocalData.SetThemeUnlock(1009, 1);
        var picker = Open();
        Card(picker, 1009).SkinPreview();
        Assert.Same(w.Gm.kidObj, w.Gm.BallObj);
        picker.SelectSkin();
        picker.ClickClose();
        // The preview alone already showed the figure; it stays after closing because the skin was
        // also selected.
        Assert.Same(w.Gm.kidObj, w.Gm.BallObj);

        w.PlayLevel(RunWorld.Regular(8));
        Assert.Equal(1009, w.Gm.ballSkinId);
        var report = JsonDocument.Parse(RunReport.Write(w.Gm, [])).RootElement;
        Assert.Equal(1009, report.GetProperty("skin").GetInt32());
        Assert.Equal(w.Gm.CurrentSceneIndex, report.GetProperty("theme").GetInt32());
    }

    [Fact]
    public void Opening_again_keeps_the_list_as_it_was_left()
    {
        var picker = Open();
        Card(picker, 1004).SkinPreview();
        picker.ClickClose();
        var again = Open();
        // Closing hides the picker rather than destroying it, so the highlight on 1004 survives
        // although the ball went back to the chosen skin.
        Assert.Same(picker, again);
        Assert.Same(Card(picker, 1004), again.curItem);
        Assert.True(Card(picker, 1004).IsCheck);
    }
}
