using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Hosts the social login and the signed-in player's profile: signs in through the system
/// browser (<see cref="BrowserSignIn"/>), keeps id, name and picture in the preference store,
/// downloads the picture and hands it out as a texture.
/// </summary>
public sealed partial class FBManager : Singleton<FBManager>, ISocialIdentity
{
    public const string ClientId = "zubrik-game";

    /// <summary>The single read permission asked for; the provider grants the public profile and nothing more.</summary>
    public const string Permission = "public_profile";

    public const string IsLoggedInKey = "BrivantTools_facebookIsLoggedIn";
    public const string IdKey = "BrivantTools_facebookID";
    public const string NameKey = "BrivantTools_facebookName";
    public const string AvatarPathKey = "BrivantTools_facebookAvatarPath";
    public const string AvatarUrlKey = "BrivantTools_facebookAvatarUrl";

    public const string GraphQuery = "me?fields=id,name,picture{url}";

    public FBUserInfo userInfo = new();

    /// <summary>Set by panels; called when the avatar file is ready (or its download failed).</summary>
    public Action? refreshAvatar;

    public bool isInit;

    private Texture? avatarSp;
    private string avatarSpPath = "";
    private Action<bool>? loginEven;
    private HttpClient? http;
    private CancellationTokenSource? signingIn;
    private Task<SignInGrant?>? pendingSignIn;
    private Task<string?>? pendingUserInfo;
    private DownloadUnit? avatarDownload;
    private long cancelledFrame = -1;

    /// <summary>Raised on the main thread after each successful sign-in, once the user info is stored.</summary>
    public event Action? SignedIn;

    /// <summary>True while the browser sign-in waits for the player.</summary>
    public bool IsSigningIn => pendingSignIn is not null;

    /// <summary>True while the sign-in dialog answers the back key, also on the frame Escape cancelled it.</summary>
    public bool OwnsBackKey => IsSigningIn || cancelledFrame == Host.Time.FrameCount;

    public static string AvatarFolder => GameConfig.persistentDataPath + "/avatar/";

    private static IPreferenceStore Prefs => EngineHost.RequireCurrent().Preferences;

    private ILogger Log => Host.LoggerFactory.CreateLogger<FBManager>();

    private TokenFile Tokens => new(GameConfig.persistentDataPath + "/social/token.json");

    private HttpClient Http => http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

    private TimeProvider Clock => new HostClock(Host.Clock);

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        if (IsLoggedIn())
        {
            userInfo.userId = Prefs.GetString(IdKey);
            userInfo.name = Prefs.GetString(NameKey);
            userInfo.avatarPatch = Prefs.GetString(AvatarPathKey);
            userInfo.avatarUrl = Prefs.GetString(AvatarUrlKey);
            if (new[] { IdKey, NameKey, AvatarPathKey, AvatarUrlKey }.All(Prefs.HasKey))
                refreshAvatar?.Invoke();
            else
                RequestUserInfo();
        }
        else if (Host.DataFolder is null)
        {
            // A failed start leaves the game without login, never without the game.
            Log.LogWarning("No data folder: the social login has nowhere to keep the avatar");
        }
        else
        {
            userInfo.avatarPatch = AvatarFolder;
            Directory.CreateDirectory(AvatarFolder);
        }
    }

    public bool IsLoggedIn() => Prefs.GetString(IsLoggedInKey) == "true";

    /// <summary>
    /// Signs in: nothing when already signed in; with a stored token still valid, fetches the user
    /// info without calling back; otherwise opens the browser sign-in and calls back with the result.
    /// </summary>
    public void Login(Action<bool>? callback)
    {
        if (IsLoggedIn() || IsSigningIn) return;
        if (Tokens.Load(Clock.GetUtcNow()) is { } stored)
        {
            userInfo.userId = stored.UserId;
            Prefs.SetString(IsLoggedInKey, "true");
            RequestUserInfo();
            return;
        }
        loginEven = callback;
        if (SocialBase() is not { } social)
        {
            Log.LogWarning("No sign-in server is set; the login is refused");
            LoginFailed();
            return;
        }
        signingIn = new CancellationTokenSource();
        var flow = new BrowserSignIn(social, ClientId, new BridgeOpener(), Http, Clock);
        pendingSignIn = flow.RunAsync(signingIn.Token);
        Log.LogInformation("Browser sign-in started");
    }

    /// <summary>Ends a browser sign-in that is waiting; the login reports false.</summary>
    public void CancelLogin()
    {
        if (signingIn is null) return;
        cancelledFrame = Host.Time.FrameCount;
        signingIn.Cancel();
    }

    public void Logout()
    {
        Prefs.SetString(IsLoggedInKey, "false");
        var token = Tokens.Load(Clock.GetUtcNow())?.AccessToken;
        Tokens.Delete();
        CancelLogin();
        if (token is not null && SocialBase() is { } social)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, new Uri(social, "signout"));
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            // Ending the token on the server is a courtesy; the local sign-out stands either way.
            _ = Http.SendAsync(request).ContinueWith(t => { request.Dispose(); _ = t.Exception; }, TaskScheduler.Default);
        }
    }

    /// <summary>The avatar file as a texture, made on first request and reused; null when the file is missing or unreadable.</summary>
    public Texture? GetAvatarSp()
    {
        if (avatarSp is not null && avatarSpPath == userInfo.avatarPatch) return avatarSp;
        if (!File.Exists(userInfo.avatarPatch)) return null;
        avatarSp = FileTool.GetSprite2dFromFile(userInfo.avatarPatch);
        avatarSpPath = userInfo.avatarPatch;
        return avatarSp;
    }

    string? ISocialIdentity.SocialUserId => IsLoggedIn() && userInfo.userId.Length > 0 ? userInfo.userId : null;

    string? ISocialIdentity.DisplayName => IsLoggedIn() && userInfo.name.Length > 0 ? userInfo.name : null;

    string? ISocialIdentity.AvatarPath => IsLoggedIn() && File.Exists(userInfo.avatarPatch) ? userInfo.avatarPatch : null;

    string? ISocialIdentity.AccessToken => IsLoggedIn() ? Tokens.Load(Clock.GetUtcNow())?.AccessToken : null;

    public override void Release()
    {
        signingIn?.Cancel();
        http?.Dispose();
        http = null;
    }

    /// <summary>The sign-in provider's base: its own setting, else "/social/" beside the account server.</summary>
    public static Uri? SocialBase()
    {
        var servers = GameConfig.Settings.Servers;
        var text = !string.IsNullOrWhiteSpace(servers.Social) ? servers.Social
            : string.IsNullOrWhiteSpace(servers.Account) ? "" : servers.Account.TrimEnd('/') + "/social/";
        if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri)) return null;
        return BrowserAddress.IsOpenable(uri) ? uri : null;
    }

    private sealed class BridgeOpener : IUrlOpener
    {
        public void Open(Uri url) => PlatformBridge.Current.OpenUrl(url);
    }

    private sealed class HostClock(IClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(clock.Now).ToUniversalTime();
    }
}
