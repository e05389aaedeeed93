/*
 * Checks the small leaderboard on the results screen, where column 0 is the player and columns 1
 * to 4 are the first entries of the song's board. A test that needs a certain place fills the
 * shared RankManager board first, derives the run's score from it, and then ends the run. The
 * helpers read a column by its node names and count hidden nodes as not shown.
 */
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Results;

/// <summary>The results screen's five-column leaderboard: the player first, then the board's top four.</summary>
public sealed class GameOverRankTests : IDisposable
{
    private readonly ResultsHost h = new();

    public void Dispose() => h.Dispose();

    private static Node Column(GameOverPanel panel, int i) => panel.ranking!.Find("item" + i)!;

    /// <summary>
    /// Places start at 1 and medal indexes at 0. The image must be active as well as hold that very
    /// sprite, so one left on a hidden node does not count.
    /// </summary>
    private static bool Medal(Node column, int place) =>
        column.Find("Image_rank")!.ActiveSelf && ReferenceEquals(column.Find("Image_rank")!.GetComponent<Image>()!.Sprite, RankArt.Current.Medal(place - 1));

    /// <summary>
    /// Null means that the number is hidden, whatever text its label still holds.
    /// </summary>
    private static string? Number(Node column) =>
        column.Find("Rank")!.ActiveSelf ? column.Find("Rank/Text_rank")!.GetComponent<Label>()!.Text : null;

    // A run whose score beats board entry `beats` (1-based) by a little, or, with 0, a score below the whole board.
    [Theory]
    [InlineData(3, 3, null)]
    [InlineData(1, 1, null)]
    [InlineData(4, 0, "4")]
    [InlineData(0, 0, "99+")]
    public void The_players_column_shows_their_place_as_a_medal_a_number_or_99_plus(int beats, int medal, string? number)
    {
        RankManager.Instance.RandomListData(RankManager.EndlessMinScore, RankManager.EndlessMaxScore, 1);
        var board = RankManager.Instance.RankDataList;
        // For place 3 the score is board[2].score + 5, which beats that entry and takes its place.
        var score = beats == 0 ? 1_000 : board[beats - 1].score + 5;
        var panel = h.EndRun(new RunResult(h.Level(1001), score, 1, 0));
        var me = Column(panel, 0);
        Assert.Equal(medal > 0, me.Find("Image_rank")!.ActiveSelf);
        if (medal > 0) Assert.True(Medal(me, medal));
        Assert.Equal(number, Number(me));
        Assert.Equal(Zubrik.Features.RankIdentity.DefaultName, me.Find("Text_name")!.GetComponent<Label>()!.Text);
        Assert.Equal(RankItem.ScoreText(score), me.Find("Text_score")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_other_columns_are_the_boards_first_four_with_medals_for_three_and_the_number_four()
    {
        var panel = h.EndRun(new RunResult(h.Level(1002), 500, 1, 0));
        var top = RankManager.Instance.RankDataList.Take(4).ToList();
        // No board is prepared here: ending a run on level 1002 has to switch the manager to song
        // 2.
        Assert.Equal(2, RankManager.Instance.curSongID);
        for (var i = 1; i <= 4; i++)
        {
            var column = Column(panel, i);
            Assert.Equal(top[i - 1].name, column.Find("Text_name")!.GetComponent<Label>()!.Text);
            Assert.Equal(RankItem.ScoreText(top[i - 1].score), column.Find("Text_score")!.GetComponent<Label>()!.Text);
            // Math.Min keeps the medal place valid for column 4, where the answer must be false.
            Assert.Equal(i <= 3, Medal(column, Math.Min(i, 3)));
            Assert.Equal(i == 4 ? "4" : null, Number(column));
        }
    }

    [Fact]
    public void A_second_run_of_the_song_moves_the_same_entry_up_instead_of_adding_another()
    {
        RankManager.Instance.RandomListData(RankManager.EndlessMinScore, RankManager.EndlessMaxScore, 1);
        var board = RankManager.Instance.RankDataList;
        // Five points above the entry at index 49 put the player at place 50; the next run beats
        // index 0 and must move that same entry.
        var panel = h.EndRun(new RunResult(h.Level(1001), board[49].score + 5, 1, 0));
        Assert.Equal("50", Number(Column(panel, 0)));
        panel = h.EndRun(new RunResult(h.Level(1001), board[0].score + 5, 2, 0));
        Assert.True(Medal(Column(panel, 0), 1));
        Assert.Single(RankManager.Instance.RankDataList, e => e.IsMine);
        // 100 other players and one entry for the player.
        Assert.Equal(101, RankManager.Instance.RankDataList.Count);
    }
}
