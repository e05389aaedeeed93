using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The social login's screens: the waiting dialog, and the settings row and main view of a signed-in player.</summary>
internal static class SignInPreviews
{
    public const string SampleName = "Mira Vale";

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "SIGNING_IN" => Waiting,
        "SETTING_SIGNED_IN" => SettingSignedIn,
        "MAIN_SIGNED_IN" => MainSignedIn,
        _ => null,
    };

    // The dialog over the main view, the way a player sees it after pressing the login button; the browser is not opened.
    private static Component? Waiting(EngineHost host)
    {
        UIManager.Instance.ShowPanel(UIType.MAIN, false);
        var fb = SDKManager.GetSingleton<FBManager>();
        PlatformBridge.Install(new DesktopBridge(new NoBrowser()));
        fb.Login(null);
        return fb.IsSigningIn ? SigningInPanel.Show(fb) : null;
    }

    private static Component? SettingSignedIn(EngineHost host)
    {
        SignIn(host);
        if (UIManager.Instance.ShowPanel(UIType.SETTING, true) is not SettingPanel panel) return null;
        panel.SetIsGameing(false);
        panel.RefreshLogin();
        return panel;
    }

    private static Component? MainSignedIn(EngineHost host)
    {
        SignIn(host);
        return UIManager.Instance.ShowPanel(UIType.MAIN, false);
    }

    // A stored sign-in with a packaged cover standing in for the downloaded picture: start-up reads it without a request.
    private static void SignIn(EngineHost host)
    {
        var prefs = host.Preferences;
        var picture = host.Resources.RootFolder is { } root ? Path.Combine(root, "Pictures", "1.png") : "";
        prefs.SetString(FBManager.IsLoggedInKey, "true");
        prefs.SetString(FBManager.IdKey, "100000000000001");
        prefs.SetString(FBManager.NameKey, SampleName);
        prefs.SetString(FBManager.AvatarPathKey, picture);
        prefs.SetString(FBManager.AvatarUrlKey, "http://127.0.0.1/social/avatar/100000000000001.png");
        // The service may have started before the sign-in was seeded: let it read the store again.
        var fb = SDKManager.GetSingleton<FBManager>();
        fb.isInit = false;
        fb.Init();
    }
}
