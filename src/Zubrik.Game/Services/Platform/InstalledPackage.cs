namespace Zubrik.Services;

/// <summary>One installed app as the package manager lists it.</summary>
public readonly record struct InstalledPackage(string packageName, int flags)
{
    /// <summary>The application flag of apps that come with the system.</summary>
    public const int FLAG_SYSTEM = 1;

    public bool IsSystem => (flags & FLAG_SYSTEM) != 0;
}
