namespace Zubrik.Gameplay;

/// <summary>
/// The tap calibration's arithmetic, apart from any screen: beats at a fixed interval, taps on the
/// song clock, and a robust estimate of how late the taps come.
/// </summary>
/// <remarks>
/// Each tap is read against its nearest beat. The taps' centre is found on the beat's circle (a
/// lag near half a beat puts some taps just before a beat and some just after, which a plain
/// median would average into nonsense), the taps are unwrapped around it, and the figure is the
/// mean of the taps within <see cref="OutlierMs"/> of their median: the median sets aside stray
/// taps, the mean of what is left wastes less of a short session's jitter than a second median.
/// </remarks>
public sealed class TapCalibration
{
    /// <summary>Taps further than this from the median are stray and not counted.</summary>
    public const double OutlierMs = 80;

    /// <summary>A figure needs at least this many taps that agree.</summary>
    public const int MinGoodTaps = 8;

    /// <summary>
    /// Output latency plus input lag beyond this is read as taps between the clicks: no sound device
    /// and hand take this long, and at the metronome's tempo such taps sit nearer the off-beat.
    /// </summary>
    public const double MaxLagMs = 250;

    public TapCalibration(double firstBeatMs, double beatMs, int beats, int countInBeats)
    {
        if (!(beatMs > 2 * OutlierMs) || !double.IsFinite(beatMs)) throw new ArgumentOutOfRangeException(nameof(beatMs), "A beat must be longer than twice the outlier distance.");
        if (beats <= countInBeats || countInBeats < 0) throw new ArgumentOutOfRangeException(nameof(beats), "Some beats must follow the count-in.");
        FirstBeatMs = firstBeatMs;
        BeatMs = beatMs;
        Beats = beats;
        CountInBeats = countInBeats;
    }

    public double FirstBeatMs { get; }
    public double BeatMs { get; }
    public int Beats { get; }
    public int CountInBeats { get; }

    /// <summary>The time of beat <paramref name="index"/> (0 is the count-in's first) in ms of song time.</summary>
    public double BeatTimeMs(int index) => FirstBeatMs + index * BeatMs;

    /// <summary>True when a tap at <paramref name="timeMs"/> is measured: from half a beat before the first measured beat to half a beat after the last.</summary>
    public bool Counts(double timeMs) =>
        double.IsFinite(timeMs) && timeMs >= BeatTimeMs(CountInBeats) - BeatMs / 2 && timeMs < BeatTimeMs(Beats - 1) + BeatMs / 2;

    /// <summary>How far <paramref name="timeMs"/> is from its nearest beat, in [−beat/2, beat/2).</summary>
    public double FromNearestBeat(double timeMs) => Wrap(timeMs - FirstBeatMs);

    /// <summary>The estimate over <paramref name="tapTimesMs"/> (song-clock times of every tap; count-in taps are left out here).</summary>
    public TapEstimate Estimate(IEnumerable<double> tapTimesMs)
    {
        ArgumentNullException.ThrowIfNull(tapTimesMs);
        var counted = tapTimesMs.Where(Counts).ToList();
        if (counted.Count < MinGoodTaps) return new TapEstimate(TapRefusal.TooFewSteadyTaps, 0, 0, 0, counted.Count);

        // Each tap belongs to the beat it is nearest once the taps' centre is taken out.
        var centre = CircularCentre(counted.Select(FromNearestBeat));
        var byBeat = counted.Select(t =>
        {
            var beat = Math.Round((t - FirstBeatMs - centre) / BeatMs);
            return (Beat: beat, FromBeat: t - FirstBeatMs - beat * BeatMs);
        }).ToList();
        var median = Median(byBeat.Select(b => b.FromBeat));
        // One tap per click: a second tap on a beat (a bounce, a stray) gives way to the one nearer the rest.
        var good = byBeat.Where(b => Math.Abs(b.FromBeat - median) <= OutlierMs)
            .GroupBy(b => b.Beat)
            .Select(g => g.MinBy(b => Math.Abs(b.FromBeat - median)).FromBeat)
            .ToList();
        if (good.Count < MinGoodTaps) return new TapEstimate(TapRefusal.TooFewSteadyTaps, 0, 0, good.Count, counted.Count);

        var lag = good.Average();
        var spread = Math.Sqrt(good.Sum(d => (d - lag) * (d - lag)) / good.Count);
        // Back on the beat's circle: a centre near half a beat may have unwrapped past it.
        lag = Wrap(lag);
        var refusal = Math.Abs(lag) > MaxLagMs ? TapRefusal.BetweenBeats : TapRefusal.None;
        return new TapEstimate(refusal, lag, spread, good.Count, counted.Count);
    }

    private double Wrap(double ms)
    {
        var r = (ms + BeatMs / 2) % BeatMs;
        if (r < 0) r += BeatMs;
        return r - BeatMs / 2;
    }

    private double CircularCentre(IEnumerable<double> fromBeat)
    {
        double x = 0, y = 0;
        foreach (var d in fromBeat)
        {
            var angle = 2 * Math.PI * d / BeatMs;
            x += Math.Cos(angle);
            y += Math.Sin(angle);
        }
        // Taps spread evenly round the beat have no centre; the median below then keeps too few of them.
        return x == 0 && y == 0 ? 0 : Math.Atan2(y, x) * BeatMs / (2 * Math.PI);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
