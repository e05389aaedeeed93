/*
 * Carries test catalogues to the promotion service by the route the game uses: files are written
 * under Content, the server serves them, and the service downloads them into its own storage.
 * StartAsync makes the folders and the server, then the constructor builds and configures the
 * host. A test publishes first, calls Start, and then drives frames with Settle, Click or the host
 * itself. Content and Data are separate folders, so a test can delete what is served and keep what
 * was cached.
 */
using System.Text;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Download;
using Zubrik.Game.Tests.Services;
using Zubrik.Scenes;
using Zubrik.Server;
using Zubrik.Services;
using Zubrik.Testing;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Promotion;

/// <summary>One app of a test catalogue and which of its pictures the server really has.</summary>
internal sealed record TestApp(string Package, string Title = "App", byte[]? Icon = null, byte[]? Gif = null, byte[]? Banner = null, bool Listed = true)
{
    /// <summary>
    /// Gives the app all three pictures in forms the service accepts; a test spoils one with a with
    /// expression, for example Banner = null.
    /// </summary>
    public static TestApp Good(string package, string title = "App") =>
        new(package, title, PromoPictures.Png(64, 64), PromoPictures.Gif(3), PromoPictures.Png(200, 64));
}

/// <summary>
/// A headless host and the real server on loopback, the promotion setting pointing at it, a
/// recording platform bridge (installed apps, store intents), and the promotion service started
/// over whatever catalogue a test publishes first.
/// </summary>
internal sealed class PromoWorld : IAsyncDisposable
{
    private readonly string root;

    /// <summary>
    /// Takes a server that is already running, because its address goes into the settings.
    /// Everything here is in place before Start asks for the promotion service. Log and Bridge can
    /// be used in this body because property initialisers run before it.
    /// </summary>
    private PromoWorld(string root, RunningServer server)
    {
        this.root = root;
        Server = server;
        Content = Path.Combine(root, "content");
        Data = Path.Combine(root, "data");
        Directory.CreateDirectory(Data);
        Backend = new HeadlessBackend(60, new System.Numerics.Vector2(720, 1280));
        Host = new TestHostBuilder().Backend(Backend).DataFolder(Data).Logger(Log).Then(h => PanelTemplates.Register(h.Resources)).Build();
        var settings = ServiceSettings.Shipped();
        settings.DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = TestWorld.VectorHex };
        settings.Servers.Promotion = server.BaseAddress.ToString();
        GameConfig.Configure(Host, settings);
        // Reports the network as available whatever the state of the machine running the tests.
        NetworkTool.Override(() => true);
        PlatformBridge.Install(Bridge);
    }

    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public RunningServer Server { get; }
    public string Content { get; }
    public string Data { get; }
    public CapturedLog Log { get; } = new();
    public RecordingBridge Bridge { get; } = new();
    public PromoManager? Promo { get; private set; }

    /// <summary>
    /// A constructor cannot await, so the server is started here and handed over. The content
    /// folder exists before the server gets it as its root, and the database lies outside it, so
    /// deleting Content does not touch the database.
    /// </summary>
    public static async Task<PromoWorld> StartAsync()
    {
        var root = Path.Combine(Path.GetTempPath(), "zubrik-promo-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        var server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = content, DatabasePath = Path.Combine(root, "server.db") });
        return new PromoWorld(root, server);
    }

    /// <summary>Publishes a catalogue of <paramref name="apps"/> (pictures under V2/p/) on the server.</summary>
    public void PublishCatalogue(params TestApp[] apps)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<games>\n");
        foreach (var a in apps)
        {
            // All three picture paths are listed even when a picture is null, so a missing picture
            // shows up as a failed download and not as a missing field. Titles and package names
            // are not escaped and must be valid XML text.
            xml.Append($"<gift><title>{a.Title}</title><info>About {a.Title}</info><packagename>{a.Package}</packagename>")
               .Append($"<icon_imagePath>V2/p/{a.Package}_i.png</icon_imagePath><icon_gifPath>V2/p/{a.Package}_g.gif</icon_gifPath><icon_bannerPath>V2/p/{a.Package}_b.png</icon_bannerPath></gift>\n");
            if (a.Icon is not null) Publish($"V2/p/{a.Package}_i.png", a.Icon);
            if (a.Gif is not null) Publish($"V2/p/{a.Package}_g.gif", a.Gif);
            if (a.Banner is not null) Publish($"V2/p/{a.Package}_b.png", a.Banner);
        }
        xml.Append("</games>\n");
        // Written last, after the pictures it refers to. It replaces any earlier catalogue, while
        // pictures from earlier calls stay in place.
        Publish(PromoManager.CatalogueAddress, Encoding.UTF8.GetBytes(xml.ToString()));
    }

    /// <summary>
    /// The path is relative to Content and an existing file is overwritten, which is how a test
    /// changes what the server offers midway.
    /// </summary>
    public void Publish(string path, byte[] bytes)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Starts the promotion service and runs frames until its downloads are over.</summary>
    public PromoManager Start()
    {
        // The catalogue has to be published before this point, or the service has nothing to
        // fetch.
        Promo = SDKManager.GetSingleton<PromoManager>();
        Host.Step();
        Settle();
        return Promo;
    }

    /// <summary>Runs frames until no catalogue or picture download is in flight.</summary>
    public void Settle()
    {
        // These frames let a download that was just requested get under way; without them the wait
        // below could pass before it had begun.
        Host.Step(2);
        // Waits by wall clock because the server answers in real time, not in frames. Both the
        // service and the transport must be idle. Before Start, Promo is null, the pattern never
        // matches and the assertion fails.
        Assert.True(Host.StepUntilWallClock(() => Promo is { IsFetching: false } && WebTransport.For(Host).InFlight == 0, 20));
        // Further frames let the game act on what has just arrived.
        Host.Step(2);
    }

    /// <summary>Taps the middle of <paramref name="node"/> through the pointer path.</summary>
    public void Click(Node node)
    {
        // The node's rectangle is in canvas units while pointer events are in screen units, so its
        // centre is converted first. The node must have a RectLayout.
        var toScreen = UIManager.Instance.Canvas.ToScreen(Backend.ScreenSize);
        var p = toScreen.Apply(node.GetComponent<RectLayout>()!.CanvasRect.Center);
        // Down and up are queued at the same point for one frame, which makes a tap and not a
        // drag. The step below is what delivers them.
        Backend.QueueInput(i =>
        {
            i.AddPointer(new PointerEvent(0, PointerPhase.Down, p));
            i.AddPointer(new PointerEvent(0, PointerPhase.Up, p));
        });
        Host.Step();
    }

    /// <summary>
    /// A snapshot in list order; it can be read only after Start has set Promo.
    /// </summary>
    public string[] Offered => Promo!.appList.Select(a => a.packageName).ToArray();

    /// <summary>
    /// The host goes first so that nothing is still asking the server, and the folder goes last
    /// because both keep files in it. A folder that cannot be deleted is left behind without
    /// failing the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
