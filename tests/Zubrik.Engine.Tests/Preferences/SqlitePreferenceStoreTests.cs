/*
 * Checks that what is written to a SqlitePreferenceStore comes back with the same value and type
 * once the file has been closed and opened again. Most tests write through one store, dispose of
 * it and read through a second one on the same PreferenceFolder, so the answer has to come from
 * the file. xUnit creates the class anew for each test case, so each case starts with an empty
 * folder.
 */
using Microsoft.Extensions.Logging;

namespace Zubrik.Engine.Tests.Preferences;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly PreferenceFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Ints_survive_reopening(int value)
    {
        using (var store = folder.Open()) store.SetInt("PlayerCoin", value);
        using var reopened = folder.Open();
        // The default 12345 is none of the tested values, so a lost row cannot pass for a stored
        // one. With the usual default, the case 0 would pass even if nothing had been saved.
        Assert.Equal(value, reopened.GetInt("PlayerCoin", 12345));
    }

    // Floats come back bit for bit: signed zero, subnormals, infinities; NaN stays NaN.
    [Theory]
    [InlineData(0x00000000)] // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(unchecked((int)0xFF7FFFFF))] // float.MinValue
    [InlineData(0x00000001)] // float.Epsilon, a subnormal
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    public void Floats_survive_reopening_bit_for_bit(int bits)
    {
        var value = BitConverter.Int32BitsToSingle(bits);
        using (var store = folder.Open())
        {
            // Writing 0.5 first makes the next call an overwrite. If that second write were
            // dropped, 0.5 would come back, whereas a missing entry could look like a correct 0.
            store.SetFloat("PlayerBgmVolume", 0.5f);
            store.SetFloat("PlayerBgmVolume", value);
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("PlayerBgmVolume")));
        }
        using var reopened = folder.Open();
        // Bits are compared because 0 and -0 are equal as floats, so a lost sign would go
        // unnoticed.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("PlayerBgmVolume", 7f)));
    }

    [Fact]
    public void NaN_survives_reopening()
    {
        // SQLite turns a NaN bound as a real number into NULL, so this value needs a test of its
        // own. Only being NaN is checked, not the payload bits.
        using (var store = folder.Open()) store.SetFloat("PlayerSensitivity", BitConverter.Int32BitsToSingle(0x7FC00123));
        using var reopened = folder.Open();
        Assert.True(float.IsNaN(reopened.GetFloat("PlayerSensitivity", 1f)));
        Assert.True(reopened.HasKey("PlayerSensitivity"));
    }

    /// <summary>
    /// The first string of each row only labels the case. Lone surrogates are not valid UTF-16, so
    /// ordinary UTF-8 encoding would replace them, and Unicode normalisation would change the e
    /// followed by U+0301.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "empty", "" },
        { "quotes and SQL", "it's \"quoted\"'); DROP TABLE preference; --" },
        { "NUL inside", "a\0b\0" },
        { "long Unicode", string.Concat(Enumerable.Repeat("Zubrik 🎵 ключ 音楽 é\u0301 مرحبا ", 4000)) },
        { "lone surrogates", "x\uD800y\uDC00z\uDBFF" },
        { "line breaks and tabs", "one\r\ntwo\tthree\n" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_survive_reopening(string name, string text)
    {
        _ = name;
        using (var store = folder.Open()) store.SetString("FBName", text);
        using var reopened = folder.Open();
        Assert.Equal(text, reopened.GetString("FBName", "default"));
    }

    [Theory]
    [InlineData("it's \"quoted\"")]
    [InlineData("'); DELETE FROM preference; --")]
    [InlineData("")]
    [InlineData("ключ 🎵")]
    [InlineData("lone \uD800 surrogate")]
    [InlineData("$key")]
    public void Any_key_is_stored_as_given(string key)
    {
        using (var store = folder.Open())
        {
            // Written first, so that a key executed as SQL, such as the one with DELETE, would
            // take this row with it.
            store.SetInt("neighbour", 1);
            store.SetInt(key, 42);
        }
        using var reopened = folder.Open();
        Assert.Equal(42, reopened.GetInt(key));
        Assert.Equal(1, reopened.GetInt("neighbour"));
        // A longer key must not be found, so a match on the beginning of the key is not enough.
        Assert.False(reopened.HasKey(key + "x"));
    }

    [Fact]
    public void Values_keep_their_type()
    {
        using (var store = folder.Open())
        {
            store.SetInt("i", 3);
            store.SetFloat("f", 3f);
            store.SetString("s", "3");
            store.SetInt("changed", 0);
            store.SetFloat("changed", 0f);
        }
        using var reopened = folder.Open();
        // A getter of the wrong type returns its default and converts nothing: the int 3 read as a
        // float gives 0, not 3.
        Assert.Equal((0f, "x", 3), (reopened.GetFloat("i"), reopened.GetString("i", "x"), reopened.GetInt("i")));
        Assert.Equal((-1, "x", 3f), (reopened.GetInt("f", -1), reopened.GetString("f", "x"), reopened.GetFloat("f")));
        Assert.Equal((-1, -1f, "3"), (reopened.GetInt("s", -1), reopened.GetFloat("s", -1f), reopened.GetString("s")));
        // The last setter decides the type even when the number is the same. The int 0 was
        // replaced by the float 0, so GetInt falls back to -1.
        Assert.Equal((-1, 0f), (reopened.GetInt("changed", -1), reopened.GetFloat("changed", -1f)));
        Assert.True(reopened.HasKey("changed"));
    }

    [Fact]
    public void Deletes_survive_reopening()
    {
        using (var store = folder.Open())
        {
            store.SetInt("kept", 1);
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            // Deleting an absent key must neither throw nor log a warning; the count at the end of
            // the test covers this call too.
            store.DeleteKey("never there");
            Assert.False(store.HasKey("gone"));
        }
        using (var store = folder.Open())
        {
            Assert.Equal((1, false), (store.GetInt("kept"), store.HasKey("gone")));
            store.DeleteAll();
            Assert.False(store.HasKey("kept"));
        }
        using (var store = folder.Open())
        {
            Assert.False(store.HasKey("kept"));
            store.SetInt("after clearing", 5);
        }
        using var reopened = folder.Open();
        Assert.Equal(5, reopened.GetInt("after clearing"));
        Assert.Equal(0, folder.Log.Count(LogLevel.Warning));
    }

    // Each setter is on disk when it returns: a second look at the file sees it while the store is still open.
    [Fact]
    public void A_write_is_in_the_file_before_the_store_closes()
    {
        using var store = folder.Open();
        store.SetInt("PlayerPower", 9);
        store.SetString("FBId", "12");
        store.DeleteKey("FBId");
        // The first store is still open here, so the copy holds only what the setters and the
        // delete had already written.
        using var copy = CopyOfFileNow();
        Assert.Equal(9, copy.GetInt("PlayerPower"));
        Assert.False(copy.HasKey("FBId"));
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        // Two folder levels are missing, so creating only the last one would not do.
        var path = Path.Combine(folder.Root, "deep", "er", "prefs.db");
        using (var store = SqlitePreferenceStore.Open(path, folder.Log, folder.Clock))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("x", 1);
        }
        using var reopened = SqlitePreferenceStore.Open(path, folder.Log, folder.Clock);
        Assert.Equal(1, reopened.GetInt("x"));
    }

    [Fact]
    public void The_host_disposes_the_store_and_later_changes_are_not_saved()
    {
        var store = folder.Open();
        // Disposing of the host at the end of this statement also closes the store it was given,
        // although the test opened it.
        using (new TestHostBuilder().Preferences(store).Build())
            Zubrik.Engine.Preferences.SetInt("PlayerStar", 17);
        // A closed store still takes the change in memory and logs a warning: it reads back 18,
        // while the file keeps 17.
        store.SetInt("PlayerStar", 18);
        Assert.Equal(18, store.GetInt("PlayerStar"));
        Assert.Contains(folder.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("after the store was closed"));
        using var reopened = folder.Open();
        Assert.Equal(17, reopened.GetInt("PlayerStar"));
    }

    // The file must stay with its one writer, so its state is read from a byte copy taken now.
    private SqlitePreferenceStore CopyOfFileNow()
    {
        // Lies inside the test's folder, so it is deleted along with it. In write-ahead logging,
        // recent commits may exist only in the -wal file, so that is copied too, under the name
        // SQLite expects beside the database.
        var copyFolder = Path.Combine(folder.Root, "copy");
        Directory.CreateDirectory(copyFolder);
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(folder.FilePath + suffix))
                CopyShared(folder.FilePath + suffix, Path.Combine(copyFolder, "prefs.db" + suffix));
        return SqlitePreferenceStore.Open(Path.Combine(copyFolder, "prefs.db"), folder.Log, folder.Clock);
    }

    private static void CopyShared(string from, string to)
    {
        // The store has the file open for writing, so on Windows a narrower sharing mode would
        // make this open fail.
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var target = File.Create(to);
        source.CopyTo(target);
    }
}
