/*
 * Checks the daily song rotation, its reset of scores, its two coin rewards and its handling of
 * missing or damaged song lists. A test calls Launch to get a MetaHost over a preference store,
 * then drives the manager through Daily and reads results back from the song, the store or the
 * coin count. The clock is set by hand, so a day passes when a test moves it. Launching does not
 * pick a song; the call to GetTodaySong does, so tests make that call before they look at stars,
 * flags or the saved date.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Ranks;
using Zubrik.Profile;
using Zubrik.Tests;

namespace Zubrik.Game.Tests.Challenge;

public sealed class ChallengeManagerTests : IDisposable
{
    /// <summary>
    /// Day 351 of the year, so a first use with no stored date counts as a new day.
    /// </summary>
    private static readonly DateTime Dec17 = new(2026, 12, 17, 10, 0, 0);
    private readonly ManualClock clock = new(Dec17);
    private readonly List<MetaHost> hosts = new();

    /// <summary>
    /// Launch leaves at most one host in the list, so this ends the last launch of the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
    }

    /// <summary>
    /// Ends the previous launch and starts a new one on the shared clock. Pass the same store again
    /// to carry saved progress over, as a restart of the game would.
    /// </summary>
    private MetaHost Launch(MemoryPreferenceStore? store = null, string? packagedDaily = "", string? downloadedDaily = null)
    {
        // One host at a time is current on the thread: the previous launch ends first.
        foreach (var old in hosts) old.Dispose();
        hosts.Clear();
        var h = new MetaHost(clock, store, packagedDaily, downloadedDaily);
        hosts.Add(h);
        return h;
    }

    /// <summary>
    /// Asks for Instance at each use, so a test that launches again does not hold on to what an
    /// earlier launch returned.
    /// </summary>
    private static ChallengeManager Daily => ChallengeManager.Instance;

    /// <summary>
    /// Days compare by their number within the year, and the year is ignored. 1 March 2025 is day
    /// 60 and 2 March 2026 is day 61, so that is a new day; 31 December is day 365 and the next 1
    /// January is day 1, so that is not. A missing or unreadable date acts like day 1: 2 January is
    /// new, 1 January is not.
    /// </summary>
    [Theory]
    [InlineData(null, "2026-12-17 10:00:00", true)]
    [InlineData("2026-12-17 00:00:00", "2026-12-17 23:59:59", false)]
    [InlineData("2026-12-17 23:59:59", "2026-12-18 00:00:00", true)]
    [InlineData("2026-12-18 08:00:00", "2026-12-17 09:00:00", false)]
    [InlineData("2026-12-31 22:00:00", "2027-1-1 09:00:00", false)]
    [InlineData("2025-3-1 12:00:00", "2026-3-2 12:00:00", true)]
    [InlineData("not a date", "2026-1-2 00:00:01", true)]
    [InlineData("not a date", "2026-1-1 00:00:01", false)]
    [InlineData(null, "2026-1-1 12:00:00", false)]
    public void A_new_day_is_a_later_day_of_the_year_than_the_stored_change_whatever_the_years(string? stored, string now, bool newDay)
    {
        var h = Launch();
        if (stored is not null) h.Store.SetString(PrefKeys.DailySongTime, stored);
        clock.Now = ProfileDates.Parse(now)!.Value;
        Assert.Equal(newDay, Daily.CanUpdateDailySong());
    }

    [Fact]
    public void The_first_use_on_17_december_gives_the_first_song_of_the_rotation_from_zero()
    {
        // Stars, score and a collected flag are stored beforehand, so the zeros below prove a
        // reset and not just an empty store.
        var store = new MemoryPreferenceStore();
        store.SetInt("1013" + "LevelStar", 3);
        store.SetInt("1013" + "LevelScore", 9000);
        store.SetInt(PrefKeys.DailySongAcieveMent + "0", 1);
        Launch(store);
        var song = Daily.GetTodaySong()!;
        Assert.Equal((1013, 0, 0, 0), (song.LevelID, song.listIndex, song.LevelStar, song.LevelScore));
        Assert.False(Daily.AcieveHaveGet(0) || Daily.AcieveHaveGet(1));
        Assert.Equal(0, Daily.GetTodaySongIdx());
        Assert.Equal(Dec17, Daily.GetDailySongTime());
        Assert.All(Daily.SongDataList, s => Assert.True(s.isDailySong));
        Assert.Equal([1013, 1014, 1015, 1016], Daily.GetAllSongList().Select(s => s.LevelID));
    }

    [Fact]
    public void The_rotation_moves_one_song_per_day_opened_however_many_days_passed_and_wraps_to_a_reset_first_song()
    {
        var store = new MemoryPreferenceStore();
        Launch(store);
        var days = new List<int>();
        // The days opened are 17, 17, 18, 25, 25, 26 and 27 December. The gap of 7 days moves the
        // rotation by one song, from 14 to 15, and a step of 0 leaves it where it is.
        foreach (var step in new[] { 0, 0, 1, 7, 0, 1, 1 })
        {
            clock.Advance(TimeSpan.FromDays(step));
            // Each day the game is launched anew: the rotation lives in the store, not the process.
            Launch(store);
            days.Add(Daily.GetTodaySong()!.SongID);
            if (days.Count == 4) Daily.GetTodaySong()!.SetLevelStar(3);
            // Song 13 is next after 16, so these stars must be gone when the rotation wraps to it;
            // the last assert reads them as 0.
            if (days.Count == 6) Daily.GetLevelListBySongID(13)[0].SetLevelStar(3);
        }
        Assert.Equal([13, 13, 14, 15, 15, 16, 13], days);
        Assert.Equal(0, Daily.GetTodaySong()!.LevelStar);
    }

    [Fact]
    public void A_song_that_comes_up_loses_its_normal_score_stars_and_both_flags_but_keeps_its_endless_level()
    {
        var store = new MemoryPreferenceStore();
        // Opened yesterday at index 0, so today moves to index 1, which is song 14.
        store.SetString(PrefKeys.DailySongTime, "2026-12-16 10:00:00");
        store.SetInt(PrefKeys.DailySongIndex, 0);
        foreach (var (key, value) in new[] { ("1014LevelStar", 2), ("1014LevelScore", 800), ("3014LevelStar", 3), ("3014LevelScore", 41000), (PrefKeys.DailySongAcieveMent + "0", 1), (PrefKeys.DailySongAcieveMent + "1", 1) })
            store.SetInt(key, value);
        var h = Launch(store);
        var song = Daily.GetTodaySong()!;
        Assert.Equal((14, 0, 0), (song.SongID, song.LevelStar, song.LevelScore));
        Assert.Equal((3, 41000), (h.Daily(3014).LevelStar, h.Daily(3014).LevelScore));
        Assert.Equal((0, 0), (store.GetInt(PrefKeys.DailySongAcieveMent + "0"), store.GetInt(PrefKeys.DailySongAcieveMent + "1")));
    }

    [Fact]
    public void Three_stars_light_the_red_dot_and_pay_twenty_once_then_three_crowns_pay_fifty_once()
    {
        var h = Launch();
        var song = Daily.GetTodaySong()!;
        PlayerLocalData.Coin = 100;
        Assert.False(Daily.HaveGetReward());
        // A claim before three stars returns false and pays nothing, or the total below would not
        // be 120.
        Assert.False(Daily.Claim(0, song));
        song.SetLevelStar(3);
        Assert.True(Daily.HaveGetReward());
        Assert.True(Daily.Claim(0, song));
        Assert.False(Daily.Claim(0, song));
        Assert.Equal(120, PlayerLocalData.Coin);
        Assert.False(Daily.HaveGetReward());
        // The second reward hangs on the endless level's own stars, so the dot stays dark after
        // the first claim until these are set. Coins go 100, 120, 170.
        var endless = Daily.EndlessLevelOf(song)!;
        endless.SetLevelStar(3);
        Assert.True(Daily.HaveGetReward());
        Assert.True(Daily.Claim(1, endless));
        Assert.Equal(170, PlayerLocalData.Coin);
        Assert.False(Daily.HaveGetReward());
        Assert.Equal(3013, h.Daily(3013).LevelID);
    }

    /// <summary>
    /// One bad record rejects the whole list, as the row with the broken 1014 shows. Rows without a
    /// download expect no file simply because none was supplied.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> Lists => new()
    {
        // case, packaged list, downloaded list, file still there afterwards
        { "no list at all", null, null, false },
        { "a packaged list that is no data file", "garbage", null, false },
        { "a packaged list that is not an array", TestWorld.Encrypt("{\"a\": 1}"), null, false },
        { "a downloaded list that is no data file", "", "garbage", false },
        { "a downloaded list cut short", "", TestWorld.Encrypt(MetaHost.DailyList())[..40], false },
        { "a downloaded list whose third record does not parse", "", TestWorld.Encrypt(MetaHost.DailyList().Replace("\"1014\"", "\"x\"")), false },
        { "a list with only endless levels", TestWorld.Encrypt("[[\"3013\",\"D\",\"A\",\"endless\",\"star\",\"0\",\"u\",\"3\",\"\",\"c\",\"120\",\"0\",\"6000\",\"\",\"0\",\"0\",\"1\"]]"), null, false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_missing_or_damaged_daily_list_means_no_challenge_and_a_damaged_download_is_deleted(string @case, string? packaged, string? downloaded, bool fileKept)
    {
        var h = Launch(packagedDaily: packaged, downloadedDaily: downloaded);
        Assert.False(Daily.HasChallenge, @case);
        Assert.Null(Daily.GetTodaySong());
        Assert.False(Daily.HaveGetReward());
        Assert.Equal(fileKept, File.Exists(h.DownloadedDaily));
        // GetTodaySong has run by now, yet no index is saved, so a bad list does not start or move
        // the rotation.
        Assert.False(h.Store.HasKey(PrefKeys.DailySongIndex));
    }

    [Fact]
    public void A_downloaded_list_is_read_instead_of_the_packaged_one()
    {
        // The changed title tells which list was read, since the rest of the text is the same. A
        // readable download must also stay on disk, unlike a damaged one.
        var downloaded = MetaHost.DailyList().Replace("Daily 13", "Fresh 13");
        var h = Launch(downloadedDaily: TestWorld.Encrypt(downloaded));
        Assert.Equal("Fresh 13", Daily.GetTodaySong()!.SongName);
        Assert.True(File.Exists(h.DownloadedDaily));
    }
}
