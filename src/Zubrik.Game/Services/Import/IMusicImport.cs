using Zubrik.Data;

namespace Zubrik.Services;

/// <summary>Where an import of the player's own audio file stands.</summary>
public enum ImportState
{
    Idle,
    Working,
    Done,
    Failed,
}

/// <summary>
/// One look at the import in progress: <paramref name="Progress"/> from 0 to 1, a message for the
/// player (what is being done, or why it failed), and the song once it is in the list.
/// </summary>
public sealed record ImportStatus(ImportState State, double Progress, string Message, SongData? Song)
{
    public static readonly ImportStatus Idle = new(ImportState.Idle, 0, "", null);
}

/// <summary>
/// The player's own music: imports an audio file in the background (decode, analyse, chart, store)
/// and lists the songs imported so far. The menu polls <see cref="Status"/> each frame; the App
/// provides the implementation, which owns the decoders and the analysis.
/// </summary>
public interface IMusicImport
{
    /// <summary>Starts importing <paramref name="path"/>; false (and nothing started) while another import runs.</summary>
    bool Start(string path);

    /// <summary>The current or last import's state; safe to read from the main thread at any time.</summary>
    ImportStatus Status { get; }

    /// <summary>The imported songs, newest first, as records the song list and the run take like any other.</summary>
    IReadOnlyList<SongData> Songs { get; }

    /// <summary>Forgets an imported song and deletes its stored files; false when it is not one of <see cref="Songs"/>.</summary>
    bool Remove(SongData song);
}

/// <summary>The App's import service for the menu; null where there is none (previews, tools).</summary>
public static class MusicImport
{
    public static IMusicImport? Current { get; set; }
}
