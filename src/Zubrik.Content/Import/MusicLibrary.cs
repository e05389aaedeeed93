using Zubrik.Content.Tables;
using Zubrik.Data;

namespace Zubrik.Content.Import;

/// <summary>
/// The imported songs on disk: "MyMusic" in the data folder with the record list (the song list's
/// record format) and, per song, its audio and its level named by the audio's content hash.
/// Files are written under temporary names and moved into place last, the list after the files,
/// so a failure at any point leaves the library as it was.
/// </summary>
public sealed class MusicLibrary
{
    private const string TempSuffix = ".part";
    private readonly object gate = new();

    public MusicLibrary(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Folder = MyMusicFiles.Folder(dataFolder);
    }

    public string Folder { get; }

    private string ListPath => Path.Combine(Folder, MyMusicFiles.ListFileName);

    /// <summary>The stored records, newest first; an unreadable list reads as empty (and is left for the next write to replace).</summary>
    public IReadOnlyList<SongRecord> Records()
    {
        lock (gate)
        {
            if (!File.Exists(ListPath)) return [];
            try
            {
                return SongRecord.ReadList(File.ReadAllText(ListPath))
                    .Where(r => MyMusicFiles.IsImportedLevel(r.LevelID) && StoredHash(r) is not null)
                    .ToList();
            }
            catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
            {
                return [];
            }
        }
    }

    /// <summary>The record of an earlier import of the same content, or null.</summary>
    public SongRecord? Find(string hash) => Records().FirstOrDefault(r => StoredHash(r) == hash);

    /// <summary>The content hash a record's files are named by, or null when its address is not one the importer makes.</summary>
    public static string? StoredHash(SongRecord record)
    {
        var url = record.SongUrl;
        if (!url.StartsWith(MyMusicFiles.UrlPrefix, StringComparison.Ordinal)) return null;
        var name = url[MyMusicFiles.UrlPrefix.Length..];
        var hash = Path.GetFileNameWithoutExtension(name);
        var ext = Path.GetExtension(name);
        return MyMusicFiles.IsHash(hash) && ext is ".mp3" or ".ogg" or ".wav" ? hash : null;
    }

    /// <summary>The next free level id of the import range.</summary>
    public int NextLevelId()
    {
        var used = Records().Select(r => r.LevelID).DefaultIfEmpty(MyMusicFiles.FirstLevelId).Max();
        var next = used + 1;
        if (next > MyMusicFiles.LastLevelId) throw new ImportRefusedException(ImportMessages.NoRoom);
        return next;
    }

    /// <summary>
    /// Stores a new song: audio, level, then the list with the record first. Any failure removes
    /// what this call wrote and rethrows.
    /// </summary>
    public void Add(SongRecord record, string hash, string audioExtension, byte[] audio, string levelJson)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!MyMusicFiles.IsHash(hash)) throw new ArgumentException("not a content hash", nameof(hash));
        lock (gate)
        {
            Directory.CreateDirectory(Folder);
            var audioPath = Path.Combine(Folder, MyMusicFiles.AudioName(hash, audioExtension));
            var levelPath = Path.Combine(Folder, MyMusicFiles.LevelName(hash));
            var written = new List<string>();
            var placed = new List<string>();
            try
            {
                var records = Records().Where(r => r.LevelID != record.LevelID).Prepend(record).ToList();
                written.Add(WriteTemp(audioPath, audio));
                written.Add(WriteTemp(levelPath, System.Text.Encoding.UTF8.GetBytes(levelJson)));
                var list = WriteTemp(ListPath, System.Text.Encoding.UTF8.GetBytes(SongRecord.ListText(records)));
                written.Add(list);
                File.Move(written[0], audioPath, overwrite: true);
                placed.Add(audioPath);
                File.Move(written[1], levelPath, overwrite: true);
                placed.Add(levelPath);
                File.Move(list, ListPath, overwrite: true);
            }
            catch
            {
                foreach (var f in written.Concat(placed)) TryDelete(f);
                throw;
            }
        }
    }

    /// <summary>Forgets a song (the list first, so a failure later leaves only files nothing names) and deletes its files.</summary>
    public bool Remove(int levelId)
    {
        lock (gate)
        {
            var records = Records().ToList();
            var gone = records.Find(r => r.LevelID == levelId);
            if (gone is null || StoredHash(gone) is not { } hash) return false;
            records.Remove(gone);
            var list = WriteTemp(ListPath, System.Text.Encoding.UTF8.GetBytes(SongRecord.ListText(records)));
            File.Move(list, ListPath, overwrite: true);
            // Files are named by content and a content is imported once, so no other record uses them.
            TryDelete(Path.Combine(Folder, gone.SongUrl[MyMusicFiles.UrlPrefix.Length..]));
            TryDelete(Path.Combine(Folder, MyMusicFiles.LevelName(hash)));
            return true;
        }
    }

    /// <summary>Leftovers of an import that was cut off (a killed process): temporary files only.</summary>
    public void SweepTemporaryFiles()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var f in Directory.EnumerateFiles(Folder, "*" + TempSuffix)) TryDelete(f);
    }

    private static string WriteTemp(string finalPath, byte[] bytes)
    {
        var temp = finalPath + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix;
        using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        {
            s.Write(bytes);
            s.Flush(flushToDisk: true);
        }
        return temp;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
