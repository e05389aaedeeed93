using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Features;

namespace Zubrik.Gameplay;

/// <summary>
/// One run's booking, planned before anything is written: the new best, new stars, the star total
/// with the theme it unlocks, the coins and the task progress, as absolute profile writes, plus
/// what the results screen shows of them.
/// </summary>
public sealed record ResultBooking(
    RunResult Run,
    int OldBest,
    int OldStars,
    int StarTotalBefore,
    int StarTotalAfter,
    int CoinTotal,
    TaskData.TaskType? StarTask,
    bool WasFirstPlay,
    ThemeBanner? Theme,
    IReadOnlyList<ProfileWrite> Writes)
{
    public bool IsNewBest => OldBest < Run.Score;
    public int Best => Math.Max(OldBest, Run.Score);
    public bool StarsImproved => OldStars < Run.Star;

    /// <summary>Plans <paramref name="run"/>'s booking over <paramref name="profile"/>.</summary>
    public static ResultBooking Plan(RunResult run, ProfileSnapshot profile)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(profile);
        var song = run.Song;
        var s = Math.Clamp(run.Star, 0, GameManager.StarPlaces);
        var oldStars = song.LevelStar;
        var writes = new List<ProfileWrite>();

        writes.AddRange(profile.AddToTasks(TaskData.TaskType.SCORE, run.Score));
        TaskData.TaskType? starTask = null;
        if (s == GameManager.StarPlaces && oldStars <= 2)
        {
            starTask = song.Difficulty == SongDifficulty.Endless ? TaskData.TaskType.CROWN : TaskData.TaskType.STAR;
            writes.AddRange(profile.AddToTasks(starTask.Value, 1));
        }

        if (song.LevelScore < run.Score) writes.Add(ProfileWrite.LevelScore(song.LevelID, run.Score));

        var total = profile.PlayerStar;
        ThemeBanner? theme = null;
        if (oldStars < s)
        {
            if (song.Difficulty == SongDifficulty.Normal && !song.isDailySong)
            {
                var before = total;
                total += s - oldStars;
                writes.Add(ProfileWrite.PlayerStar(total));
                theme = Banner(profile, before, total);
                if (theme is { Completes: true })
                {
                    writes.Add(ProfileWrite.ThemeUnlock(theme.ThemeId));
                    writes.Add(ProfileWrite.SelectTheme(theme.ThemeId));
                }
            }
            writes.Add(ProfileWrite.LevelStar(song.LevelID, s));
        }

        var coins = (int)Math.Min(int.MaxValue, (long)profile.Coin + run.ExtraCoins);
        if (run.ExtraCoins > 0) writes.Add(ProfileWrite.Coin(coins));
        if (profile.IsFirstPlay) writes.Add(ProfileWrite.FirstPlayDone());

        return new ResultBooking(run with { Star = s }, song.LevelScore, oldStars, profile.PlayerStar, total, coins, starTask, profile.IsFirstPlay, theme, writes);
    }

    // The first still-locked star theme, its bar filled from the stars before to the stars after.
    private static ThemeBanner? Banner(ProfileSnapshot profile, int before, int after)
    {
        var ids = GameConfig.themeStarID;
        for (var i = 0; i < ids.Length; i++)
        {
            if (profile.ThemeUnlocked.GetValueOrDefault(ids[i])) continue;
            var need = GameConfig.themeStarValue[i];
            var video = profile.ThemeVideoStars.GetValueOrDefault(ids[i]);
            var have = after + video;
            var completes = have >= need;
            // The later theme's bar starts empty when it completes, as if counted from the earlier one.
            var start = completes && i > 0 ? 0f : (float)(before + video) / need;
            return new ThemeBanner(ids[i], i, need, have, start, (float)have / need, completes);
        }
        return null;
    }
}
