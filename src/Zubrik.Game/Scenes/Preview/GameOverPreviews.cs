/*
 * Shows the results screen for a made-up run booked into a made-up profile. Find pairs each name
 * with a Sample, a song index and a settling time. Show then stores the old best and the player's
 * totals, opens the panel once to get hold of it, replaces its result source and opens it again.
 * The profile has to be in place before that second show, because booking changes it.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The results screen after sample runs, with the profile they are booked into set up first.</summary>
internal static class GameOverPreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "GAMEOVER" => host => Show(host, 0, new Sample(12_345, 3, 24, true, OldBest: 9_870, OldStars: 2, PlayerStar: 7, Coins: 340), 6.8),
        "GAMEOVER_FAIL" => host => Show(host, 1, new Sample(2_140, 0, 3, false, OldBest: 4_500, OldStars: 1, PlayerStar: 7, Coins: 340), 2.6),
        "GAMEOVER_THEME" => host => Show(host, 0, new Sample(8_800, 3, 12, true, OldBest: 6_100, OldStars: 1, PlayerStar: 16, Coins: 120), 3.2),
        "GAMEOVER_ENDLESS" => host => Show(host, 0, new Sample(31_870, 3, 40, true, OldBest: 35_200, OldStars: 3, PlayerStar: 7, Coins: 340), 6.3, SongDifficulty.Endless),
        _ => null,
    };

    /// <summary>A run (score, stars, coins collected, finished) and the profile before it.</summary>
    private sealed record Sample(int Score, int Stars, int RunCoins, bool Finished, int OldBest, int OldStars, int PlayerStar, int Coins);

    private static Component? Show(EngineHost host, int songIndex, Sample sample, double settleSeconds, string difficulty = SongDifficulty.Normal)
    {
        var songs = DataManager.Instance.GetAllSongList(SongDifficulty.Normal);
        if (songs.Count == 0) return null;
        // The index is capped at the last song, so a list with a single song still serves index 1.
        var first = songs[Math.Min(songIndex, songs.Count - 1)];
        // A song without a level of the asked difficulty falls back to its normal one, so the
        // endless preview may show a normal level.
        var song = DataManager.Instance.GetLevelListBySongID(first.SongID).FirstOrDefault(l => l.Difficulty == difficulty) ?? first;
        var store = host.Preferences;
        store.SetInt(song.Key(SongData.LevelScoreSuffix), sample.OldBest);
        store.SetInt(song.Key(SongData.LevelStarSuffix), sample.OldStars);
        // The level object is read again from the store, so that it carries the old best and stars
        // just written.
        song.ReadPreferences();
        PlayerLocalData.PlayerStar = sample.PlayerStar;
        PlayerLocalData.Coin = sample.Coins;
        PlayerLocalData.Power = GameConfig.maxPower;
        // The index is looked up with the normal level, since the list holds normal levels and an
        // endless one would not be found in it.
        PlayerLocalData.SetPlayingSongIdx(songs.IndexOf(first));

        var manager = UIManager.Instance;
        // The panel is made on its first show; the sample run is handed to it before the show that books.
        if (manager.ShowPanel(UIType.GAMEOVER, false) is not GameOverPanel panel) return null;
        // The closure runs when the panel asks for its result, and three stars also set the flag
        // after the coins.
        panel.ReadResult = () => new RunResult(song, sample.Score, sample.Stars, sample.RunCoins, sample.Stars == 3, sample.Finished, sample.Finished ? 0 : 1);
        manager.ShowPanel(UIType.GAMEOVER, true);
        // Seconds become frames at 60 a second, rounded up: 2.6 s steps 156 frames.
        host.Step((int)Math.Ceiling(settleSeconds * 60));
        return panel;
    }
}
