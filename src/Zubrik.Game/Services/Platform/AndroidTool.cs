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
