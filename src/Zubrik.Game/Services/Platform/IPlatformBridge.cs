namespace Zubrik.Services;

/// <summary>
/// What the game asks of the operating system, in the terms of the phone's current activity:
/// a view intent on an address, the package manager's list, and named no-argument methods.
/// Each platform answers it in its own way; the desktop has no activity and opens addresses in the browser.
/// </summary>
public interface IPlatformBridge
{
    /// <summary>Starts an ACTION_VIEW intent on <paramref name="uri"/> from the current activity.</summary>
    void StartViewIntent(Uri uri);

    /// <summary>The package manager's installed packages, queried with <paramref name="flags"/>.</summary>
    IReadOnlyList<InstalledPackage> GetInstalledPackages(int flags);

    /// <summary>Calls the named no-argument method of the current activity.</summary>
    void CallVoid(string functionName);

    /// <summary>Calls the named no-argument method of the current activity and returns its text.</summary>
    string? CallString(string functionName);

    /// <summary>Opens an address with the system (the iOS store's address scheme, or a web page).</summary>
    void OpenUrl(Uri url);
}
