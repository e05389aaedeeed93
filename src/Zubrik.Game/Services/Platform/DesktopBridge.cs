using Zubrik.Core;

namespace Zubrik.Services;

/// <summary>
/// The desktop's side of the platform bridge: a store intent ("market://details?id=…") becomes the
/// store's web page from the settings' template, opened in the browser; no app is installed in
/// the phone's sense; there is no activity to call.
/// </summary>
public sealed class DesktopBridge(IUrlOpener opener) : IPlatformBridge
{
    public const string MarketScheme = "market";

    public void StartViewIntent(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (uri.IsAbsoluteUri && uri.Scheme == MarketScheme && uri.Host == "details")
        {
            opener.Open(StorePage(PackageOf(uri)));
            return;
        }
        OpenUrl(uri);
    }

    public IReadOnlyList<InstalledPackage> GetInstalledPackages(int flags) => [];

    public void CallVoid(string functionName) => throw new PlatformNotSupportedException($"There is no activity to call {functionName} on.");

    public string? CallString(string functionName) => throw new PlatformNotSupportedException($"There is no activity to call {functionName} on.");

    public void OpenUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!BrowserAddress.IsOpenable(url))
            throw new ArgumentException("Only https addresses (or http on this computer) are opened on the desktop.", nameof(url));
        opener.Open(url);
    }

    /// <summary>The store's web page of <paramref name="packageId"/>; the id must be a package id, so it cannot change the address's shape.</summary>
    public static Uri StorePage(string packageId)
    {
        if (!GameSettingsValidator.IsPackageName(packageId))
            throw new ArgumentException("The store link's id is not a package id.", nameof(packageId));
        var template = GameConfig.Settings.Store.StorePageTemplate;
        if (!GameSettingsValidator.IsAddressTemplate(template, httpsOnly: true))
            throw new InvalidOperationException("No store page address is set (Store:StorePageTemplate).");
        return new Uri(template.Replace("{0}", packageId, StringComparison.Ordinal), UriKind.Absolute);
    }

    // Exactly "?id=<package>": anything more is refused by the package check.
    private static string PackageOf(Uri uri) =>
        uri.Query.StartsWith("?id=", StringComparison.Ordinal) ? Uri.UnescapeDataString(uri.Query[4..]) : "";
}
