/*
 * Stages the leaderboard by working backwards from a place to a score: it generates the first
 * song's board, derives a best score from the entry at that place, stores it for the song's
 * levels, and only then opens the panel.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The leaderboard with the player at the places worth looking at.</summary>
internal static class RankPreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "RANK" => host => Show(host, place: 12),
        "RANK_MEDAL" => host => Show(host, place: 2),
        "RANK_OUT" => host => Show(host, place: 0),
        "RANK_TAB" => host => Show(host, place: 40, tabs: 1),
        _ => null,
    };

    /// <summary>The first song's board with a best score that lands the player at <paramref name="place"/> (0: off the board).</summary>
    private static Component? Show(EngineHost host, int place, int tabs = 0)
    {
        var songs = DataManager.Instance.GetAllSongList(SongDifficulty.Normal);
        if (songs.Count == 0) return null;
        var song = songs[0];
        var manager = RankManager.Instance;
        manager.RandomListData(RankManager.EndlessMinScore, RankManager.EndlessMaxScore, song.SongID);
        var board = manager.RankDataList;
        // The board runs from highest to lowest. For place 12 the entry at index 11 is beaten by
        // 10 points; if it holds 5000, the best is 5010. Place 0 goes 1000 below the last entry,
        // and Min caps places beyond the board's end.
        var best = place <= 0 ? board[^1].score - 1_000 : board[Math.Min(place, board.Count) - 1].score + 10;
        foreach (var level in DataManager.Instance.GetLevelListBySongID(song.SongID))
        {
            // ReadPreferences brings the stored score into the level object.
            host.Preferences.SetInt(level.Key(SongData.LevelScoreSuffix), best);
            level.ReadPreferences();
        }
        if (UIManager.Instance.ShowPanel(UIType.RANK, true) is not RankPanel panel) return null;
        panel.InitData(song);
        for (var i = 0; i < tabs; i++) panel.NextRankClick(1);
        host.Step(30);
        return panel;
    }
}
