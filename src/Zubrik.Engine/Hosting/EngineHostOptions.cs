namespace Zubrik.Engine;

/// <summary>What an <see cref="EngineHost"/> is built from.</summary>
public sealed class EngineHostOptions
{
    /// <summary>The platform; headless at 60 frames per second when not given.</summary>
    public IBackend? Backend { get; init; }

    /// <summary>The preference store; in memory when not given. The host disposes it.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The folder of packaged resources (assets/), or null.</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>The persistent data folder, or null when nothing is written to disk.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The wall clock; the machine's when not given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Where logs go; nowhere when not given.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }
}
