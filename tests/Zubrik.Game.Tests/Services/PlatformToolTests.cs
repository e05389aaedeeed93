using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Services;

public sealed class PlatformToolTests : IDisposable
{
    private readonly CapturedLog log = new();
    private readonly EngineHost host;
    private readonly RecordingBridge bridge = new();

    public PlatformToolTests()
    {
        host = Hosts.Make(log);
        GameConfig.Configure(host, ServiceSettings.Shipped());
        PlatformBridge.Install(bridge);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void The_store_link_is_a_view_intent_on_the_market_address_and_failures_are_swallowed()
    {
        PlatformTool.Application_link("com.zubrik.game", PlatformTool.MarketPackage);
        bridge.Fault = new InvalidOperationException("no activity");
        PlatformTool.Application_link("com.zubrik.orbitgarden", "com.android.vending");
        Assert.Equal(["view market://details?id=com.zubrik.game", "view market://details?id=com.zubrik.orbitgarden"], bridge.Calls);
    }

    [Fact]
    public void Installed_check_skips_system_apps_and_answers_false_on_failure()
    {
        bridge.Installed =
        [
            new("com.android.vending", InstalledPackage.FLAG_SYSTEM),
            new("com.zubrik.orbitgarden", 0),
            new("com.zubrik.lanterndrift", InstalledPackage.FLAG_SYSTEM | 4),
        ];
        Assert.True(PlatformTool.InstalledApk("com.zubrik.orbitgarden"));
        Assert.False(PlatformTool.InstalledApk("com.zubrik.lanterndrift"));
        Assert.False(PlatformTool.InstalledApk("com.android.vending"));
        Assert.False(PlatformTool.InstalledApk("com.zubrik.unknown"));
        bridge.Fault = new InvalidOperationException("denied");
        Assert.False(PlatformTool.InstalledApk("com.zubrik.orbitgarden"));
        Assert.All(bridge.Calls, c => Assert.Equal("packages 0", c));
    }

    [Fact]
    public void The_ios_review_page_fills_the_template_and_refuses_an_id_that_is_not_digits()
    {
        IOSTool.Application_link("4285493067");
        IOSTool.Application_link("42&x=1");
        Assert.Equal(["open itms-apps://itunes.apple.com/app/id4285493067?action=write-review"], bridge.Calls);
        Assert.False(IOSTool.installedApk("com.zubrik.game"));
    }

    [Fact]
    public void Desktop_opens_the_store_web_page_for_the_package()
    {
        var browser = new RecordingBrowser();
        PlatformBridge.Install(new DesktopBridge(browser));
        PlatformTool.Application_link("com.zubrik.lanterndrift", "com.android.vending");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.zubrik.lanterndrift"], browser.Opened);
        Assert.False(PlatformTool.InstalledApk("com.zubrik.lanterndrift"));
    }

    [Theory]
    [InlineData("com.zubrik.game&id=com.evil")]
    [InlineData("com.zubrik.game;xdg-open")]
    [InlineData("com.zubrik game")]
    [InlineData("javascript:alert(1)")]
    [InlineData("../../etc/passwd")]
    [InlineData("nodots")]
    [InlineData("")]
    public void Desktop_refuses_a_store_id_that_is_not_a_package_id(string id)
    {
        var browser = new RecordingBrowser();
        PlatformBridge.Install(new DesktopBridge(browser));
        PlatformTool.Application_link(id, "com.android.vending");
        Assert.Empty(browser.Opened);
        Assert.Contains(log.Entries, e => e.Message.Contains("was not opened"));
    }

    [Fact]
    public void Desktop_opens_only_https_addresses()
    {
        var browser = new RecordingBrowser();
        var desktop = new DesktopBridge(browser);
        Assert.Throws<ArgumentException>(() => desktop.OpenUrl(new Uri("file:///etc/passwd")));
        Assert.Throws<ArgumentException>(() => desktop.StartViewIntent(new Uri("http://example.com/")));
        PlatformBridge.Install(desktop);
        Assert.Throws<PlatformNotSupportedException>(() => AndroidTool.CallStringFunction("getVersion"));
        Assert.Empty(browser.Opened);
    }

    [Theory]
    [InlineData("https://terms.example.com/protocol/tos.txt", true)]
    [InlineData("http://127.0.0.1:5173/protocol/tos.txt", true)]
    [InlineData("http://localhost:5173/protocol/privacy.txt", true)]
    [InlineData("http://[::1]:5173/protocol/tos.txt", true)]
    [InlineData("http://terms.example.com/protocol/tos.txt", false)]
    [InlineData("http://127.0.0.1.example.com/protocol/tos.txt", false)]
    [InlineData("https://user:secret@terms.example.com/", false)]
    [InlineData("ftp://127.0.0.1/protocol/tos.txt", false)]
    public void Desktop_opens_https_and_plain_http_only_on_this_computer(string address, bool opened)
    {
        var browser = new RecordingBrowser();
        var desktop = new DesktopBridge(browser);
        var url = new Uri(address);
        if (opened) desktop.OpenUrl(url);
        else Assert.Throws<ArgumentException>(() => desktop.OpenUrl(url));
        Assert.Equal(opened ? [url.AbsoluteUri] : [], browser.Opened);
    }
}
