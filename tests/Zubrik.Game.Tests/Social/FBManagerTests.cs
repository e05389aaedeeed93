/*
 * Checks FBManager's sign-in end to end against a real server on loopback, with SocialWorld
 * playing the browser. Login hands an address to the platform bridge, the browser's redirect
 * returns to the manager's own listener, and the result, profile and avatar then reach the game
 * while the host steps. As the replies take real time, the tests step until a condition holds or a
 * wall-clock limit runs out. The player's behaviour in w.Player is read when the address is
 * opened, so it must be set before Login.
 */
using Zubrik.Services;
using Zubrik.Testing;

namespace Zubrik.Game.Tests.Social;

public sealed class FBManagerTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test, so every test has a server
    /// and data folder of its own.
    /// </summary>
    private SocialWorld w = null!;

    public async Task InitializeAsync() => w = await SocialWorld.StartAsync();

    public async Task DisposeAsync() => await w.DisposeAsync();

    /// <summary>
    /// The counters are one-element arrays because a tuple copies plain ints: the caller would keep
    /// seeing 0 while the callbacks counted elsewhere. refreshAvatar is assigned, not added to, so
    /// a later assignment replaces this one.
    /// </summary>
    private (List<bool> Results, int[] SignedIn, int[] Refreshed) Watch(FBManager fb)
    {
        var results = new List<bool>();
        int[] signedIn = [0], refreshed = [0];
        fb.SignedIn += () => signedIn[0]++;
        fb.refreshAvatar = () => refreshed[0]++;
        return (results, signedIn, refreshed);
    }

    [Fact]
    public async Task Signing_in_through_the_browser_stores_the_profile_downloads_the_avatar_and_tells_the_save()
    {
        var fb = w.Manager();
        var (results, signedIn, refreshed) = Watch(fb);

        fb.Login(results.Add);
        // Waits for the avatar and not for the login result, because the checks below need the
        // downloaded file.
        Assert.True(w.Host.StepUntilWallClock(() => refreshed[0] > 0, 30));
        // Brings up any error from the browser's side and makes sure the listener's final page has
        // been read.
        await w.Browsing!;

        var prefs = w.Host.Preferences;
        ISocialIdentity identity = fb;
        Assert.Equal([true], results);
        Assert.Equal(1, signedIn[0]);
        Assert.Equal("true", prefs.GetString(FBManager.IsLoggedInKey));
        Assert.Equal("Ann", prefs.GetString(FBManager.NameKey));
        Assert.Matches("^[0-9]{15}$", prefs.GetString(FBManager.IdKey));
        // The stored path is the avatar folder plus the id with the ending .bytes, although the
        // address it was downloaded from ends in .png.
        Assert.Equal(FBManager.AvatarFolder + prefs.GetString(FBManager.IdKey) + ".bytes", prefs.GetString(FBManager.AvatarPathKey));
        Assert.EndsWith("/social/avatar/" + prefs.GetString(FBManager.IdKey) + ".png", prefs.GetString(FBManager.AvatarUrlKey));
        Assert.True(File.Exists(fb.userInfo.avatarPatch));
        Assert.NotNull(fb.GetAvatarSp());
        // The second call must return the same object, so the picture is not built anew for each
        // caller.
        Assert.Same(fb.GetAvatarSp(), fb.GetAvatarSp());
        Assert.Equal(prefs.GetString(FBManager.IdKey), identity.SocialUserId);
        Assert.StartsWith("zbt_", identity.AccessToken);
        Assert.Contains("Return to the game", w.LastListenerPage);
        // The access token must not turn up in any log message.
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.Contains(identity.AccessToken!, StringComparison.Ordinal));
    }

    [Fact]
    public void The_opened_address_asks_for_a_code_bound_to_a_loopback_listener_and_an_S256_challenge()
    {
        // The browser stays away, so the address is recorded but not visited and can be inspected
        // by itself.
        w.Player = "away";

        w.Manager().Login(_ => { });

        var query = System.Web.HttpUtility.ParseQueryString(Assert.Single(w.Opened).Query);
        Assert.Equal(w.Server.SocialAddress + "authorize", Assert.Single(w.Opened).GetLeftPart(UriPartial.Path));
        Assert.Equal("code", query["response_type"]);
        Assert.Equal("S256", query["code_challenge_method"]);
        // A SHA-256 hash has 32 bytes, which make 43 characters of base64url without padding.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", query["code_challenge"]);
        Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/zubrik-signin/$", query["redirect_uri"]);
        Assert.False(string.IsNullOrEmpty(query["state"]));
    }

    [Fact]
    public async Task A_redirect_with_another_state_is_turned_away_and_the_real_one_still_signs_in()
    {
        w.Player = "stale";
        var fb = w.Manager();
        var results = new List<bool>();

        fb.Login(results.Add);
        Assert.True(w.Host.StepUntilWallClock(() => results.Count > 0, 30));
        await w.Browsing!;

        // The foreign redirect is answered with 404 and ends nothing: the single result is the
        // true from the real one that follows.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, w.StaleAnswer);
        Assert.Equal([true], results);
        Assert.Equal("Ann", fb.userInfo.name);
    }

    [Fact]
    public void A_cancelled_sign_in_reports_false_and_can_be_started_again()
    {
        w.Player = "away";
        var fb = w.Manager();
        var results = new List<bool>();

        fb.Login(results.Add);
        // A condition that is never true simply lets the game run for the given time, here so that
        // the listener is waiting when the cancel comes.
        w.Host.StepUntilWallClock(() => false, 0.2);
        fb.CancelLogin();
        Assert.True(w.Host.StepUntilWallClock(() => results.Count > 0));
        fb.Login(results.Add);

        // The second sign-in is still under way, so the only report is the false from the
        // cancelled one, while two addresses have been opened.
        Assert.Equal([false], results);
        Assert.False(fb.IsLoggedIn());
        Assert.True(fb.IsSigningIn);
        Assert.Equal(2, w.Opened.Count);
    }

    [Fact]
    public void Login_while_the_stored_flag_is_true_does_nothing_and_never_calls_back()
    {
        // The stored flag alone counts as signed in, with no token or profile behind it. A caller
        // must not wait for the callback in this state, because none comes.
        w.Host.Preferences.SetString(FBManager.IsLoggedInKey, "true");
        var fb = w.Manager();
        var results = new List<bool>();

        fb.Login(results.Add);
        w.Host.StepUntilWallClock(() => false, 0.3);

        Assert.Empty(results);
        Assert.Empty(w.Opened);
        Assert.False(fb.IsSigningIn);
    }

    [Fact]
    public async Task Signing_in_again_with_an_unchanged_avatar_address_keeps_the_file_without_downloading()
    {
        var fb = w.Manager();
        var (results, _, refreshed) = Watch(fb);
        fb.Login(results.Add);
        Assert.True(w.Host.StepUntilWallClock(() => refreshed[0] == 1, 30));
        await w.Browsing!;
        // These bytes mark the file: a new download would overwrite them. They also have to
        // outlive the Logout that follows.
        File.WriteAllBytes(fb.userInfo.avatarPatch, [1, 2, 3]);

        fb.Logout();
        // The account exists after the first round, so the browser now signs in instead of
        // registering.
        w.Player = "signin";
        fb.Login(results.Add);
        // refreshAvatar is called the second time as well, even though nothing is downloaded.
        Assert.True(w.Host.StepUntilWallClock(() => refreshed[0] == 2, 30));

        Assert.Equal([true, true], results);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(fb.userInfo.avatarPatch));
    }

    [Fact]
    public async Task The_token_file_is_readable_by_the_player_alone_and_dies_with_logout()
    {
        var fb = w.Manager();
        var (results, _, refreshed) = Watch(fb);
        fb.Login(results.Add);
        Assert.True(w.Host.StepUntilWallClock(() => refreshed[0] > 0, 30));
        await w.Browsing!;
        var file = Path.Combine(w.DataFolder, "social", "token.json");

        // Must be read before Logout deletes the file. Windows has no Unix file mode, so null
        // skips that check there.
        var mode = OperatingSystem.IsWindows() ? (UnixFileMode?)null : File.GetUnixFileMode(file);
        fb.Logout();

        if (mode is not null)
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        Assert.False(File.Exists(file));
        Assert.False(fb.IsLoggedIn());
        Assert.Null(((ISocialIdentity)fb).AccessToken);
    }

    [Fact]
    public async Task A_wrong_password_in_the_browser_leaves_the_game_signed_out_until_cancelled()
    {
        var fb = w.Manager();
        var results = new List<bool>();
        // Registers the account first, so that the later attempt fails on the password and not on
        // an unknown address.
        fb.Login(results.Add);
        Assert.True(w.Host.StepUntilWallClock(() => results.Count > 0, 30));
        await w.Browsing!;
        fb.Logout();
        w.Player = "signin";
        w.Password = "not the password";
        results.Clear();

        fb.Login(results.Add);
        var finished = w.Host.StepUntilWallClock(() => w.Browsing!.IsCompleted, 30);
        w.Host.StepUntilWallClock(() => false, 0.2);
        // Taken before the cancel, which ends the wait. A refused password sends no redirect, so
        // the game hears nothing and goes on waiting; the false comes from CancelLogin.
        var stillWaiting = fb.IsSigningIn;
        fb.CancelLogin();
        Assert.True(w.Host.StepUntilWallClock(() => results.Count > 0));

        Assert.True(finished);
        Assert.True(stillWaiting);
        Assert.Equal([false], results);
        Assert.False(fb.IsLoggedIn());
    }
}
