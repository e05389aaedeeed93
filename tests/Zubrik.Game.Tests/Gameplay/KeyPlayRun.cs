namespace Zubrik.Gameplay.Tests;

/// <summary>What a key player's run of a packaged song came to.</summary>
internal readonly record struct KeyPlayResult(int Perfect, int Cool, int Miss, bool Finished, int Presses)
{
    public int Judged => Perfect + Cool + Miss;

    public double PerfectShare => Judged == 0 ? 0 : (double)Perfect / Judged;

    public override string ToString() => Judged == 0 ? "no landing" :
        $"perfect {100.0 * Perfect / Judged:0.0}% cool {100.0 * Cool / Judged:0.0}% miss {100.0 * Miss / Judged:0.0}% of {Judged}, {(Finished ? "finished" : "died")}, {Presses} presses";
}

/// <summary>Plays a packaged song headless with a <see cref="KeyPlayer"/> on the real key path, until it ends or the ball dies.</summary>
internal static class KeyPlayRun
{
    /// <summary><paramref name="seed"/> draws the track's free lanes and the player's timing.</summary>
    public static KeyPlayResult Play(string songName, int seed, int fps = 60)
    {
        using var world = new RunWorld(fps, PackagedSongs.PathWeights, seed);
        var (song, clipSeconds) = PackagedSongs.Install(world, songName);
        world.Play(song, clipSeconds);
        var player = new KeyPlayer(seed * 7919 + 1);
        var gm = world.Gm;
        var frames = (int)((clipSeconds + 10) / world.Backend.FrameSeconds);
        for (var i = 0; i < frames && !gm.IsFinished && gm.Deaths == 0; i++)
        {
            if (player.Next(gm, world.Host.Time.UnscaledTime * 1000.0) is { } keys) world.Backend.QueueInput(keys);
            world.Step();
        }
        var landings = gm.Landings;
        return new KeyPlayResult(
            landings.Count(l => l.Result == LandingResult.Perfect),
            landings.Count(l => l.Result == LandingResult.Cool),
            landings.Count(l => l.Result == LandingResult.Miss),
            gm.IsFinished && gm.Deaths == 0,
            player.Presses);
    }
}
