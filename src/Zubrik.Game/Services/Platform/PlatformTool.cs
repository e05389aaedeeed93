namespace Zubrik.Services;

/// <summary>The entry the game calls for the store and installed apps.</summary>
public static class PlatformTool
{
    /// <summary>The package id of the platform's store app (a setting).</summary>
    public static string MarketPackage => Zubrik.Core.GameConfig.Settings.Store.MarketPackage;

    public static void Application_link(string pkgName, string marketPkg) => AndroidTool.Application_link(pkgName, marketPkg);

    public static bool InstalledApk(string pkgName) => AndroidTool.InstalledApk(pkgName);
}
