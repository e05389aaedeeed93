using System.Globalization;
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Services;

namespace Zubrik.Scenes;

/// <summary>
/// An import service held in memory for previews and tests: it decodes nothing; a started import
/// stays at work until <see cref="Finish"/> or <see cref="Fail"/> says how it ended.
/// </summary>
internal sealed class PreviewMusicImport : IMusicImport
{
    private readonly List<SongData> songs = new();

    public ImportStatus Status { get; private set; } = ImportStatus.Idle;

    public IReadOnlyList<SongData> Songs => songs;

    /// <summary>Every path a start was asked for, accepted or not.</summary>
    public List<string> Started { get; } = new();

    public List<SongData> Removed { get; } = new();

    public bool Start(string path)
    {
        Started.Add(path);
        if (Status.State == ImportState.Working) return false;
        Status = new ImportStatus(ImportState.Working, 0, "Reading the file", null);
        return true;
    }

    public void Progress(double progress, string message) => Status = new ImportStatus(ImportState.Working, progress, message, null);

    /// <summary>The import ends with <paramref name="song"/> first in the list.</summary>
    public void Finish(SongData song)
    {
        songs.Insert(0, song);
        Status = new ImportStatus(ImportState.Done, 1, "Ready", song);
    }

    public void Fail(string message) => Status = new ImportStatus(ImportState.Failed, 0, message, null);

    public void Add(SongData song) => songs.Add(song);

    public bool Remove(SongData song)
    {
        if (!songs.Remove(song)) return false;
        Removed.Add(song);
        return true;
    }

    /// <summary>A song record as the import would make one: free to play, one normal level.</summary>
    public static SongData Song(int levelId, string name, string artist, float bpm, int seconds = 180)
    {
        string[] fields =
        [
            levelId.ToString(CultureInfo.InvariantCulture), name, artist, SongDifficulty.Normal, SongUnlockType.Coin, "0", "", "3", "", "",
            bpm.ToString(CultureInfo.InvariantCulture), "0", (seconds * 1000).ToString(CultureInfo.InvariantCulture), "", "0", "0", "1",
        ];
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(fields));
        return new SongData(doc.RootElement);
    }
}
