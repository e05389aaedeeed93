using Zubrik.Data;

namespace Zubrik.Gameplay;

/// <summary>What a finished (or failed) run hands to its results screen.</summary>
public sealed record RunResult(SongData Song, int Score, int Star, int ExtraCoins, bool IsFullCombo = false, bool IsFinished = true, int Deaths = 0)
{
    /// <summary>The result of <paramref name="run"/>'s last run, or null when it has no song.</summary>
    public static RunResult? FromRun(GameManager? run) =>
        run?.CurrentSong is { } song
            ? new RunResult(song, Math.Max(0, run.Score), Math.Clamp(run.Star, 0, GameManager.StarPlaces), Math.Max(0, run.ExtraCoinNum), run.IsFullCombo, run.IsFinished, run.Deaths)
            : null;
}
