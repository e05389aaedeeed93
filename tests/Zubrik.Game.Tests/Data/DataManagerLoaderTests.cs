/*
 * Checks the static loaders that read a JSON file and hand its records one by one to a callback.
 * Failure is treated differently by origin: a downloaded file makes the loader return false and is
 * deleted when its content or the callback fails, while a packaged resource raises an exception
 * and stays in place. Each test writes its file through a TestWorld, runs a loader, and compares
 * the records delivered or the state of the file afterwards.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Tests;

namespace Zubrik.Data.Tests;

public class DataManagerLoaderTests
{
    /// <summary>
    /// Takes the loader call as a delegate, so that one collecting callback serves the different
    /// packaged loaders. The result is each record's text in the order delivered.
    /// </summary>
    private static List<string> Collect(Action<Action<JsonElement>> load)
    {
        var seen = new List<string>();
        load(e => seen.Add(DataRecords.TextOf(e)));
        return seen;
    }

    [Fact]
    public void A_downloaded_file_delivers_every_record_and_is_kept()
    {
        using var world = new TestWorld();
        var path = world.WriteData("GameData/list.json", TestWorld.Encrypt("[\"a\", 2, \"c\"]"));
        var seen = new List<string>();
        Assert.True(DataManager.LoadDecryptDataFromPath(path, e => seen.Add(DataRecords.TextOf(e))));
        // The unquoted number arrives as the text "2": TextOf gives strings and numbers alike as
        // text.
        Assert.Equal(["a", "2", "c"], seen);
        Assert.True(File.Exists(path));
    }

    public static TheoryData<string> DamagedFiles()
    {
        // The rows are built before any test has made its world, and encrypting them needs the key
        // and vector.
        TestWorld.Configure();
        var good = TestWorld.Encrypt("[\"first record\", \"second record\"]");
        var flipped = Convert.FromBase64String(good);
        // The 17th byte from the end closes the last block but one, and CBC carries its change to
        // the last byte of the final block. The 33 characters of JSON leave 15 padding bytes of
        // value 0x0F; the last becomes 0x5A, or 90, more than a block can hold.
        flipped[^17] ^= 0x55; // lands on the padding of the last block
        return new TheoryData<string>
        {
            good[..^1],                                                    // Base64 cut short
            AESUtils.AESEncrypt("[\"a\",\"b\"]", "WrongWrongWrongWrongWrongWrong00"), // wrong key
            Convert.ToBase64String(flipped),                               // bad padding
            TestWorld.Encrypt("\"just a string\""),                        // JSON that is not a list
            TestWorld.Encrypt("42"),
            TestWorld.Encrypt("[\"a\", \"b\""),                            // JSON cut short
            TestWorld.Encrypt("[\"a\", \"\\ud800\"]"),                      // a lone surrogate escape
            "",
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_downloaded_file_is_deleted_without_an_error(string content)
    {
        using var world = new TestWorld();
        var path = world.WriteData("GameData/list.json", content);
        // The callback accepts anything, so a false result can only come from the file's content.
        Assert.False(DataManager.LoadDecryptDataFromPath(path, _ => { }));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_callback_failure_keeps_the_earlier_records_and_deletes_the_file()
    {
        using var world = new TestWorld();
        var path = world.WriteData("Level/x-hard.json", TestWorld.Encrypt("[1, 2, 3, 4]"));
        var seen = new List<string>();
        var ok = DataManager.LoadDecryptDataFromPath(path, e =>
        {
            // Two records have been stored by the time the third arrives, so the failure falls in
            // the middle of the list.
            if (seen.Count == 2) throw new InvalidOperationException("third record refused");
            seen.Add(DataRecords.TextOf(e));
        });
        Assert.False(ok);
        // Records are delivered as they are read and not taken back. A caller that gets false may
        // already hold some of them and has to discard them itself if it wants all or nothing.
        Assert.Equal(["1", "2"], seen);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_missing_downloaded_file_is_reported_as_not_loaded()
    {
        using var world = new TestWorld();
        Assert.False(DataManager.LoadDecryptDataFromPath(Path.Combine(world.DataFolder, "none.json"), _ => Assert.Fail("no records")));
    }

    [Fact]
    public void An_unset_key_leaves_the_downloaded_file_alone()
    {
        using var world = new TestWorld();
        var path = world.WriteData("GameData/list.json", TestWorld.Encrypt("[1]"));
        // Sets a vector but no key, and only after the file was encrypted. Without a key the
        // content cannot be judged, so a configuration mistake must not cost the player a good
        // download.
        GameConfig.Configure(new GameSettings { DataFiles = new() { DefaultVector = TestWorld.VectorHex } });
        Assert.False(DataManager.LoadDecryptDataFromPath(path, _ => { }));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_top_level_object_gives_its_member_values_in_order()
    {
        using var world = new TestWorld();
        // The names are in reverse alphabetical order to show that values come in document order;
        // the names themselves are not delivered. Loaders take the resource path without ".json".
        world.WriteAsset("GameData/Table.json", "{\"z\": \"first\", \"a\": \"second\"}");
        Assert.Equal(["first", "second"], Collect(a => DataManager.LoadResourData("GameData/Table", a)));
    }

    [Fact]
    public void Packaged_resources_decrypt_or_not_as_asked()
    {
        using var world = new TestWorld();
        world.WriteAsset("GameData/Secret.json", TestWorld.Encrypt("[\"s\"]"));
        world.WriteAsset("GameData/Plain.json", "[\"p\"]");
        Assert.Equal(["s"], Collect(a => DataManager.LoadResourDataDecrypt("GameData/Secret", a)));
        Assert.Equal(["p"], Collect(a => DataManager.LoadResourData("GameData/Plain", a)));
        Assert.Equal(["p"], Collect(a => DataManager.LoadConfigData("GameData/Plain", a)));
    }

    [Fact]
    public void Damaged_or_missing_packaged_resources_raise_and_stay_in_place()
    {
        using var world = new TestWorld();
        // Two characters are cut off after encrypting, so the failure is in the Base64 text,
        // before any JSON is read.
        var path = world.WriteAsset("GameData/Broken.json", TestWorld.Encrypt("[1, 2]")[..^2]);
        Assert.Throws<DataFileException>(() => DataManager.LoadResourDataDecrypt("GameData/Broken", _ => { }));
        Assert.True(File.Exists(path));
        Assert.Throws<FileNotFoundException>(() => DataManager.LoadResourData("GameData/Nothing", _ => { }));
        // Valid JSON of the wrong shape: a bare true has neither elements nor members to deliver.
        world.WriteAsset("GameData/NotAList.json", "true");
        var e = Assert.Throws<DataFileException>(() => DataManager.LoadResourData("GameData/NotAList", _ => { }));
        Assert.Contains("not a list of records", e.Message);
    }

    [Fact]
    public void A_parse_failure_in_a_record_names_its_index()
    {
        using var world = new TestWorld();
        world.WriteAsset("GameData/Numbers.json", "[\"1\", \"2\", \"x\"]");
        var e = Assert.Throws<DataFileException>(() =>
            DataManager.LoadResourData("GameData/Numbers", r => DataRecords.ParseInt(DataRecords.TextOf(r), "Value")));
        // Indexes count from 0, so the third record is number 2. The loader adds the index to the
        // parser's own message, which knows only the field name and the value.
        Assert.Equal(2, e.RecordIndex);
        Assert.Equal("record 2: Value \"x\" is not an integer", e.Message);
    }
}
