using Zubrik.Content.Import;
using Zubrik.Content.Tables;
using Zubrik.Data;
using Zubrik.Services;

namespace Zubrik.App.Import;

/// <summary>
/// The App's import of the player's own music: one import at a time on a worker thread (decode,
/// analyse, chart, store), its status published for the menu to poll. Songs are turned into
/// records on the main thread, where the player's best scores are read.
/// </summary>
public sealed class MusicImporter : IMusicImport
{
    private readonly SongImporter importer;
    private readonly ILogger log;
    private readonly object gate = new();
    private ImportStatus status = ImportStatus.Idle;
    private ImportOutcome? finished;
    private List<SongData>? songs;
    private bool running;

    public MusicImporter(string dataFolder, ILogger log)
    {
        importer = new SongImporter(new MusicLibrary(dataFolder));
        this.log = log;
        importer.Library.SweepTemporaryFiles();
    }

    public MusicLibrary Library => importer.Library;

    public bool Start(string path)
    {
        lock (gate)
        {
            if (running) return false;
            running = true;
            finished = null;
            status = new ImportStatus(ImportState.Working, 0, ImportMessages.Decoding, null);
        }
        var thread = new Thread(() => Run(path)) { IsBackground = true, Name = "Music import" };
        thread.Start();
        return true;
    }

    public ImportStatus Status
    {
        get
        {
            lock (gate)
            {
                // The finished song becomes a record here, on the thread that reads it.
                if (finished is { } done)
                {
                    finished = null;
                    songs = null;
                    var song = Songs.FirstOrDefault(s => s.LevelID == done.Record.LevelID);
                    status = new ImportStatus(ImportState.Done, 1, done.Message, song);
                }
                return status;
            }
        }
    }

    public IReadOnlyList<SongData> Songs
    {
        get
        {
            lock (gate)
            {
                return songs ??= ToSongs(importer.Library.Records());
            }
        }
    }

    public bool Remove(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        lock (gate)
        {
            if (running || !MyMusicFiles.IsImportedLevel(song.LevelID)) return false;
            if (!importer.Library.Remove(song.LevelID)) return false;
            songs = null;
            return true;
        }
    }

    /// <summary>Imports on the calling thread; refusals come back as <see cref="ImportRefusedException"/>.</summary>
    public ImportOutcome ImportNow(string path, Action<double, string>? progress) => importer.Import(path, progress);

    /// <summary>A stored record as the game's song record, with the player's values read (main thread).</summary>
    public static SongData ToSong(SongRecord record) => ToSongs([record])[0];

    private static List<SongData> ToSongs(IReadOnlyList<SongRecord> records)
    {
        var list = new List<SongData>();
        if (records.Count > 0) DataRecords.ForEach(SongRecord.ListText(records), e => list.Add(new SongData(e)));
        return list;
    }

    private void Run(string path)
    {
        try
        {
            var outcome = importer.Import(path, (share, what) =>
            {
                lock (gate) status = new ImportStatus(ImportState.Working, share, what, null);
            });
            log.LogInformation("Imported {Song} as level {Level} ({Bpm} BPM, beat {Beat}, reused {Reused})",
                outcome.Record.SongName, outcome.Record.LevelID, outcome.Record.SongBPM, outcome.ClearBeat, outcome.Reused);
            lock (gate) finished = outcome;
        }
        catch (ImportRefusedException e)
        {
            log.LogInformation("Import of a file refused: {Reason} ({Detail})", e.Message, e.InnerException?.Message ?? "");
            lock (gate) status = new ImportStatus(ImportState.Failed, 0, e.Message, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogError(e, "Import failed");
            lock (gate) status = new ImportStatus(ImportState.Failed, 0, ImportMessages.Unreadable, null);
        }
        finally
        {
            lock (gate) running = false;
        }
    }
}
