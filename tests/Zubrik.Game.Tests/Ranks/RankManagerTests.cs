/*
 * Checks the generated leaderboards: how names are read, how a song's board of rivals is made, and
 * where the player's own entry goes. xUnit creates this class anew for each test case, so each
 * gets its own MetaHost with the default name list. Most tests call RandomListData to make the
 * board, which stays in RankDataList, then add the player with AddMyRank or PlaceMyRank and read
 * the place from MyRank. MyRank counts from 1, and 0 means that the player is not on the board.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;

namespace Zubrik.Game.Tests.Ranks;

public sealed class RankManagerTests : IDisposable
{
    /// <summary>
    /// The clock is fixed, so no result depends on the day the tests run.
    /// </summary>
    private readonly MetaHost h = new(new ManualClock(new DateTime(2026, 12, 17, 10, 0, 0)));

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The manager reads the name list when it is created, so the first use has to come after the
    /// host field above has been set up, as it does in the tests.
    /// </summary>
    private static RankManager Ranks => RankManager.Instance;

    [Theory]
    [InlineData("Ann\nBobby_7\nCy\n\nDelta.D\r\nEvangeline\nJoe\nMarta99\n", new[] { "Bobby_7", "Delta.D\r", "Evangeline", "Marta99" })]
    [InlineData("abcd", new[] { "abcd" })]
    [InlineData("abc\r\nabcd\r", new[] { "abc\r", "abcd\r" })]
    [InlineData("\n\n\n", new string[0])]
    public void Names_are_the_lines_between_line_feeds_longer_than_three_characters_carriage_returns_kept(string text, string[] expected)
    {
        var names = new List<string>();
        // The length limit counts the carriage return: abc followed by one has four characters and
        // is kept, while plain Ann has three and is dropped. A last line without a line feed still
        // counts.
        RankManager.AddNames(text, names);
        Assert.Equal(expected, names);
    }

    [Fact]
    public void The_packaged_name_list_is_read_once_at_creation_and_names_are_drawn_from_it()
    {
        Assert.Equal(["Bobby_7", "Delta.D\r", "Evangeline", "Marta99"], Ranks.NameList);
        // With four names drawn evenly, the chance that 200 draws miss one is negligible, so
        // finding all four is a reliable check.
        var drawn = Enumerable.Range(0, 200).Select(_ => Ranks.RandomUserName()).ToHashSet();
        Assert.Subset(Ranks.NameList.ToHashSet(), drawn);
        Assert.Equal(4, drawn.Count);
    }

    [Theory]
    [InlineData(1, 15000, 30000)]
    [InlineData(2, 35000, 65000)]
    [InlineData(13, 15000, 30000)]
    [InlineData(999, 35000, 65000)]
    [InlineData(0, 100, 101)]
    public void A_new_songs_board_has_a_hundred_generated_entries_in_range_multiples_of_ten_highest_first(int songId, int min, int max)
    {
        Ranks.RandomListData(min, max, songId);
        var board = Ranks.RankDataList;
        Assert.Equal(GameConfig.deRankNum, board.Count);
        Assert.Equal(songId, Ranks.curSongID);
        Assert.All(board, e =>
        {
            // Scores are rounded down to tens and the upper bound is exclusive. For 100 to 101 the
            // only possible score is 100, so the whole board ties.
            Assert.InRange(e.score, min / 10 * 10, max - 1);
            Assert.Equal(0, e.score % 10);
            // Generated rivals carry the shared avatar and no user id.
            Assert.Equal((RankData.GeneratedAvatar, ""), (e.avatar, e.userId));
            Assert.Contains(e.name, Ranks.NameList);
        });
        Assert.Equal(board.Select(e => e.score).OrderByDescending(s => s), board.Select(e => e.score));
    }

    [Fact]
    public void A_songs_board_is_the_same_whenever_it_is_made_and_another_songs_board_differs()
    {
        Ranks.RandomListData(35000, 65000, 7);
        // Copied into plain values before the next call changes the board. Making song 8's board
        // in between means that song 7's has to be produced again, not just left in place.
        var first = Ranks.RankDataList.Select(e => (e.name, e.score)).ToList();
        Ranks.RandomListData(35000, 65000, 8);
        var other = Ranks.RankDataList.Select(e => (e.name, e.score)).ToList();
        Ranks.RandomListData(35000, 65000, 7);
        Assert.Equal(first, Ranks.RankDataList.Select(e => (e.name, e.score)));
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void The_board_is_kept_per_song_not_per_level_so_another_range_for_the_same_song_changes_nothing()
    {
        Ranks.RandomListData(35000, 65000, 3);
        var board = Ranks.RankDataList.ToList();
        // The two ranges do not overlap, so a board drawn again from this one could not match the
        // first.
        Ranks.RandomListData(15000, 30000, 3);
        Assert.Equal(board, Ranks.RankDataList);
    }

    // Where the player's best score sits against the board: which entry it is compared with, by how much.
    [Theory]
    [InlineData(99, -10, 0)]
    [InlineData(99, 0, 0)]
    [InlineData(99, 1, 100)]
    [InlineData(2, 1, 3)]
    [InlineData(3, 1, 4)]
    [InlineData(0, 0, 2)]
    [InlineData(0, 10, 1)]
    public void The_players_entry_goes_in_only_when_it_beats_the_last_and_then_sits_below_equal_scores(int against, int by, int expectedRank)
    {
        Ranks.RandomListData(35000, 65000, 5);
        var board = Ranks.RankDataList;
        var me = RankData.Mine("me");
        // Generated scores are multiples of ten, so adding 1 beats the chosen entry without
        // reaching a higher one. Beating index 2 by 1 gives third place; equalling the top score
        // gives second, below its equal.
        me.score = board[against].score + by;
        // A tie with the entry above would move the expected place; the draw for song 5 has none there.
        Assert.True(against == 0 || board[against - 1].score > me.score || by <= 0);
        Ranks.AddMyRank(me);
        Assert.Equal(expectedRank, Ranks.MyRank());
        // An entry that gets in makes the board longer, from 100 to 101; the last rival is not
        // pushed off.
        Assert.Equal(expectedRank == 0 ? 100 : 101, board.Count);
        if (expectedRank > 0) Assert.Same(me, board[expectedRank - 1]);
    }

    [Fact]
    public void A_best_of_40000_enters_a_35000_to_65000_board_only_when_above_its_last_entry()
    {
        // Forty boards are tried, and the expected result is worked out from each board's own last
        // score. A last score of exactly 40000 would keep the player out, since a tie does not
        // count.
        for (var song = 1; song <= 40; song++)
        {
            Ranks.RandomListData(35000, 65000, song);
            var last = Ranks.RankDataList[^1].score;
            var me = RankData.Mine("me");
            me.score = 40000;
            Ranks.AddMyRank(me);
            Assert.Equal(last < 40000, Ranks.RankDataList.Contains(me));
            Assert.Equal(last < 40000 ? 101 : 100, Ranks.RankDataList.Count);
        }
    }

    [Fact]
    public void The_players_entry_keeps_one_place_on_the_board_updated_in_place_and_replacing_another_screens_entry()
    {
        Ranks.RandomListData(35000, 65000, 9);
        var fromResults = RankData.Mine("me");
        // Adding 5 to a multiple of ten cannot tie with a generated score, so this entry's place
        // is clear.
        fromResults.score = Ranks.RankDataList[50].score + 5;
        Ranks.PlaceMyRank(fromResults);
        var fromPanel = RankData.Mine("me");
        fromPanel.score = fromResults.score;
        // A different object with the same score, as when a second screen places the same player.
        // The earlier entry must give way to it, leaving one entry that IsMine.
        Ranks.PlaceMyRank(fromPanel);
        Assert.Single(Ranks.RankDataList, e => e.IsMine);
        Assert.Same(fromPanel, Ranks.RankDataList[Ranks.MyRank() - 1]);
        // This changes an entry that is already on the board, which is out of order until
        // PlaceMyRank moves it. The count stays at 101 because the entry moves and is not added
        // again.
        fromPanel.score = Ranks.RankDataList[0].score + 10;
        Ranks.PlaceMyRank(fromPanel);
        Assert.Equal((1, 101), (Ranks.MyRank(), Ranks.RankDataList.Count));
    }

    [Fact]
    public void Without_usable_names_generated_players_get_numbered_stand_in_names()
    {
        // Reading NameList creates the manager and loads the names, so they are cleared after
        // loading and before the board is made.
        Ranks.NameList.Clear();
        Ranks.RandomListData(15000, 30000, 4);
        Assert.All(Ranks.RankDataList, e => Assert.Matches("^Player[0-9]{4}$", e.name));
    }
}
