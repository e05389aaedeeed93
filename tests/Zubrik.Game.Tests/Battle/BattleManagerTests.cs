/*
 * Checks how the battle manager fills the local player's slot and the three opponents' slots, and
 * how it reads avatars, stored countries and the country table. Most tests build a `BattleHost`,
 * replace the manager's `Random` with scripted draws, call a manager method and inspect
 * `UserList`. The scripts depend on the exact order of draws, so a draw added, dropped or moved in
 * the manager shifts the values that follow. Where a test checks that `Left` is 0, it also proves
 * that no scripted draw went unused.
 */
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Profile;

namespace Zubrik.Game.Tests.Battle;

public sealed class BattleManagerTests
{
    // Per opponent, in slot order: name, avatar (70 = has one, then its number), country, win-rate bonus.
    private static int[] Opponent(int name, int country, int bonus, int avatar = 10) =>
        avatar < BattleManager.NoAvatarPercent ? [name, avatar, country, bonus] : [name, avatar, 500, country, bonus];

    /// <summary>
    /// An opponent's win rate is the player's wins plus the drawn bonus: with 7 wins, bonuses 1, 99
    /// and 40 give 8, 106 and 47. The sum is not capped at 100. Names may repeat, as the second and
    /// third opponents both draw index 2.
    /// </summary>
    [Fact]
    public void A_match_fills_the_local_slot_and_three_opponents_with_names_flags_and_win_rates()
    {
        using var world = new BattleHost();
        PlayerLocalData.BattleGameNumWin = 7;
        var m = world.Manager;
        m.Random = new ScriptedRandom([.. Opponent(0, 0, 1), .. Opponent(2, 1, 99), .. Opponent(2, 2, 40)]);
        m.Match(false);

        Assert.Equal(("You", "8888", 7), (m.UserList[0].userName, m.UserList[0].id, m.UserList[0].winRate));
        Assert.Equal(["ChillMoose72", "OwenB30", "OwenB30"], m.UserList.Skip(1).Select(u => u.userName));
        Assert.Equal(["1", "2", "3"], m.UserList.Skip(1).Select(u => u.id));
        Assert.Equal([8, 106, 47], m.UserList.Skip(1).Select(u => u.winRate));
        Assert.Equal(["US", "GB", "FR"], m.UserList.Skip(1).Select(u => u.countryData.code));
        // Flags 1 and 2 are packaged; the table's third row has no picture.
        Assert.Equal([true, true, false], m.UserList.Skip(1).Select(u => u.countrySp is not null));
        // The helper's default avatar draw of 10 lies below `NoAvatarPercent`, so no avatar number
        // is drawn.
        Assert.All(m.UserList.Skip(1), u => Assert.Null(u.avatar));
    }

    [Fact]
    public void A_rematch_keeps_the_opponent_who_accepted_it_and_replaces_the_others_with_every_score_reset()
    {
        using var world = new BattleHost();
        var m = world.Manager;
        m.Random = new ScriptedRandom([.. Opponent(0, 0, 5), .. Opponent(1, 1, 6), .. Opponent(2, 0, 7)]);
        m.Match(false);
        var kept = m.UserList[2];
        var (name, flag, rate) = (kept.userName, kept.countrySp, kept.winRate);
        // Dirties all four slots, so the final check proves that the kept opponent's score and
        // flags are reset along with the others.
        foreach (var u in m.UserList) { u.score = 1234; u.isDeath = true; }
        // `isAgain` is what marks slot 2 to be kept; the rematch clears it again, so it holds for
        // one match only.
        kept.isAgain = true;
        PlayerLocalData.BattleGameNumWin = 3;

        // Holds draws for two opponents only, used by slots 1 and 3 in that order. If the kept
        // slot drew anything, the names would shift and the script would run short.
        m.Random = new ScriptedRandom([.. Opponent(2, 1, 50), .. Opponent(1, 0, 60)]);
        m.Match(true);

        Assert.Equal((name, "2", rate), (kept.userName, kept.id, kept.winRate));
        Assert.Same(flag, kept.countrySp);
        Assert.Equal(["OwenB30", "nightknight"], new[] { m.UserList[1].userName, m.UserList[3].userName });
        // The local win rate is read afresh from the profile at a rematch, while the kept
        // opponent's rate stays as first drawn.
        Assert.Equal(3, m.UserList[0].winRate);
        Assert.All(m.UserList, u => Assert.Equal((0, false, false), (u.score, u.isDeath, u.isAgain)));
        Assert.Equal(0, ((ScriptedRandom)m.Random).Left);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(99, true)]
    public void Three_opponents_in_ten_have_no_avatar_and_nothing_is_fetched_for_them(int draw, bool fetches)
    {
        using var world = new BattleHost();
        var cache = Path.Combine(world.Data, "avatar");
        Directory.CreateDirectory(cache);
        // Avatar 500 is in the cache already, so a drawn avatar shows without a server.
        File.Copy(Path.Combine(BattleHost.RepoAssets, "Country", "country_flag1.png"), Path.Combine(cache, "robot_avatar_500.jpg"));
        var m = world.Manager;
        // From 30 upwards a second draw picks the avatar number; below that the script holds a
        // single draw, so asking for a number would find none.
        m.Random = new ScriptedRandom(fetches ? [draw, 500] : [draw]);
        m.RandomAvatar(1);
        Assert.Equal(0, ((ScriptedRandom)m.Random).Left);
        Assert.Equal(fetches, m.UserList[1].avatar is not null);
    }

    [Fact]
    public void A_broken_cached_avatar_is_deleted_and_leaves_the_opponent_without_one()
    {
        using var world = new BattleHost();
        var cache = Path.Combine(world.Data, "avatar");
        Directory.CreateDirectory(cache);
        var broken = Path.Combine(cache, "robot_avatar_321.jpg");
        File.WriteAllText(broken, "not a picture");
        var m = world.Manager;
        // 50 means the opponent has an avatar, and 321 picks the number that matches the broken
        // file's name.
        m.Random = new ScriptedRandom(50, 321);
        m.RandomAvatar(2);
        Assert.Null(m.UserList[2].avatar);
        Assert.False(File.Exists(broken));
    }

    [Theory]
    [InlineData("GB", "GB", 2, true)]
    [InlineData("gb", "", 0, false)]
    [InlineData("ZZ", "", 0, false)]
    public void A_stored_country_sets_the_players_flag_only_when_the_table_has_it_and_is_not_detected_again(string stored, string code, int id, bool packagedFlag)
    {
        // Gives both services and leaves `DetectCountry` at its default, because the host's own
        // default settings switch detection off.
        var servers = new ServerSettings { IpEcho = "http://127.0.0.1:9/ip", Geo = "http://127.0.0.1:9" };
        using var world = new BattleHost(servers, before: h => h.Preferences.SetString(PrefKeys.MyCountryCode, stored));
        var me = world.Manager.UserList[0];
        Assert.Equal((code, id), (me.countryData.code, me.countryData.id));
        Assert.Equal(packagedFlag, me.countrySp is not null);
        Assert.Null(world.Manager.DetectionOutcome);
        // The stored text comes back unchanged even when the table lacks it. Codes match by exact
        // case, so "gb" finds no row and leaves the country cleared.
        Assert.Equal(stored, world.Manager.GetMyCountryCode());
    }

    [Fact]
    public void An_empty_country_table_gives_opponents_no_country_and_no_flag()
    {
        using var world = new BattleHost(table: "[]");
        var m = world.Manager;
        // Three draws per opponent instead of four: name, avatar, bonus. With no rows to choose
        // from, the country draw is skipped.
        m.Random = new ScriptedRandom(0, 0, 1, 1, 0, 1, 2, 0, 1);
        m.Match(false);
        Assert.All(m.UserList.Skip(1), u => Assert.Equal((0, "", false), (u.countryData.id, u.countryData.code, u.countrySp is not null)));
    }

    /// <summary>
    /// An id may be a number or numeric text. Rows with an unreadable or negative id, or an empty
    /// or missing code, are dropped singly, so only FR survives the second case. A root that is not
    /// an array, cut-off JSON or empty text gives no rows instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("""[{"code":"US","id":"1"},{"code":"JP","id":7}]""", "US:1,JP:7")]
    [InlineData("""[{"code":"US","id":"x"},{"code":"","id":2},{"id":3},{"code":"DE","id":-4},{"code":"FR","id":5}]""", "FR:5")]
    [InlineData("""{"code":"US","id":1}""", "")]
    [InlineData("""[{"code":"US","id":1}""", "")]
    [InlineData("", "")]
    public void The_country_table_keeps_usable_rows_in_file_order(string json, string expected)
    {
        var rows = CountryData.ParseTable(json);
        Assert.Equal(expected, string.Join(",", rows.Select(r => r.code + ":" + r.id)));
    }
}
