/*
 * Damages, locks or size-limits the preference file and checks what the store does about it. Most
 * tests prepare the file with MakeDamaged or Seed, open the store through the shared folder
 * helper, and then open it again to see what really reached the disk. Values from Seeded are fixed
 * by their key, so a recovered row can be told from an altered one. Fingerprints taken before
 * opening show whether a file was moved or left alone without a change. The folder's log is
 * checked too, because the player should be warned once and not over and over.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Zubrik.Engine.Tests.Preferences;

public sealed class PreferenceFaultTests : IDisposable
{
    /// <summary>
    /// Together with the 300-character values this must fill at least five table pages, which
    /// OverwriteMiddleTableLeaf insists on.
    /// </summary>
    private const int SeededRows = 200;
    private readonly PreferenceFolder folder = new();
    private readonly ITestOutputHelper output;

    public PreferenceFaultTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // Written out here so that the store's messages are also there when a test has failed.
        foreach (var (level, message) in folder.Log.Entries) output.WriteLine($"{level}: {message}");
        folder.Dispose();
    }

    /// <summary>
    /// The flag says whether the old file must be put aside. Only the zero-length file is not:
    /// SQLite takes it for a new, empty database, so there is nothing to keep and nothing to warn
    /// about.
    /// </summary>
    [Theory]
    [InlineData("garbage bytes", true)]
    [InlineData("text file", true)]
    [InlineData("zero-length file", false)]
    [InlineData("folder in its place", true)]
    [InlineData("truncated to half", true)]
    [InlineData("truncated inside the header", true)]
    [InlineData("corrupt page", true)]
    [InlineData("corrupt header", true)]
    [InlineData("another database", true)]
    [InlineData("newer layout", true)]
    [InlineData("table missing", true)]
    [InlineData("key index out of step with its table", true)]
    public void A_damaged_file_is_kept_aside_and_a_new_one_started(string damage, bool keptAside)
    {
        MakeDamaged(damage);
        // Must come before opening, which moves the damaged file away and puts a new one at this
        // path.
        var before = Fingerprint(folder.FilePath);
        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent);
            // Whatever was recovered is right; nothing comes back altered.
            foreach (var (key, value) in Seeded())
                Assert.True(!store.HasKey(key) || store.GetString(key) == value, key);
            // Shows that the new file takes writes; the reopening below reads the 7 back.
            store.SetInt("PlayerCoin", 7);
            if (keptAside)
            {
                Assert.Equal(folder.FilePath + ".damaged-20260517-093005", store.DamagedCopyPath);
                Assert.Equal(before, Fingerprint(store.DamagedCopyPath!));
                Assert.Single(folder.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
            }
            else
            {
                Assert.Null(store.DamagedCopyPath);
                Assert.DoesNotContain(folder.Others(), n => n.Contains("damaged"));
                Assert.Equal(0, folder.Log.Count(LogLevel.Warning));
            }
        }
        // Drops the first opening's warning, so the count below covers the second opening alone,
        // which must find a sound file.
        folder.Log.Clear();
        using var reopened = folder.Open();
        Assert.Equal((7, (string?)null, 0), (reopened.GetInt("PlayerCoin"), reopened.DamagedCopyPath, folder.Log.Count(LogLevel.Warning)));
    }

    [Fact]
    public void A_corrupt_page_loses_only_the_rows_on_it()
    {
        MakeDamaged("corrupt page");
        using (var store = folder.Open())
        {
            // "lost" matches no seeded value, so a missing row is not counted as recovered.
            var recovered = Seeded().Count(kv => store.GetString(kv.Key, "lost") == kv.Value);
            output.WriteLine($"recovered {recovered} of {SeededRows} rows");
            // Between 160 and 199 rows: the upper end leaves out 200, so the test fails if the
            // damage hit no row at all.
            Assert.InRange(recovered, SeededRows - 40, SeededRows - 1);
            Assert.All(Seeded(), kv => Assert.True(!store.HasKey(kv.Key) || store.GetString(kv.Key) == kv.Value));
        }
        // Opening again proves that the recovered rows were written to the new file and not just
        // held in memory.
        using var reopened = folder.Open();
        Assert.InRange(Seeded().Count(kv => reopened.GetString(kv.Key) == kv.Value), SeededRows - 40, SeededRows - 1);
    }

    [Fact]
    public void Each_damaged_copy_gets_a_name_of_its_own()
    {
        File.WriteAllText(folder.FilePath, "first");
        folder.Open().Dispose();
        // Overwrites the new database that the first opening left here. Both copies get the same
        // time in their names, so the second needs the "-2" to leave the first one alone.
        File.WriteAllText(folder.FilePath, "second");
        using var store = folder.Open();
        Assert.Equal(folder.FilePath + ".damaged-20260517-093005-2", store.DamagedCopyPath);
        Assert.Equal("first", File.ReadAllText(folder.FilePath + ".damaged-20260517-093005"));
        Assert.Equal("second", File.ReadAllText(store.DamagedCopyPath!));
    }

    // A journal left beside a damaged file belongs to it; next to the new file it would be replayed into it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_damaged_files_journal_goes_aside_with_it(bool realJournal)
    {
        if (realJournal) MakeForeignDatabaseWithJournal();
        else
        {
            File.WriteAllText(folder.FilePath, "not a database");
            File.WriteAllText(folder.FilePath + "-wal", "its journal");
        }
        // Both files are read before opening, and both must turn up unchanged under the damaged
        // copy's name.
        var before = (Fingerprint(folder.FilePath), Fingerprint(folder.FilePath + "-wal"));
        using (var store = folder.Open())
        {
            Assert.Equal(before, (Fingerprint(store.DamagedCopyPath!), Fingerprint(store.DamagedCopyPath + "-wal")));
            store.SetInt("PlayerCoin", 3);
        }
        using var reopened = folder.Open();
        // Had the old journal stayed beside the new file, this value or the file itself could have
        // been spoiled on reopening.
        Assert.Equal((3, (string?)null), (reopened.GetInt("PlayerCoin"), reopened.DamagedCopyPath));
    }

    // Another program's database in WAL mode, with its last changes still only in its WAL.
    private void MakeForeignDatabaseWithJournal()
    {
        var source = Path.Combine(folder.Root, "source.db");
        using var connection = new SqliteConnection($"Data Source={source};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Automatic checkpoints are turned off so that the row stays in the WAL and is not moved
        // into the main file.
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE scores (name TEXT); INSERT INTO scores VALUES ('a');";
        command.ExecuteNonQuery();
        // Copied while the connection is still open, because closing the last connection would
        // fold the WAL into the database and delete it. Sharing for reading and writing is needed
        // since SQLite has the files open.
        foreach (var suffix in new[] { "", "-wal" })
        {
            using var from = new FileStream(source + suffix, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var to = File.Create(folder.FilePath + suffix);
            from.CopyTo(to);
        }
        // Makes sure there is a journal to move; with an empty one the test would prove little.
        Assert.True(new FileInfo(folder.FilePath + "-wal").Length > 0);
    }

    [Fact]
    public void Rows_that_hold_no_valid_value_are_skipped_and_the_file_kept()
    {
        Seed();
        // Changed by SQL, past the store's own setters. One row gets a kind the store does not
        // accept, the other a text that does not fit its kind.
        Sql(folder.FilePath, "UPDATE preference SET kind = 259 WHERE key = 'song003LevelScore';" +
                             "UPDATE preference SET kind = 1, value = 'x' WHERE key = 'song004LevelScore';");
        using var store = folder.Open();
        Assert.Equal((false, false), (store.HasKey("song003LevelScore"), store.HasKey("song004LevelScore")));
        // The other 198 rows must still read correctly, and two bad rows are no reason to put the
        // file aside.
        Assert.Equal(SeededRows - 2, Seeded().Count(kv => store.GetString(kv.Key) == kv.Value));
        Assert.Null(store.DamagedCopyPath);
        Assert.Single(folder.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Skipped 2 rows"));
    }

    [Fact]
    public void A_file_held_by_another_process_is_left_alone_and_the_run_keeps_changes_in_memory()
    {
        // Closed again before the child starts, so that the child can take the file.
        using (var store = folder.Open()) store.SetInt("PlayerCoin", 250);
        using var holder = PrefsProbe.Start("hold", folder.FilePath);
        try
        {
            // Waits until the child really has the file; otherwise the store below might get it
            // first.
            Assert.Equal("ready", holder.StandardOutput.ReadLine());
            var before = Fingerprint(folder.FilePath);
            var others = folder.Others();
            using (var store = folder.Open())
            {
                Assert.False(store.IsPersistent);
                // The store starts empty in memory, so the coin count reads 0 and not the 250 in
                // the file.
                Assert.Equal(0, store.GetInt("PlayerCoin"));
                store.SetInt("PlayerCoin", 1);
                store.SetString("FBName", "x");
                // Setting, deleting everything and setting again all have to work without a file.
                store.DeleteAll();
                store.SetInt("PlayerCoin", 2);
                Assert.Equal(2, store.GetInt("PlayerCoin"));
            }
            Assert.Single(folder.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("in use by another process"));
            // One warning for the whole run, not one for each change.
            Assert.Equal(1, folder.Log.Count(LogLevel.Warning));
            // Compared while the child still has the file: neither its bytes nor the files beside
            // it may have changed.
            Assert.Equal(before, Fingerprint(folder.FilePath));
            Assert.Equal(others, folder.Others());
        }
        finally
        {
            // The end of its input is the child's signal to stop. This runs after a failed check
            // too, so no child is left behind to block the folder.
            holder.StandardInput.Close();
            if (!holder.WaitForExit(10_000)) holder.Kill();
        }
        using var after = folder.Open();
        Assert.Equal(250, after.GetInt("PlayerCoin"));
    }

    [Fact]
    public void A_failed_write_is_kept_and_written_with_the_next_change()
    {
        var big = new string('z', 200_000);
        using (var store = folder.Open())
        {
            store.SetInt("PlayerCoin", 1);
            // The limit makes writes that need more room fail, which stands for a full disk.
            store.LimitFileSize(1);
            store.SetString("big", big);
            store.SetInt("PlayerCoin", 2);
            // Both values read back although the text could not be saved: the store answers from
            // memory.
            Assert.Equal((big, 2), (store.GetString("big"), store.GetInt("PlayerCoin")));
            // Two changes were made under the limit, but the failure is logged once.
            Assert.Equal(1, folder.Log.Count(LogLevel.Error));
            store.LimitFileSize(100_000);
            // With room again, this small change also carries the held ones to the file.
            store.SetInt("PlayerPower", 5);
            store.SetString("held until closing", "y");
            store.LimitFileSize(1);
            // Fails like the first one, but no change follows after the limit is raised, so only
            // closing the store can save it.
            store.SetString("big2", big);
            store.LimitFileSize(100_000);
        }
        using var reopened = folder.Open();
        Assert.Equal((big, 2, 5, big), (reopened.GetString("big"), reopened.GetInt("PlayerCoin"), reopened.GetInt("PlayerPower"), reopened.GetString("big2")));
    }

    /// <summary>
    /// Row 27, for example, has the key song027LevelScore and the value "27:" followed by 300 times
    /// "b", as 27 % 26 is 1.
    /// </summary>
    internal static IEnumerable<KeyValuePair<string, string>> Seeded() =>
        Enumerable.Range(0, SeededRows).Select(i => KeyValuePair.Create($"song{i:000}LevelScore", $"{i}:" + new string((char)('a' + i % 26), 300)));

    private void Seed()
    {
        using var store = folder.Open();
        foreach (var (key, value) in Seeded()) store.SetString(key, value);
    }

    /// <summary>
    /// Leaves a file at the store's path that is broken in the named way. Cases that call Seed
    /// start from a sound file whose store is closed again before its bytes are changed. An unknown
    /// name throws, so a misspelt case cannot pass unnoticed.
    /// </summary>
    private void MakeDamaged(string damage)
    {
        var path = folder.FilePath;
        switch (damage)
        {
            case "garbage bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(5).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "text file":
                File.WriteAllText(path, "PlayerCoin=100\n");
                break;
            case "zero-length file":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "folder in its place":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            case "truncated to half":
                Seed();
                using (var f = File.OpenWrite(path)) f.SetLength(f.Length / 2);
                break;
            case "truncated inside the header":
                Seed();
                // SQLite's header is 100 bytes long, so 50 cuts it in the middle.
                using (var f = File.OpenWrite(path)) f.SetLength(50);
                break;
            case "corrupt page":
                Seed();
                OverwriteMiddleTableLeaf(path);
                break;
            case "corrupt header":
                Seed();
                using (var f = File.OpenWrite(path))
                {
                    // Offset 16 of the header holds the page size; 0x1234 is 4660, which is not a
                    // power of two and so not allowed.
                    f.Position = 16;
                    f.Write(new byte[] { 0x12, 0x34 });
                }
                break;
            case "another database":
                // A sound SQLite file, but without the preference table.
                Sql(path, "CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "newer layout":
                Seed();
                // The rows stay intact; only the version number in the header changes.
                Sql(path, "PRAGMA user_version = 9;");
                break;
            case "key index out of step with its table":
                Seed();
                RenameKeyInTable(path, "song100LevelScore", "song100LevelScorf");
                break;
            case "table missing":
                Seed();
                Sql(path, "ALTER TABLE preference RENAME TO old;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    // Changes a key where the table stores it but not in the key index: every page stays well formed.
    private static void RenameKeyInTable(string path, string key, string replacement)
    {
        var bytes = File.ReadAllBytes(path);
        // The page size is stored high byte first: 0x10 0x00 gives 4096.
        var pageSize = bytes[16] << 8 | bytes[17];
        var from = Encoding.UTF8.GetBytes(key);
        var hits = 0;
        // Page 0 is left out because the file header comes first there, so its type byte is not at
        // the start.
        for (var page = 1; page < bytes.Length / pageSize; page++)
        {
            // 0x0D marks a leaf of a table. Index leaves have another type, so the key's copy in
            // the index keeps the old name.
            if (bytes[page * pageSize] != 0x0D) continue;
            var at = bytes.AsSpan(page * pageSize, pageSize).IndexOf(from);
            if (at < 0) continue;
            // Works only because both names are equally long; another length would shift the rest
            // of the record.
            Encoding.UTF8.GetBytes(replacement).CopyTo(bytes, page * pageSize + at);
            hits++;
        }
        Assert.Equal(1, hits);
        File.WriteAllBytes(path, bytes);
    }

    // Fills one leaf page of the preference table (page type 0x0D) with junk.
    internal static void OverwriteMiddleTableLeaf(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The size 65536 does not fit in two bytes, and SQLite writes it as 1.
        var pageSize = (bytes[16] << 8 | bytes[17]) is var s && s == 1 ? 65536 : bytes[16] << 8 | bytes[17];
        // The list holds page numbers counted from 0, without the first page.
        var leaves = Enumerable.Range(1, bytes.Length / pageSize - 1).Where(p => bytes[p * pageSize] == 0x0D).ToList();
        Assert.True(leaves.Count >= 5, "the seeded file has too few table pages");
        // Takes the leaf in the middle, for example index 7 of 15, and overwrites it whole with
        // its own header, so none of its rows can be read while the pages around it stay good.
        Array.Fill(bytes, (byte)0x55, leaves[leaves.Count / 2] * pageSize, pageSize);
        File.WriteAllBytes(path, bytes);
    }

    private static void Sql(string path, string sql)
    {
        // Without pooling, disposing really closes the file, so it is free for the store or for
        // direct byte changes.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives files a hash of their content. A folder is described by the sorted names of its
    /// entries, such as "folder:inside.txt", so a change inside one of those entries would not
    /// show.
    /// </summary>
    private static string Fingerprint(string path)
    {
        if (Directory.Exists(path))
            return "folder:" + string.Join(",", Directory.EnumerateFileSystemEntries(path).Select(Path.GetFileName).Order());
        return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
    }
}
