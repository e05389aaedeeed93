using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Calibration;

/// <summary>
/// A player tapping to the click track: the clicks reach them <c>outputMs</c> late, their taps reach
/// the game <c>inputMs</c> later still, each tap jitters uniformly within ±<c>jitterMs</c>; they tap the
/// count-in too, miss one beat, and add a few stray taps anywhere.
/// </summary>
internal sealed record SimulatedTapper(double OutputMs, double InputMs, double JitterMs = 15, int StrayTaps = 3, bool MissOne = true)
{
    public double LagMs => OutputMs + InputMs;

    public List<double> Taps(TapCalibration c, int seed)
    {
        var random = new Random(seed);
        var taps = new List<double>();
        var missed = MissOne ? c.CountInBeats + random.Next(c.Beats - c.CountInBeats) : -1;
        for (var beat = 0; beat < c.Beats; beat++)
            if (beat != missed) taps.Add(c.BeatTimeMs(beat) + LagMs + (random.NextDouble() * 2 - 1) * JitterMs);
        var from = c.BeatTimeMs(c.CountInBeats);
        var span = c.BeatTimeMs(c.Beats - 1) - from;
        for (var i = 0; i < StrayTaps; i++) taps.Add(from + random.NextDouble() * span);
        taps.Sort();
        return taps;
    }
}
