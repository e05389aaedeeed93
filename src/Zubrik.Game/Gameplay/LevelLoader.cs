using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// One load of one level into a note list. Booms are dropped, notes too close to the last kept
/// one are dropped (a star moves onto the previous note), and of the close notes, a counter that
/// runs over the whole level keeps six and drops six in turn.
/// </summary>
public sealed class LevelLoader
{
    private const float TooClose = 0.3f;
    private const float Close = 0.55f;

    private readonly List<NoteData> noteList;
    private readonly float tooCloseSeconds;
    private readonly float closeSeconds;
    private NoteData curData;
    private int count;

    /// <summary>Clears <paramref name="noteList"/> and starts a load at the song's tempo.</summary>
    public LevelLoader(List<NoteData> noteList, float songBpm)
    {
        ArgumentNullException.ThrowIfNull(noteList);
        if (!float.IsFinite(songBpm) || songBpm <= 0f)
            throw new ArgumentOutOfRangeException(nameof(songBpm), songBpm, "The tempo must be a positive number of beats per minute.");
        this.noteList = noteList;
        var beat = 60f / songBpm;
        tooCloseSeconds = beat * TooClose;
        closeSeconds = beat * Close;
        noteList.Clear();
        curData = default;
        count = 0;
    }

    /// <summary>The list the notes go to.</summary>
    public List<NoteData> NoteList => noteList;

    /// <summary>Reads one element of a level file into the note list; a value that does not parse throws.</summary>
    public void InitData(JsonElement data) => InitData(new NoteData(data));

    /// <summary>The loader's step for one note already read.</summary>
    public void InitData(NoteData note)
    {
        if (curData.Equals(default)) curData = note;
        if (note.Type == NoteType.Boom) return;
        if (note.Time == curData.Time)
        {
            noteList.Add(note);
            return;
        }

        var gap = (float)((long)note.Time - curData.Time) * 0.001f;
        if (gap < tooCloseSeconds)
        {
            if (note.Type != NoteType.Star) return;
            if (noteList.Count > 0)
            {
                var last = noteList[^1];
                last.SetType(NoteType.Star);
                noteList[^1] = last;
            }
            else
            {
                // Only after a leading Boom: no earlier note can take the star, so this one keeps it.
                noteList.Add(note);
                curData = note;
            }
            return;
        }

        if (gap < closeSeconds && note.Type != NoteType.Star)
        {
            if (count < 6)
            {
                noteList.Add(note);
                curData = note;
            }
            count = (count + 1) % 12;
            return;
        }

        noteList.Add(note);
        curData = note;
    }

    /// <summary>
    /// Finds and loads a song's level at its tempo: the packaged level first, then the downloaded file (which is
    /// deleted when damaged, keeping the notes read before the fault). A missing level leaves the list empty.
    /// </summary>
    public static LevelSource LoadLevel(SongData song, List<NoteData> noteList)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (!MyMusicFiles.IsImported(song)) return LoadLevel(song.SongName, song.SongBPM, noteList);
        // An imported level is plain text the importer wrote; a damaged one stays for the player to remove.
        var loader = new LevelLoader(noteList, song.SongBPM);
        if (EngineHost.RequireCurrent().DataFolder is null) return LevelSource.None;
        var file = MyMusicFiles.LevelPath(song);
        if (!File.Exists(file)) return LevelSource.None;
        try
        {
            DataRecords.ForEach(File.ReadAllText(file), loader.InitData);
        }
        catch (Exception e) when (e is DataFileException or IOException)
        {
            EngineHost.RequireCurrent().LoggerFactory.CreateLogger("Zubrik.Gameplay.LevelLoader")?.LogError("Imported level {File} is damaged: {Reason}", file, e.Message);
        }
        return LevelSource.Downloaded;
    }

    /// <inheritdoc cref="LoadLevel(SongData, List{NoteData})"/>
    public static LevelSource LoadLevel(string songName, float songBpm, List<NoteData> noteList)
    {
        var loader = new LevelLoader(noteList, songBpm);
        var host = EngineHost.RequireCurrent();
        var log = host.LoggerFactory.CreateLogger("Zubrik.Gameplay.LevelLoader") ?? NullLogger.Instance;

        var resource = GameFiles.PackagedLevelResource(songName);
        if (host.Resources.Resolve<TextAsset>(resource) is not null)
        {
            try
            {
                DataManager.LoadResourDataDecrypt(resource, loader.InitData);
            }
            catch (Exception e) when (e is DataFileException or IOException or InvalidOperationException)
            {
                // A damaged packaged level is a build fault; the run goes on with the notes read so far.
                log.LogError("Packaged level {Resource} is damaged: {Reason}", resource, e.Message);
            }
            return LevelSource.Packaged;
        }

        // A host without a data folder has downloaded nothing.
        if (host.DataFolder is null) return LevelSource.None;
        var file = GameFiles.DownloadedLevelPath(songName);
        if (!File.Exists(file)) return LevelSource.None;
        DataManager.LoadDecryptDataFromPath(file, loader.InitData);
        return LevelSource.Downloaded;
    }
}
