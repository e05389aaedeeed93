/*
 * Checks when a level counts as unlocked and which song is suggested, both in the main view and
 * after a run. Level builds a single song for the unlock rule, while Catalogue writes a whole
 * encrypted song list and prepares stars and unlocks for the suggestion tests. The rules are asked
 * through the static PlayerLocalData, so a TestWorld must be open first.
 */
using System.Text.Json;
using Zubrik.Data;
using Zubrik.Tests;

namespace Zubrik.Profile.Tests;

public class ProfileSongTests
{
    /// <summary>
    /// The fields are told apart by position alone, so their order must match what FromFileFields
    /// reads and the records built in Catalogue. The name uses the id modulo 1000: 1001, 2001 and
    /// 3001 are all "Song 1".
    /// </summary>
    private static SongData Level(int levelId, string difficulty, string unlockType, int unlockNum) =>
        SongData.FromFileFields(JsonDocument.Parse(JsonSerializer.Serialize(new[]
        {
            levelId.ToString(), "Song " + levelId % 1000, "A", difficulty, unlockType, unlockNum.ToString(), "u", "3", "i", "calm", "120", "0", "60000", "", "0", "0", "1",
        })).RootElement);

    /// <summary>
    /// Stars compare inclusively: 29 of 30 stay locked. A coin price of 0 is open at once, while a
    /// higher price or a video needs the stored unlock. Type names are case-sensitive, so "Star"
    /// stays locked even with 50 stars and a stored unlock.
    /// </summary>
    [Theory]
    [InlineData("star", 30, 29, false, false)]
    [InlineData("star", 30, 30, false, true)]
    [InlineData("star", 0, 0, false, true)]
    [InlineData("clearHard", 500, 0, false, true)]
    [InlineData("coin", 0, 0, false, true)]
    [InlineData("coin", 300, 0, false, false)]
    [InlineData("coin", 300, 0, true, true)]
    [InlineData("video", 0, 0, false, false)]
    [InlineData("video", 0, 0, true, true)]
    [InlineData("Star", 0, 50, true, false)]
    [InlineData("", 0, 50, true, false)]
    public void The_unlock_rule(string type, int unlockNum, int playerStars, bool stored, bool unlocked)
    {
        using var world = new TestWorld();
        var level = Level(1007, "normal", type, unlockNum);
        PlayerLocalData.PlayerStar = playerStars;
        if (stored) PlayerLocalData.UnlockSong(level);
        Assert.Equal(unlocked, PlayerLocalData.IsSongUnlock(level));
        Assert.Equal(stored ? 1 : 0, world.Preferences.GetInt("1007UnlockSong"));
    }

    [Fact]
    public void A_star_level_locks_again_when_the_stars_drop()
    {
        using var world = new TestWorld();
        var level = Level(1007, "normal", "star", 18);
        PlayerLocalData.PlayerStar = 18;
        Assert.True(PlayerLocalData.IsSongUnlock(level));
        // A star unlock is worked out on each call and not remembered, so 17 of 18 stars lock the
        // level again.
        PlayerLocalData.PlayerStar = 17;
        Assert.False(PlayerLocalData.IsSongUnlock(level));
    }

    // Normal songs in order 1001, 1002, 1003, 1004. Song 1 also has 2001 (hard, 20 stars) and
    // 3001 (endless, free); song 2 has 3002 (endless, video).
    private static TestWorld Catalogue(int playerStars, string starsByLevel, string unlocked)
    {
        // Opened first because the unlocks and stars below go into its store. The world is
        // returned open, and the caller disposes it.
        var world = new TestWorld();
        (int, string, string, int)[] levels =
        [
            (1001, "normal", "star", 0), (2001, "hard", "star", 20), (3001, "endless", "star", 0),
            (1002, "normal", "star", 10), (3002, "endless", "video", 0),
            (1003, "normal", "coin", 300), (1004, "normal", "video", 0),
        ];
        var records = levels.Select(l => new[]
        {
            l.Item1.ToString(), "Song " + l.Item1 % 1000, "A", l.Item2, l.Item3, l.Item4.ToString(), "u", "3", "i", "calm", "120", "0", "60000", "", "0", "0", "1",
        });
        world.WriteAsset("GameData/SongList_v2.json", TestWorld.Encrypt(JsonSerializer.Serialize(records)));
        // An entry such as "1001:3" becomes the key "1001LevelStar" with the value 3.
        foreach (var pair in starsByLevel.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            world.Preferences.SetInt(pair.Split(':')[0] + "LevelStar", int.Parse(pair.Split(':')[1]));
        foreach (var id in unlocked.Split(' ', StringSplitOptions.RemoveEmptyEntries)) PlayerLocalData.UnlockSong(int.Parse(id));
        PlayerLocalData.PlayerStar = playerStars;
        return world;
    }

    /// <summary>
    /// The index is a position among the normal songs. With 20 stars and 1001 at three stars, the
    /// open hard level is passed over and 3001 is taken. With 5 stars 2001 is locked, songs 2 to 4
    /// are locked too, and the first song is the fallback.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", "", 1001)]
    [InlineData(0, 20, "1001:3", "", 3001)]            // a later level counts only when endless
    [InlineData(0, 5, "1001:3", "", 1001)]             // the locked hard level stops the walk before 3001
    [InlineData(0, 10, "1001:3 3001:3", "", 1002)]
    [InlineData(0, 10, "1001:3 1002:3", "", 1001)]     // nothing qualifies: the first song
    [InlineData(0, 10, "1001:3 1002:3", "3002", 3002)]
    [InlineData(2, 0, "", "1003", 1003)]
    [InlineData(1, 0, "", "1004", 1004)]
    [InlineData(3, 0, "", "", 1001)]                   // positions before the start are not searched
    [InlineData(9, 0, "", "", 1001)]                   // past the end: from the first song
    [InlineData(-1, 0, "", "", 1001)]
    public void The_main_view_suggestion(int idx, int playerStars, string stars, string unlocked, int expected)
    {
        using var world = Catalogue(playerStars, stars, unlocked);
        Assert.Equal(expected, PlayerLocalData.GetNextPlaySongDataMain(idx)!.LevelID);
    }

    /// <summary>
    /// The search starts after the given song and, unlike the main view, accepts levels still
    /// locked by coins or video. From index 2 it therefore suggests 1004, which needs a video.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1003)]   // 1002 is locked by stars; 1003 can be bought at once
    [InlineData(0, 10, 1002)]
    [InlineData(2, 0, 1004)]
    [InlineData(3, 0, 1004)]   // none after the last song: the song itself
    [InlineData(9, 0, 1001)]
    [InlineData(-1, 0, 1001)]
    public void The_suggestion_after_a_run(int idx, int playerStars, int expected)
    {
        using var world = Catalogue(playerStars, "", "");
        Assert.Equal(expected, PlayerLocalData.GetNextPlaySongData(idx)!.LevelID);
    }

    [Fact]
    public void An_empty_catalogue_suggests_nothing()
    {
        // No song list is written to this world, so both suggestions must answer null rather than
        // throw.
        using var world = new TestWorld();
        Assert.Null(PlayerLocalData.GetNextPlaySongDataMain(0));
        Assert.Null(PlayerLocalData.GetNextPlaySongData(0));
    }
}
