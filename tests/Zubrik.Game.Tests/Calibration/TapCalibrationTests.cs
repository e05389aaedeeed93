/*
 * Feeds made-up tap times to TapCalibration.Estimate and checks the measured lag, the offset, the
 * tap counts and the reason for a refusal. Taps come from SimulatedTapper with fixed seeds or are
 * built from the track's beat times, so each run sees the same input and no host or panel is
 * needed. Further tests check the limits of the stored offset and decode the click track's
 * samples, to confirm that the clicks sound at the times the estimate assumes.
 */
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Calibration;

/// <summary>The tap calibration's estimate, straight on simulated taps against the click track's beats.</summary>
public sealed class TapCalibrationTests
{
    private static readonly TapCalibration Track = Metronome.NewCalibration();

    // 35 ms of sound device and 20 ms of hand, ±15 ms jitter, three stray taps and a missed beat, five sessions.
    [Fact]
    public void The_same_latency_measured_five_times_agrees_within_a_few_milliseconds_of_the_truth()
    {
        var tapper = new SimulatedTapper(OutputMs: 35, InputMs: 20);
        // Each seed gives its own jitter, missed beat and stray taps, standing for five separate
        // sessions against one true lag of 55 ms.
        var lags = Enumerable.Range(1, 5).Select(seed => Track.Estimate(tapper.Taps(Track, seed))).ToList();

        Assert.All(lags, e => Assert.True(e.Measured));
        Assert.All(lags, e => Assert.InRange(e.LagMs, tapper.LagMs - 8, tapper.LagMs + 8));
        var mean = lags.Average(e => e.LagMs);
        // The sample deviation, dividing by 5 − 1 = 4, since the mean is itself taken from the
        // same five figures.
        var sd = Math.Sqrt(lags.Sum(e => (e.LagMs - mean) * (e.LagMs - mean)) / (lags.Count - 1));
        Assert.InRange(mean, tapper.LagMs - 3, tapper.LagMs + 3);
        Assert.True(sd < 5, $"five sessions spread {sd:0.00} ms");
        // The stray taps and the missed beat are left out: one tap per measured click that was tapped.
        Assert.All(lags, e => Assert.Equal(Track.Beats - Track.CountInBeats - 1, e.GoodTaps));
        // The offset is the lag with its sign turned and rounded to whole milliseconds, halves
        // away from zero: a lag of 54.6 gives −55.
        Assert.All(lags, e => Assert.Equal(-(int)Math.Round(e.LagMs, MidpointRounding.AwayFromZero), e.OffsetMs));
    }

    // A lag near half a beat (300 ms at 100 BPM) puts taps on both sides of a beat's wrap.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(55, 0)]
    [InlineData(-30, 0)]
    [InlineData(120, 5)]
    [InlineData(240, 5)]
    [InlineData(-240, 5)]
    public void Taps_at_a_steady_lag_give_that_lag_and_the_offset_that_undoes_it(double lagMs, double jitterMs)
    {
        // The whole lag is passed as output delay with no input delay, as only their sum affects
        // the taps. One beat is still missed and two stray taps are added.
        var taps = new SimulatedTapper(lagMs, 0, jitterMs, StrayTaps: 2).Taps(Track, seed: 3);
        var e = Track.Estimate(taps);
        Assert.True(e.Measured, e.Refusal.ToString());
        Assert.InRange(e.LagMs, lagMs - 3, lagMs + 3);
        Assert.InRange(e.OffsetMs, -lagMs - 3, -lagMs + 3);
        // Steady taps can spread no more than their jitter, and in the rows without jitter the
        // spread must be exactly zero.
        Assert.InRange(e.SpreadMs, 0, jitterMs);
    }

    /// <summary>
    /// At 600 ms a beat, 300 is exactly between two clicks, so a tap could be late for one or early
    /// for the next. Even a tight 270 is refused, while 240 in the theory above is still accepted.
    /// </summary>
    [Theory]
    [InlineData(300, 10)]
    [InlineData(290, 10)]
    [InlineData(-285, 10)]
    [InlineData(270, 2)]
    public void Taps_between_the_clicks_are_refused_rather_than_read_as_a_lag(double lagMs, double jitterMs)
    {
        var taps = new SimulatedTapper(lagMs, 0, jitterMs, StrayTaps: 0).Taps(Track, seed: 5);
        var e = Track.Estimate(taps);
        Assert.False(e.Measured);
        Assert.Equal(TapRefusal.BetweenBeats, e.Refusal);
        // A refusal carries a zero offset, although the lag and the good taps are still reported.
        Assert.Equal(0, e.OffsetMs);
        // Folded round the beat, the steady taps all agree with each other, just not with the clicks.
        Assert.Equal(taps.Count(Track.Counts), e.GoodTaps);
        // Magnitudes are compared because folding can flip the sign: a tap 305 ms after one click
        // is 295 ms before the next. Half a beat is the largest distance possible.
        Assert.InRange(Math.Abs(e.LagMs), Math.Abs(lagMs) - 5, Track.BeatMs / 2);
    }

    public static TheoryData<string, double[]> TooFew()
    {
        var data = new TheoryData<string, double[]>();
        // Seven is one short of the eight that the later test shows to be enough; the steady 40 ms
        // lag leaves the count as the only ground for refusal.
        data.Add("seven good taps", Enumerable.Range(Track.CountInBeats, 7).Select(b => Track.BeatTimeMs(b) + 40).ToArray());
        data.Add("only the count-in", Enumerable.Range(0, Track.CountInBeats).Select(b => Track.BeatTimeMs(b) + 40).ToArray());
        // Beats are numbered from zero, so this starts one full beat after the last click.
        data.Add("after the last click", Enumerable.Range(0, 12).Select(i => Track.BeatTimeMs(Track.Beats) + i * 100.0).ToArray());
        var random = new Random(9);
        data.Add("taps anywhere", Enumerable.Range(0, 16).Select(_ => Track.BeatTimeMs(Track.CountInBeats) + random.NextDouble() * 15 * Track.BeatMs).ToArray());
        // Sixteen taps 1 ms apart agree closely, with lags from 40 to 55, but all belong to beat
        // 8. Repeats on one click must not pass for sixteen measurements.
        data.Add("one click hammered", Enumerable.Range(0, 16).Select(i => Track.BeatTimeMs(8) + 40 + i).ToArray());
        data.Add("nothing", []);
        return data;
    }

    [Theory]
    [MemberData(nameof(TooFew))]
    public void Too_few_steady_taps_are_refused(string what, double[] taps)
    {
        var e = Track.Estimate(taps);
        Assert.False(e.Measured, what);
        Assert.Equal(TapRefusal.TooFewSteadyTaps, e.Refusal);
        Assert.Equal(0, e.OffsetMs);
    }

    [Fact]
    public void Eight_steady_taps_are_enough_and_taps_far_from_the_rest_do_not_move_the_figure()
    {
        var taps = Enumerable.Range(Track.CountInBeats, 8).Select(b => Track.BeatTimeMs(b) + 50).ToList();
        // Each of these two lies 5 ms beyond the outlier limit, one late and one early. They count
        // as taps but not as good ones: ten counted, eight good.
        taps.Add(Track.BeatTimeMs(14) + 50 + TapCalibration.OutlierMs + 5);
        taps.Add(Track.BeatTimeMs(15) + 50 - TapCalibration.OutlierMs - 5);
        var e = Track.Estimate(taps);
        Assert.True(e.Measured);
        Assert.Equal(50, e.LagMs, 6);
        Assert.Equal(8, e.GoodTaps);
        Assert.Equal(10, e.CountedTaps);
    }

    /// <summary>
    /// Halves go away from zero, so −12.5 becomes −13, and larger values stop at ±500. Values that
    /// are not finite become 0; infinity does not become the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0.4, 0)]
    [InlineData(-12.5, -13)]
    [InlineData(12.5, 13)]
    [InlineData(800, 500)]
    [InlineData(-501, -500)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 0)]
    public void An_offset_is_kept_in_whole_milliseconds_within_the_limit(double ms, int stored) =>
        Assert.Equal(stored, Profile.PlayerLocalData.ClampAudioOffset(ms));

    // The clicks sit where the arithmetic expects them: each beat's first loud sample within a millisecond of its time.
    [Fact]
    public void The_click_track_sounds_each_click_at_its_beat_and_is_silent_between()
    {
        var wav = Metronome.Wav();
        // A plain PCM WAV header takes 44 bytes and each 16-bit sample two, hence the halving.
        // BlockCopy below counts in bytes, not samples.
        var pcm = new short[(wav.Length - 44) / 2];
        Buffer.BlockCopy(wav, 44, pcm, 0, pcm.Length * 2);
        Assert.Equal(Metronome.LengthMs, pcm.Length * 1000.0 / Metronome.SampleRate, 0);
        var onsets = new List<double>();
        // A sample starts a new click when it is louder than a tenth of full scale and more than
        // half a beat after the last onset, so the rest of a click is not counted again. The cast
        // to int matters: Math.Abs on the smallest short would throw.
        for (var i = 0; i < pcm.Length; i++)
            if (Math.Abs((int)pcm[i]) > short.MaxValue / 10 && (onsets.Count == 0 || i * 1000.0 / Metronome.SampleRate - onsets[^1] > Track.BeatMs / 2))
                onsets.Add(i * 1000.0 / Metronome.SampleRate);
        Assert.Equal(Track.Beats, onsets.Count);
        // An onset may come up to 1 ms after its beat, while the wave rises to the threshold, but
        // never before it.
        Assert.All(onsets.Select((t, beat) => t - Track.BeatTimeMs(beat)), d => Assert.InRange(d, 0, 1));
    }
}
