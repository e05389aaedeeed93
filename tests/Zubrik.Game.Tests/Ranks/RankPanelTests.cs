/*
 * Checks the leaderboard panel: the player's own block, the list rows, the level tabs and the
 * close button. Tests that need a live panel go through Open, which fills the shared RankManager
 * board, picks a best score relative to it, stores that score on the level and only then shows the
 * panel. RankManager and UIManager are reached as singletons, so the order of those calls matters.
 * The tests then read the panel's nodes directly and drive it through its click methods.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Ranks;

public sealed class RankPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts on its own
    /// host, and Dispose ends that host before the next.
    /// </summary>
    private readonly MetaHost h = new(new ManualClock(new DateTime(2026, 12, 17, 10, 0, 0)));

    public void Dispose() => h.Dispose();

    /// <summary>Opens song 1's board (endless range) with a best score that lands the player at <paramref name="place"/> (0: off the board).</summary>
    private RankPanel Open(int place, int levelId = 1001)
    {
        // The board has to be filled before the panel opens, because the best score below is
        // worked out from its entries.
        RankManager.Instance.RandomListData(RankManager.EndlessMinScore, RankManager.EndlessMaxScore, 1);
        var board = RankManager.Instance.RankDataList;
        // Five points above the entry now holding the place pushes that entry down and takes its
        // place: for place 3 the score is board[2].score + 5. For place 0 the score only equals
        // the last entry's, and a tie with the last entry does not get onto the board.
        var best = place == 0 ? board[^1].score : board[place - 1].score + 5;
        var level = h.Level(levelId);
        level.SetLevelScore(best);
        var panel = Assert.IsType<RankPanel>(UIManager.Instance.ShowPanel(UIType.RANK, false));
        panel.InitData(level);
        h.Host.Step();
        return panel;
    }

    /// <summary>
    /// Finds a row by its zero-based index, so place 3 is index 2. Inactive nodes are left out
    /// first, and Single throws when no active row, or more than one, carries the index.
    /// </summary>
    private static RankItem Row(RankPanel panel, int index) =>
        panel.rankListView!.ListItmes.Where(n => n.ActiveSelf).Select(n => n.GetComponent<RankItem>()!).Single(i => i.curIndex == index);

    /// <summary>
    /// A medal of -1 means that no medal may show, and a null number means that the number label
    /// must be hidden. Medal indexes start at 0, so place 1 expects medal 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, null)]
    [InlineData(2, 1, null)]
    [InlineData(3, 2, null)]
    [InlineData(4, -1, "4")]
    [InlineData(57, -1, "57")]
    [InlineData(0, -1, "99+")]
    public void The_own_block_shows_the_medal_for_places_one_to_three_the_number_from_four_and_99_plus_off_the_board(int place, int medal, string? number)
    {
        var panel = Open(place);
        Assert.Equal(medal >= 0, panel.myImageRank!.Node.ActiveSelf);
        if (medal >= 0) Assert.Same(RankArt.Current.Medal(medal), panel.myImageRank.Sprite);
        Assert.Equal(number is not null, panel.myRankText!.Node.ActiveSelf);
        if (number is not null) Assert.Equal(number, panel.myRankText.Text);
        Assert.Equal(RankItem.ScoreText(h.Level(1001).LevelScore), panel.myScoreText!.Text);
        // The board holds 100 other players; the player's entry makes it 101 only when the score
        // earns a place.
        Assert.Equal(place == 0 ? 100 : 101, RankManager.Instance.RankDataList.Count);
    }

    [Fact]
    public void The_player_ranked_third_sees_the_third_medal_in_the_list_row_too_with_the_default_name()
    {
        var panel = Open(3);
        var row = Row(panel, 2);
        Assert.True(row.curData!.IsMine);
        Assert.Equal(RankIdentity.DefaultName, row.textName!.Text);
        Assert.True(row.imRank!.Node.ActiveSelf);
        Assert.Same(RankArt.Current.Medal(2), row.imRank.Sprite);
        Assert.False(row.textRank!.Node.ActiveSelf);
        Assert.Equal(RankItem.TopScoreColor, row.textScore!.Color);
        var fourth = Row(panel, 3);
        Assert.Equal(("4", false, true), (fourth.textRank!.Text, fourth.imRank!.Node.ActiveSelf, fourth.textRank.Node.ActiveSelf));
        Assert.Equal(RankItem.ScoreColor, fourth.textScore!.Color);
        // The pattern also pins the size of the score: two digits, a comma and three digits mean a
        // fourth place between 10,000 and 99,999.
        Assert.Matches(@"^\d{2},\d{3} pts$", fourth.textScore.Text);
    }

    [Fact]
    public void Opening_the_same_songs_board_again_from_another_level_shows_the_same_players_and_the_player_once()
    {
        var panel = Open(10);
        // ToList copies the names and scores now, so the second opening cannot change what they
        // are compared with.
        var names = RankManager.Instance.RankDataList.Select(e => (e.name, e.score)).ToList();
        UIManager.Instance.HidePanel(UIType.RANK, false);
        panel = Open(10, levelId: 3001);
        // The player is left out on both sides, by name in the copy and by IsMine in the board, so
        // only the other players must be unchanged and in the same order.
        Assert.Equal(names.Where(e => e.name != RankIdentity.DefaultName), RankManager.Instance.RankDataList.Where(e => !e.IsMine).Select(e => (e.name, e.score)));
        Assert.Single(RankManager.Instance.RankDataList, e => e.IsMine);
        Assert.Equal("10", panel.myRankText!.Text);
    }

    [Theory]
    [InlineData(new[] { "A", "B", "C", "D" }, new[] { "A", "B", "D", "C" })]
    [InlineData(new[] { "A", "B", "C" }, new[] { "A", "C", "B" })]
    [InlineData(new[] { "A", "B" }, new[] { "B", "A" })]
    [InlineData(new[] { "A" }, new[] { "A" })]
    public void The_level_tabs_follow_the_catalogue_with_the_last_two_levels_changing_places(string[] levels, string[] tabs)
    {
        // The letters are stored as the songs' Artist, which is how the tab order is read back,
        // since the songs built here share one id.
        var songs = levels.Select(Level).ToList();
        Assert.Equal(tabs, Enumerable.Range(0, levels.Length).Select(t => RankPanel.TabLevel(songs, t)!.Artist));
        // An index past either end gives null and does not throw.
        Assert.Null(RankPanel.TabLevel(songs, levels.Length));
        Assert.Null(RankPanel.TabLevel(songs, -1));
    }

    [Fact]
    public void The_arrows_step_through_the_tabs_and_stop_at_either_end()
    {
        // Song 1: 1001 normal, 2001 hard, 3001 endless, 4001 online → tabs normal, hard, online, endless.
        var panel = Open(20);
        // The tuple holds the tab index, then whether the left and the right arrow can be pressed.
        // At the first tab only the right one can.
        Assert.Equal((0, false, true), (panel.curRankType, panel.btnLeft!.Interactable, panel.btnRight!.Interactable));
        Assert.Equal("Normal", panel.levelText!.Text);
        var seen = new List<int>();
        // Four clicks for three possible steps: the last must leave the panel on 3001, which is
        // why that id is expected twice.
        for (var i = 0; i < 4; i++)
        {
            panel.NextRankClick(1);
            seen.Add(panel.curSong!.LevelID);
        }
        Assert.Equal([2001, 4001, 3001, 3001], seen);
        Assert.Equal((3, true, false), (panel.curRankType, panel.btnLeft.Interactable, panel.btnRight.Interactable));
        Assert.Equal("Endless", panel.levelText.Text);
        // An argument of 0 steps back and 1 steps forward.
        panel.NextRankClick(0);
        Assert.Equal((2, true, true), (panel.curRankType, panel.btnLeft.Interactable, panel.btnRight.Interactable));
        // From tab 2, three clicks back go to 1, then 0, and the third has to stay at 0.
        panel.NextRankClick(0);
        panel.NextRankClick(0);
        panel.NextRankClick(0);
        Assert.Equal((0, false, true), (panel.curRankType, panel.btnLeft.Interactable, panel.btnRight.Interactable));
    }

    [Fact]
    public void A_tab_shows_that_levels_best_score_on_the_songs_board()
    {
        var panel = Open(30);
        // The player is filtered out so that board[0] is surely another player's score, to be
        // beaten by the hard level's best.
        var board = RankManager.Instance.RankDataList.Where(e => !e.IsMine).ToList();
        // The score is stored before the tab is chosen, and nothing else updates the board here.
        // The move from place 30 to place 1 therefore has to come from the tab change itself.
        h.Level(2001).SetLevelScore(board[0].score + 10);
        panel.NextRankClick(1);
        Assert.Equal((2001, 1), (panel.curSong!.LevelID, RankManager.Instance.MyRank()));
        Assert.Equal((true, false), (panel.myImageRank!.Node.ActiveSelf, panel.myRankText!.Node.ActiveSelf));
        Assert.Same(RankArt.Current.Medal(0), panel.myImageRank.Sprite);
        Assert.Equal(RankItem.ScoreText(board[0].score + 10), panel.myScoreText!.Text);
    }

    [Fact]
    public void Without_a_sign_in_service_the_login_prompt_stays_hidden_and_the_player_shows_with_the_default_name_and_picture()
    {
        var panel = Open(5);
        Assert.False(panel.loginNode!.ActiveSelf);
        Assert.True(panel.myRankNode!.ActiveSelf);
        Assert.Equal(RankIdentity.DefaultName, panel.myNameText!.Text);
        // With no picture the sprite stays null, and the block shows a letter instead.
        Assert.Null(panel.myImageAvatar!.Sprite);
        Assert.Equal("Y", panel.myAvatarInitial!.Text);
    }

    [Theory]
    [InlineData("Bob_1")]
    [InlineData("WWWWWWWWWWWWWWWWWWWW")]
    public void A_name_too_long_for_its_row_shrinks_to_stay_clear_of_the_score(string name)
    {
        var panel = Open(5);
        var row = Row(panel, 0);
        RankItem.FitName(row.textName!, name);
        UiLayout.Resolve(row.textName!.Node, out _, out var size);
        // Shrinking stops at the minimum font size, so a name that is still too wide there is
        // accepted.
        Assert.True(row.textName.PreferredWidth <= size.X || row.textName.FontSize == RankItem.NameMinFontSize);
        // The length only tells the two cases apart: the 5-character name must keep the full font
        // size and the 20-character one must not.
        Assert.Equal(name.Length < 10, row.textName.FontSize == RankItem.NameFontSize);
    }

    [Fact]
    public void The_close_button_hides_the_panel()
    {
        var panel = Open(5);
        panel.CloseClick();
        // The panel is checked only after 40 steps, which leaves room for a hide that plays out
        // over several frames.
        h.Host.Step(40);
        Assert.False(UIManager.Instance.IsActive(UIType.RANK));
    }

    /// <summary>
    /// Builds a song through SongData's own field reader, so the values count by position. The name
    /// goes into the third field, which comes back as Artist.
    /// </summary>
    private static SongData Level(string name)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(new[] { "1001", "S", name, "normal", "star", "0", "u", "3", "", "calm", "120", "0", "60000", "", "0", "0", "1" });
        return SongData.FromFileFields(System.Text.Json.JsonDocument.Parse(json).RootElement);
    }
}
