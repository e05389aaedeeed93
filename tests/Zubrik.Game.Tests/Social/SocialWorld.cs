/*
 * Runs a game, a server and a scripted browser in one process. StartAsync starts the server first,
 * because the constructor needs its address for the game's settings, and the constructor then
 * installs this object as the platform bridge. From there an address opened by the game arrives in
 * OpenUrl, which records it and starts PlayAsync without waiting, so the game can go on stepping
 * while the requests travel. Tests await Browsing before they read what the browser saw.
 */
using System.Net;
using System.Text.RegularExpressions;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Scenes;
using Zubrik.Server;
using Zubrik.Services;
using Zubrik.Testing;

namespace Zubrik.Game.Tests.Social;

/// <summary>
/// A headless game whose account setting names a real server on loopback, with a browser that
/// plays the player over HTTP: it opens the address the game hands it, fills in the form and
/// follows the redirect to the game's listener.
/// </summary>
internal sealed partial class SocialWorld : IAsyncDisposable, IPlatformBridge
{
    private readonly string root;
    /// <summary>
    /// Redirects are left alone because PlayAsync must see the answer to the form itself to tell
    /// success from refusal. Without cookies nothing carries over from one sign-in to the next.
    /// </summary>
    private readonly HttpClient browser = new(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });

    private SocialWorld(string root, RunningServer server)
    {
        this.root = root;
        Server = server;
        DataFolder = Path.Combine(root, "data");
        Directory.CreateDirectory(DataFolder);
        Backend = new HeadlessBackend(60, new System.Numerics.Vector2(720, 1280));
        Host = new TestHostBuilder().Backend(Backend).Assets(Path.Combine(root, "assets")).DataFolder(DataFolder).Logger(Log)
            .Then(h => PanelTemplates.Register(h.Resources)).Build();
        GameConfig.Configure(Host, new GameSettings { Servers = new ServerSettings { Account = server.AccountAddress } });
        // Reports a connection in any case, so the tests do not depend on the machine's own
        // network.
        NetworkTool.Override(() => true);
        PlatformBridge.Install(this);
    }

    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public RunningServer Server { get; }
    public string DataFolder { get; }
    public CapturedLog Log { get; } = new();

    /// <summary>What the player does in the browser: "register", "signin", "away" (never comes back), or "stale" (a page with another state reaches the listener first, then the player registers).</summary>
    public string Player { get; set; } = "register";
    public string Email { get; set; } = "ann@example.com";
    public string Password { get; set; } = "correct horse 42";
    public readonly List<Uri> Opened = new();
    public Task? Browsing { get; private set; }

    public static async Task<SocialWorld> StartAsync()
    {
        // The random name gives each world its own server database, assets and game data, even
        // when tests run side by side.
        var root = Path.Combine(Path.GetTempPath(), "zubrik-social-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content"));
        Directory.CreateDirectory(Path.Combine(root, "assets"));
        var server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = Path.Combine(root, "content"), DatabasePath = Path.Combine(root, "server.db") });
        return new SocialWorld(root, server);
    }

    public FBManager Manager() => SDKManager.GetSingleton<FBManager>();

    /// <summary>The text of the tip on screen, or null.</summary>
    public string? Tip => Zubrik.UI.UIManager.Instance.GetPanel<Zubrik.UI.TipPanel>(Zubrik.Core.UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    public void OpenUrl(Uri url)
    {
        Opened.Add(url);
        // When the player is away, Browsing keeps its former value, which is null if nothing was
        // played before.
        if (Player != "away")
            Browsing = PlayAsync(url, Player);
    }

    private async Task PlayAsync(Uri authorize, string how)
    {
        if (how == "stale")
        {
            var redirect = System.Web.HttpUtility.ParseQueryString(authorize.Query)["redirect_uri"]!;
            // Uses the real listener address from the opened link but a made-up code and state,
            // then carries on as an ordinary registration.
            using var stale = await browser.GetAsync(redirect + "?code=zbc_forged&state=someone-elses");
            StaleAnswer = stale.StatusCode;
            how = "register";
        }
        // Only the path changes; the query with the state, challenge and redirect address goes
        // along to the register page.
        var page = how == "register" ? new Uri(authorize.AbsoluteUri.Replace("/social/authorize?", "/social/register?", StringComparison.Ordinal)) : authorize;
        var html = await browser.GetStringAsync(page);
        // Posts the form's hidden fields back as a browser would. They are HTML-decoded first,
        // since a value written with &amp; in the page has to be sent as a plain &.
        var fields = HiddenPattern().Matches(html).Select(m => new KeyValuePair<string, string>(WebUtility.HtmlDecode(m.Groups[1].Value), WebUtility.HtmlDecode(m.Groups[2].Value))).ToList();
        if (how == "register") fields.Add(new("name", "Ann"));
        fields.Add(new("email", Email));
        fields.Add(new("password", Password));
        // The form's action may be relative, so it is resolved against the page it came from.
        var action = new Uri(page, ActionPattern().Match(html).Groups[1].Value);
        using var posted = await browser.PostAsync(action, new FormUrlEncodedContent(fields));
        // Anything but 303, such as the answer to a wrong password, ends the browser's part here
        // and the game's listener is not called.
        if (posted.StatusCode != HttpStatusCode.SeeOther) return;
        // Follows the redirect by hand to the game's listener, which answers with the page kept
        // below.
        using var back = await browser.GetAsync(posted.Headers.Location!);
        LastListenerPage = await back.Content.ReadAsStringAsync();
    }

    public string? LastListenerPage { get; private set; }
    public HttpStatusCode? StaleAnswer { get; private set; }

    public void StartViewIntent(Uri uri) => OpenUrl(uri);
    public IReadOnlyList<InstalledPackage> GetInstalledPackages(int flags) => [];
    public void CallVoid(string functionName) { }
    public string? CallString(string functionName) => null;

    public async ValueTask DisposeAsync()
    {
        // The game closes before the server it talks to, and the folder goes last because the
        // server's database lies in it.
        Host.Dispose();
        browser.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Relies on the exact attribute order and quoting of the server's form; group 1 is the action.
    /// </summary>
    [GeneratedRegex("<form method=\"post\" action=\"([^\"]+)\"")]
    private static partial Regex ActionPattern();

    /// <summary>
    /// Group 1 is the name and group 2 the value, which may be empty, so blank fields are posted
    /// too.
    /// </summary>
    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenPattern();
}
