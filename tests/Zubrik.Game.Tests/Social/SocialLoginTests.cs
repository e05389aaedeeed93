/*
 * Tests SocialLogin.Start, which wraps FBManager's sign-in with a waiting dialog, a tip and a
 * one-time reward of 100 coins. Start returns false and opens nothing when the player is already
 * signed in; otherwise it returns true and the outcome arrives later through the callback, while
 * the host steps.
 */
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.Testing;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Social;

public sealed class SocialLoginTests : IAsyncLifetime
{
    private SocialWorld w = null!;

    public async Task InitializeAsync() => w = await SocialWorld.StartAsync();

    public async Task DisposeAsync() => await w.DisposeAsync();

    /// <summary>
    /// Looked up by name across the scenes; a destroyed node counts as gone.
    /// </summary>
    private bool DialogShown => w.Host.Scenes.FindNode("SigningInCanvas") is { IsDestroyed: false };

    [Fact]
    public async Task The_first_sign_in_pays_the_login_coins_once_and_signing_in_again_pays_nothing()
    {
        var fb = w.Manager();
        var results = new List<bool>();

        Assert.True(SocialLogin.Start(results.Add));
        var dialogWhileWaiting = DialogShown;
        Assert.True(w.Host.StepUntilWallClock(() => results.Count == 1, 30));
        // Kept now, because the tip may have changed or vanished by the time the second sign-in is
        // over.
        var tip = w.Tip;
        await w.Browsing!;
        fb.Logout();
        w.Player = "signin";
        Assert.True(SocialLogin.Start(results.Add));
        Assert.True(w.Host.StepUntilWallClock(() => results.Count == 2, 30));
        // Gives the dialog time to go and a wrong second payment time to show: the total must stay
        // 100, not 200.
        w.Host.StepUntilWallClock(() => false, 0.1);

        Assert.True(dialogWhileWaiting);
        Assert.False(DialogShown);
        Assert.Equal([true, true], results);
        Assert.Equal("Got 100 Coins.", tip);
        Assert.Equal(100, PlayerLocalData.Coin);
    }

    [Fact]
    public void Escape_cancels_the_waiting_sign_in_with_Login_failed_and_no_coins()
    {
        w.Player = "away";
        var results = new List<bool>();
        // Fetched only to have the manager in place before Start; the result is not needed.
        _ = w.Manager();
        Assert.True(SocialLogin.Start(results.Add));
        w.Host.StepUntilWallClock(() => false, 0.1);
        Assert.True(DialogShown);

        // The key goes through the backend's input queue, so it takes effect in one of the frames
        // stepped below.
        w.Backend.QueueInput(i => i.PressKey(Zubrik.Engine.Key.Escape));
        Assert.True(w.Host.StepUntilWallClock(() => results.Count > 0));
        w.Host.StepUntilWallClock(() => false, 0.1);

        Assert.Equal([false], results);
        Assert.Equal("Login failed!", w.Tip);
        Assert.False(DialogShown);
        Assert.Equal(0, PlayerLocalData.Coin);
        Assert.False(w.Manager().IsLoggedIn());
    }

    [Fact]
    public void Nothing_starts_while_signed_in()
    {
        w.Host.Preferences.SetString(FBManager.IsLoggedInKey, "true");
        _ = w.Manager();

        Assert.False(SocialLogin.Start(_ => { }));
        Assert.Empty(w.Opened);
        Assert.False(DialogShown);
    }
}
