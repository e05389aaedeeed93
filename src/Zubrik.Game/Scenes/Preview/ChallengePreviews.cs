/*
 * Shows today's challenge song with chosen stars and collected achievements. Find picks the
 * numbers by name, and Show writes them through ChallengeManager before it opens the panel, so the
 * panel comes up on the finished state. Show gives null when today has no song or the panel is of
 * another type.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The daily challenge in each step of its two achievements.</summary>
internal static class ChallengePreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "CHALLENGE" => host => Show(host, normalStars: 1, endlessStars: 0, collected: 0),
        "CHALLENGE_CLAIM" => host => Show(host, normalStars: 3, endlessStars: 1, collected: 0),
        "CHALLENGE_CROWNS" => host => Show(host, normalStars: 3, endlessStars: 3, collected: 1),
        "CHALLENGE_DONE" => host => Show(host, normalStars: 3, endlessStars: 3, collected: 2),
        "CHALLENGE_LISTEN" => host => Show(host, normalStars: 2, endlessStars: 0, collected: 0, listen: true),
        _ => null,
    };

    /// <summary>Today's song with the given stars and the first <paramref name="collected"/> achievements collected.</summary>
    private static Component? Show(EngineHost host, int normalStars, int endlessStars, int collected, bool listen = false)
    {
        var manager = ChallengeManager.Instance;
        if (manager.GetTodaySong() is not { } song) return null;
        foreach (var level in manager.GetLevelListBySongID(song.SongID))
        {
            // The endless level has its own star count; the song's other levels share normalStars.
            // The score follows the stars, so 3 stars store 12,000.
            var stars = level.Difficulty == SongDifficulty.Endless ? endlessStars : normalStars;
            level.SetLevelStar(stars);
            level.SetLevelScore(stars * 4_000);
        }
        // Both flags are written, zeros included, so an earlier preview's collected state does not
        // linger: collected 1 stores 1 for id 0 and 0 for id 1.
        for (var id = 0; id < 2; id++) manager.SaveAcieveHaveGet(id, id < collected ? 1 : 0);
        if (UIManager.Instance.ShowPanel(UIType.CHALLENGE, true) is not ChanllengePanel panel) return null;
        host.Step(30);
        if (listen) panel.PlayListenMusic();
        host.Step(listen ? 60 : 1);
        return panel;
    }
}
