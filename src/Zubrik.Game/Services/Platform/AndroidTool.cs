using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>The operating system's store and package manager, reached through the current activity over the platform bridge.</summary>
public static class AndroidTool
{
    public const string MarketDetails = "market://details?id=";

    /// <summary>Opens the store page of <paramref name="appPkg"/>; <paramref name="marketPkg"/> is accepted and not used. Never throws.</summary>
    public static void Application_link(string appPkg, string marketPkg)
    {
        try
        {
            PlatformBridge.Current.StartViewIntent(new Uri(MarketDetails + appPkg, UriKind.Absolute));
        }
        catch (Exception e)
        {
            Log?.LogWarning("The store page of {Package} was not opened: {Error}", appPkg, e.Message);
        }
    }

    /// <summary>True when a non-system app with package id <paramref name="pkgName"/> is installed; any failure answers false.</summary>
    public static bool InstalledApk(string pkgName)
    {
        try
        {
            foreach (var package in PlatformBridge.Current.GetInstalledPackages(0))
            {
                if (package.IsSystem) continue;
                if (package.packageName == pkgName) return true;
            }
            return false;
        }
        catch (Exception e)
        {
            Log?.LogDebug("The installed apps could not be listed: {Error}", e.Message);
            return false;
        }
    }

    public static void CallVoidFunction(string functionName) => PlatformBridge.Current.CallVoid(functionName);

    public static string? CallStringFunction(string functionName) => PlatformBridge.Current.CallString(functionName);

    private static ILogger? Log => EngineHost.Current?.LoggerFactory.CreateLogger(typeof(AndroidTool).FullName!);
}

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

/// <summary>The entry the game calls for the store and installed apps.</summary>
public static class PlatformTool
{
    /// <summary>The package id of the platform's store app (a setting).</summary>
    public static string MarketPackage => Zubrik.Core.GameConfig.Settings.Store.MarketPackage;

    public static void Application_link(string pkgName, string marketPkg) => AndroidTool.Application_link(pkgName, marketPkg);

    public static bool InstalledApk(string pkgName) => AndroidTool.InstalledApk(pkgName);
}
