/*
 * Drives the song catalogue from files on disk to the lists the game reads. A test builds a world
 * with an encrypted packaged list, a plain path table and sometimes a downloaded list, then asks
 * for DataManager.Instance, which loads them on first use in that world. Files and stored
 * preferences therefore have to be written before the first access to Instance. The lists by
 * difficulty, song, hot, new and favourite are then compared by id, including their order and
 * whether the same list object comes back.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Tests;

namespace Zubrik.Data.Tests;

public class DataManagerCatalogueTests
{
    /// <summary>
    /// "calm" appears twice with different weights, 6 first in one and 0 first in the other, so a
    /// lookup by title shows which row it picked.
    /// </summary>
    private const string PathWeights = "[[\"calm\",6,3,1,0,\"0;0.1\"],[\"wild\",1,2,3,4,\"0.3\"],[\"calm\",0,0,0,1,\"0.9\"]]";

    /// <summary>A song-list record: level id, difficulty, hot and new flags.</summary>
    private static string[] Song(int levelId, string difficulty = "normal", string hot = "0", string isNew = "0") =>
        [levelId.ToString(), "Song " + levelId % 1000, "Artist", difficulty, "star", "0", "u", "3", "i", "calm", "120", "0", "60000", "1", hot, isNew, "1"];

    private static string List(params string[][] records) => JsonSerializer.Serialize(records);

    /// <summary>
    /// The packaged list is passed as plain JSON and encrypted here. The downloaded list is written
    /// exactly as given, so the caller encrypts it, or damages it on purpose; null writes no
    /// downloaded file.
    /// </summary>
    private static TestWorld WorldWith(string packagedList, string? downloadedList = null)
    {
        var world = new TestWorld();
        world.WriteAsset("GameData/PathWeight.json", PathWeights);
        world.WriteAsset("GameData/SongList_v2.json", TestWorld.Encrypt(packagedList));
        if (downloadedList is not null) world.WriteData("GameData/SongList_v2.json", downloadedList);
        return world;
    }

    private static IEnumerable<int> Ids(IEnumerable<SongData> songs) => songs.Select(s => s.LevelID);

    [Fact]
    public void Start_up_loads_the_packaged_list_and_the_path_table()
    {
        using var world = WorldWith(Fixtures.Read("Data", "songs.json"));
        // Set before the catalogue exists, because the stars are expected on the record as loaded;
        // the key is the level id followed by the name of the value.
        world.Preferences.SetInt("3042LevelStar", 3);
        var dm = DataManager.Instance;
        SongDataTests.AssertMatchesGolden("songs.expected.json", dm.SongDataList);
        Assert.Equal(3, dm.GetLevelDataByLevelID(3042)!.LevelStar);
        Assert.Equal(["calm", "wild", "calm"], dm.PathDataList.Select(p => p.Title));
        Assert.Same(dm, DataManager.Instance);
        Assert.Equal(DataManager.ObjectName, dm.Node.Name);
        Assert.Same(world.Host.Scenes.PersistentScene, dm.Node.Scene);
    }

    [Fact]
    public void A_downloaded_list_wins_over_the_packaged_one()
    {
        using var world = WorldWith(List(Song(1001)), TestWorld.Encrypt(List(Song(1002), Song(1003))));
        // The downloaded list replaces the packaged one and is not merged with it, so 1001 is
        // gone.
        Assert.Equal([1002, 1003], Ids(DataManager.Instance.SongDataList));
    }

    /// <summary>
    /// The names differ in letter case only, or in how the accent is written: é as one character,
    /// or as e followed by a combining accent.
    /// </summary>
    [Theory]
    [InlineData("Night Drive", "NIGHT DRIVE")]
    [InlineData("Night Drive", "night drive")]
    [InlineData("Caf\u00E9", "Cafe\u0301")]
    public void A_song_whose_files_would_be_another_song_s_on_some_file_system_is_left_out(string first, string other)
    {
        string[] Named(int levelId, string name) => [.. Song(levelId).Take(1), name, .. Song(levelId).Skip(2)];
        using var world = WorldWith(List(Song(1001)), TestWorld.Encrypt(List(Named(1002, first), Named(2002, first), Named(1003, other), Song(1004))));
        // 1002 and 2002 are levels of the same song 2 and may share a name. 1003 is song 3 under a
        // name that clashes with it, so the later record is dropped, while 1004 after it still
        // loads.
        Assert.Equal([1002, 2002, 1004], Ids(DataManager.Instance.SongDataList));
    }

    [Theory]
    [InlineData("cut")]        // Base64 cut short
    [InlineData("badnumber")]  // the second record has a bad number
    [InlineData("object")]     // a document that is not a list
    public void A_damaged_downloaded_list_is_deleted_and_the_packaged_one_used_at_once(string damage)
    {
        // The bad number replaces field 10, "120" in a good record, and sits in the second record
        // so that one good record is read before the failure.
        var content = damage switch
        {
            "cut" => TestWorld.Encrypt(List(Song(1002)))[..^1],
            "badnumber" => TestWorld.Encrypt(List(Song(1002), [.. Song(1003).Take(10), "fast", .. Song(1003).Skip(11)])),
            _ => TestWorld.Encrypt("\"not a list\""),
        };
        using var world = WorldWith(List(Song(1001)), content);
        // 1002 must not show up even where it was read correctly before the damage was found: a
        // failed download contributes no records at all.
        Assert.Equal([1001], Ids(DataManager.Instance.SongDataList));
        Assert.False(File.Exists(Path.Combine(world.DataFolder, "GameData/SongList_v2.json")));
    }

    [Fact]
    public void A_bad_record_in_the_packaged_list_keeps_the_records_before_it()
    {
        using var world = WorldWith(List(Song(1001), Song(1002), [.. Song(1003).Take(7), ""], Song(1004)));
        // There is no other list to fall back on here, so the good records before the broken one
        // stay. Reading stops at the failure, which is why the valid 1004 is missing too.
        Assert.Equal([1001, 1002], Ids(DataManager.Instance.SongDataList));
    }

    [Fact]
    public void Missing_data_leaves_an_empty_catalogue()
    {
        // With neither list nor path table on disk, start-up still succeeds, and lookups answer
        // with empty lists or null.
        using var world = new TestWorld();
        var dm = DataManager.Instance;
        Assert.Empty(dm.SongDataList);
        Assert.Empty(dm.PathDataList);
        Assert.Empty(dm.GetAllSongList("normal"));
        Assert.Null(dm.GetPathListByTitle("calm"));
    }

    [Fact]
    public void The_all_songs_list_counts_only_its_difficulty_and_is_built_once()
    {
        using var world = WorldWith(List(Song(2001, "hard"), Song(1001), Song(3001, "endless"), Song(1002), Song(2002, "hard")));
        var dm = DataManager.Instance;
        var all = dm.GetAllSongList("normal");
        Assert.Equal([1001, 1002], Ids(all));
        // listIndex is the position within this list, not in the file, where these two records
        // stand at 1 and 3.
        Assert.Equal([0, 1], all.Select(s => s.listIndex));
        Assert.Same(all, dm.GetAllSongList("normal"));
        Assert.Same(all, dm.AllSongList);
        // Another difficulty gets a list of its own instead of the normal one.
        Assert.Equal([2001, 2002], Ids(dm.GetAllSongList("hard")));
        // Checked again because building the hard list numbers its own records from 0 and must
        // leave the normal list's numbers as they were.
        Assert.Equal([0, 1], all.Select(s => s.listIndex));
    }

    [Fact]
    public void Levels_of_a_song_share_the_last_three_digits()
    {
        using var world = WorldWith(List(Song(1042), Song(1007), Song(3042, "endless"), Song(2042, "hard"), Song(42042)));
        var dm = DataManager.Instance;
        Assert.Equal(42, dm.GetLevelDataByLevelID(3042)!.SongID);
        // The song id is the level id modulo 1000, so 42042 belongs to song 42 as well. The levels
        // come in file order, not sorted by id.
        Assert.Equal([1042, 3042, 2042, 42042], Ids(dm.GetLevelListBySongID(42)));
        // An unknown song gives an empty list rather than null, and asking again returns the same
        // list object.
        var none = dm.GetLevelListBySongID(99);
        Assert.Empty(none);
        Assert.Same(none, dm.GetLevelListBySongID(99));
        Assert.Null(dm.GetLevelDataByLevelID(5555));
    }

    [Fact]
    public void Hot_and_new_views_keep_file_order()
    {
        // 1002 carries both flags and must appear in both views; the empty hot field of 1004
        // counts as not hot.
        using var world = WorldWith(List(Song(1003, hot: "1"), Song(1001, isNew: "1"), Song(1002, hot: "1", isNew: "1"), Song(1004, hot: "")));
        var dm = DataManager.Instance;
        Assert.Equal([1003, 1002], Ids(dm.GetHotSongList()));
        Assert.Equal([1001, 1002], Ids(dm.GetNewSongList()));
        Assert.Same(dm.GetHotSongList(), dm.HotSongList);
    }

    [Fact]
    public void Path_entries_are_found_by_exact_title_at_their_first_occurrence()
    {
        using var world = WorldWith(List(Song(1001)));
        var dm = DataManager.Instance;
        Assert.Equal(6, dm.GetPathListByTitle("calm")!.Value.CountWeight[0]);
        Assert.Null(dm.GetPathListByTitle("Calm"));
    }

    /// <summary>
    /// The columns are the song ids already stored as favourites, the actions in order (+ sets, -
    /// clears), and the ids expected afterwards. Setting a flag twice must not list the song twice,
    /// and clearing one that was never set changes nothing.
    /// </summary>
    [Theory]
    // Actions go through SetFavorite on the catalogue's records, before the list was ever asked for.
    [InlineData("2 9", "+5", "2 5 9")]
    [InlineData("2 9", "+5 +12", "2 5 9 12")]
    [InlineData("2 9", "+5 +12 +5", "2 5 9 12")]
    [InlineData("", "+9 +2", "2 9")]
    [InlineData("2 9", "-9 +3", "2 3")]
    [InlineData("2 9", "-2 -9", "")]
    [InlineData("", "-5", "")]
    public void TheFavouriteListFollowsTheFlags(string stored, string actions, string expected)
    {
        using var world = WorldWith(List(Song(1002), Song(1005), Song(1009), Song(1012), Song(1003)));
        foreach (var id in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries)) world.Preferences.SetInt((1000 + int.Parse(id)) + "IsFavorite", 1);
        var dm = DataManager.Instance;
        // "+12" splits into the sign and the song id, which gives level 1012 and
        // SetFavorite(true).
        foreach (var a in actions.Split(' ')) dm.GetLevelDataByLevelID(1000 + int.Parse(a[1..]))!.SetFavorite(a[0] == '+');
        // The property is read before the method is called, so it has to be right without anyone
        // having asked for the list to be built.
        Assert.Equal(expected, string.Join(" ", dm.FavoriteSongList.Select(s => s.SongID)));
        Assert.Equal(expected, string.Join(" ", dm.GetFavoriteSongList().Select(s => s.SongID)));
    }

    [Fact]
    public void The_first_build_keeps_file_order_and_later_entries_are_inserted_by_song_id()
    {
        using var world = WorldWith(List(Song(1009), Song(1002), Song(1005)));
        world.Preferences.SetInt("1009IsFavorite", 1);
        world.Preferences.SetInt("1002IsFavorite", 1);
        var dm = DataManager.Instance;
        Assert.Equal([9, 2], dm.GetFavoriteSongList().Select(s => s.SongID));
        dm.GetLevelDataByLevelID(1005)!.SetFavorite(true);
        // Song 5 goes in ahead of 9, the first entry with a greater id. The entries already there
        // are not sorted, so 9 stays before 2.
        Assert.Equal([5, 9, 2], dm.FavoriteSongList.Select(s => s.SongID));
        Assert.Same(dm.GetLevelDataByLevelID(1005), dm.GetAllSongList("normal")[2]);
    }

    [Fact]
    public void A_finished_hosts_catalogue_hears_no_more_favourites()
    {
        // Kept beyond the life of its world, so that the test can see whether the old catalogue
        // still reacts to events.
        DataManager old;
        using (var world = WorldWith(List(Song(1002))))
            old = DataManager.Instance;
        using var next = WorldWith(List(Song(1002)));
        DataManager.Instance.SongDataList[0].SetFavorite(true);
        // The event bus is static. Had the old catalogue stayed subscribed after its host ended,
        // the song would have been added here as well.
        Assert.Empty(old.FavoriteSongList);
        Assert.Single(DataManager.Instance.FavoriteSongList);
    }

    [Fact]
    public void The_favourite_flag_travels_over_the_data_bus_with_the_catalogue_as_sender()
    {
        using var world = WorldWith(List(Song(1002)));
        var dm = DataManager.Instance;
        var heard = new List<(EngineObject? Sender, int SongId, bool Flag)>();
        var listener = new Node("listener");
        EventManager<DataEvent, (SongData Song, bool IsFavorite)>.AddListener(DataEvent.Favorite, listener,
            (sender, p) => heard.Add((sender, p.Song.SongID, p.IsFavorite)));

        dm.SongDataList[0].SetFavorite(true);
        dm.SongDataList[0].SetFavorite(false);

        // The sender is the catalogue although the flag is set on the song record, and both
        // setting and clearing raise an event. Level 1002 gives song id 2.
        Assert.Equal([((EngineObject?)dm, 2, true), (dm, 2, false)], heard);
        Assert.Empty(dm.FavoriteSongList);
    }
}
