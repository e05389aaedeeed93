using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>The iOS counterpart: the store's review page by app id; installed apps cannot be asked for.</summary>
public static class IOSTool
{
    public static bool installedApk(string pkgName) => false;

    /// <summary>Opens the store's review page of <paramref name="appid"/> (digits only) from the settings' template. Never throws.</summary>
    public static void Application_link(string appid)
    {
        try
        {
            if (string.IsNullOrEmpty(appid) || !appid.All(char.IsAsciiDigit)) throw new ArgumentException("The app id must be digits.");
            var template = Zubrik.Core.GameConfig.Settings.Store.IosReviewTemplate;
            if (!Zubrik.Core.GameSettingsValidator.IsAddressTemplate(template, httpsOnly: false))
                throw new InvalidOperationException("No review page address is set (Store:IosReviewTemplate).");
            PlatformBridge.Current.OpenUrl(new Uri(template.Replace("{0}", appid, StringComparison.Ordinal), UriKind.Absolute));
        }
        catch (Exception e)
        {
            EngineHost.Current?.LoggerFactory.CreateLogger(typeof(IOSTool).FullName!).LogWarning("The review page of {AppId} was not opened: {Error}", appid, e.Message);
        }
    }
}
