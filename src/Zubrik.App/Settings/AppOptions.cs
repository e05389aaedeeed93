namespace Zubrik.App.Settings;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

public enum AutoplayKind { Perfect, Cool, MissAt }

/// <summary>
/// How the bot plays: every landing perfect, every landing cool, or perfect except a miss at each
/// hop of <see cref="MissAt"/> (1 for the first hop of the run, in rising order).
/// </summary>
public readonly record struct AutoplayMode
{
    private readonly int[]? missAt;

    public AutoplayMode(AutoplayKind kind, params int[] missAt)
    {
        Kind = kind;
        this.missAt = missAt.Length == 0 ? null : (int[])missAt.Clone();
    }

    public AutoplayKind Kind { get; }

    public IReadOnlyList<int> MissAt => missAt ?? [];

    public bool Equals(AutoplayMode other) => Kind == other.Kind && MissAt.SequenceEqual(other.MissAt);

    public override int GetHashCode() => MissAt.Aggregate((int)Kind, HashCode.Combine);

    public override string ToString() => Kind switch
    {
        AutoplayKind.Perfect => "perfect",
        AutoplayKind.Cool => "cool",
        _ => "miss-at:" + string.Join(',', MissAt.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))),
    };
}

/// <summary>What the bot does when the run offers a revival.</summary>
public enum ReviveChoice
{
    /// <summary>Declines at once, so a death ends the run.</summary>
    Decline,
    /// <summary>Pays with coins; without enough coins it declines.</summary>
    Coins,
    /// <summary>Watches the rewarded video to its end; a video that gives no reward leads to a decline.</summary>
    Video,
}

/// <summary>The executable's own options, after settings, environment and command line were merged and checked.</summary>
public sealed record AppOptions
{
    public const int DefaultFps = 60;

    /// <summary>The data folder given by --data-dir (full path), or null for the platform's.</summary>
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public WindowSize? Windowed { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The song to go straight into, or null.</summary>
    public string? Play { get; init; }

    /// <summary>One of the song list's difficulty values; "normal" when not given.</summary>
    public string Difficulty { get; init; } = Zubrik.Core.SongDifficulty.Normal;
    public AutoplayMode? Autoplay { get; init; }

    /// <summary>What the bot does with a revive offer, or null when not given (it declines).</summary>
    public ReviveChoice? Revive { get; init; }
    public bool Headless { get; init; }
    public int Fps { get; init; } = DefaultFps;

    /// <summary>Full path of the run report to write, or null.</summary>
    public string? Report { get; init; }

    /// <summary>Full path of the screenshot to save, or null.</summary>
    public string? Screenshot { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public bool Bench { get; init; }

    /// <summary>The graphics quality for this run only (--quality), or null for the player's stored choice.</summary>
    public Zubrik.Gameplay.QualityLevel? Quality { get; init; }
    public string? Preview { get; init; }

    /// <summary>Full path of the script to follow (--script), or null.</summary>
    public string? Script { get; init; }

    /// <summary>Full path of the player's audio file to import and play (--import), or null.</summary>
    public string? Import { get; init; }

    /// <summary>A run starts straight away: a song named by --play or imported by --import.</summary>
    public bool StartsRun => Play is not null || Import is not null;

    /// <summary>The audio offset for this run in milliseconds (--audio-offset), or null for none.</summary>
    public double? AudioOffsetMs { get; init; }

    /// <summary>
    /// The content folder the embedded server publishes (App:ContentSource, full path), or null for
    /// the content/ shipped beside the executable. For a packager who ships it elsewhere.
    /// </summary>
    public string? ContentSource { get; init; }

    /// <summary>Print the stored profile and exit (--profile).</summary>
    public bool Profile { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>The settings file that was read.</summary>
    public string SettingsFile { get; init; } = "";
}
