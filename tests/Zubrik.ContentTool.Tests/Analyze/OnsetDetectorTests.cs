/*
 * Renders synthetic hits with TestSignals, runs OnsetDetector.Detect on the audio and compares the
 * onsets with EventTimesMs. That list holds each hit at its rounded sample position, so the tests
 * measure against where the sound starts, not the seconds requested. AssertMatches makes the
 * one-to-one comparison; the mix test goes through LevelAlignment.Measure instead.
 */
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Analyze;

namespace Zubrik.ContentTool.Tests.Analyze;

public class OnsetDetectorTests
{
    /// <summary>
    /// 0.8123 s is sample 35822.43 and is rendered at 35822, so its recorded time is 812.29 ms.
    /// </summary>
    private static readonly double[] Times = [0.3, 0.8123, 1.5, 2.25007, 3.1, 4.0];

    public static TheoryData<string> Hits => new() { "click", "kick", "snare", "hat" };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Finds_every_hit_within_a_millisecond_and_nothing_else(string kind)
    {
        var signal = new TestSignals(5);
        foreach (var t in Times) Add(signal, kind, t);

        var onsets = OnsetDetector.Detect(signal.Audio()).Onsets;

        AssertMatches(signal.EventTimesMs, onsets, 1.0);
    }

    [Fact]
    public void Finds_clicks_in_a_noise_bed_and_the_noise_itself_makes_no_strong_onset()
    {
        var signal = new TestSignals(5).NoiseBed(0.05);
        foreach (var t in Times) signal.Click(t, 0.5);

        // The noise bed starts at full level on sample 0, and that edge can itself read as an
        // onset. The first click is at 300 ms, so the cut drops none.
        var onsets = OnsetDetector.Detect(signal.Audio()).Onsets.Where(o => o.TimeMs > 50).ToList();
        var clicks = onsets.Where(o => signal.EventTimesMs.Any(t => Math.Abs(o.TimeMs - t) <= 1)).ToList();

        AssertMatches(signal.EventTimesMs, clicks, 1.0);
        // Min needs at least one click, which the match above has already guaranteed.
        var weakestClick = clicks.Min(o => o.Strength);
        Assert.All(onsets.Except(clicks), o => Assert.True(o.Strength < weakestClick / 3, $"noise onset at {o.TimeMs} ms, strength {o.Strength}"));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    public void Silence_and_steady_noise_have_no_onsets(double noise)
    {
        var signal = new TestSignals(5).NoiseBed(noise);

        var onsets = OnsetDetector.Detect(signal.Audio()).Onsets.Where(o => o.TimeMs > 50).ToList();

        Assert.Empty(onsets);
    }

    [Fact]
    public void In_a_mix_the_kicks_snares_and_lead_notes_sit_on_onsets_and_each_hit_has_its_band()
    {
        var signal = new TestSignals(20).Song(124, 0.43);

        var onsets = OnsetDetector.Detect(signal.Audio()).Onsets;
        var alignment = LevelAlignment.Measure(signal.EventTimesMs, 0, onsets);

        Assert.Equal(1.0, alignment.Fraction);
        Assert.True(alignment.MedianMs < 1, $"median offset {alignment.MedianMs} ms");
        // Kicks on the beat are low-band onsets; the off-beat sixteenth hats are high-band ones.
        var beat = 60 / 124.0 * 1000;
        // Beat 8 falls at 430 + 8 × 483.87 = 4301 ms and opens bar 2, which has a kick but no
        // snare. Lead notes play in odd bars, so the quarter-beat step at 4422 ms starts nothing
        // but a hat.
        var firstKick = onsets.MinBy(o => Math.Abs(o.TimeMs - (430 + 8 * beat)));
        Assert.Equal(OnsetBand.Low, firstKick.Band);
        var hat = onsets.MinBy(o => Math.Abs(o.TimeMs - (430 + 8 * beat + beat / 4)));
        Assert.Equal(OnsetBand.High, hat.Band);
        Assert.InRange(onsets.Max(o => o.Strength), 0.99, 1.0);
    }

    [Fact]
    public void Two_hits_closer_than_the_analysis_window_are_both_found()
    {
        // The gaps are 60 ms from kick to hat and 45 ms from hat to snare, so both orders of loud
        // and quiet are covered.
        var signal = new TestSignals(2).Kick(0.5).Hat(0.56).Hat(0.955).Snare(1.0);

        // The hat's tail over the kick leaves a faint mid-band rise; only real hits are strong.
        var onsets = OnsetDetector.Detect(signal.Audio()).Onsets.Where(o => o.Strength >= 0.1).ToList();

        AssertMatches(signal.EventTimesMs, onsets, 1.0);
    }

    private static void Add(TestSignals s, string kind, double t)
    {
        switch (kind)
        {
            case "click": s.Click(t); break;
            case "kick": s.Kick(t); break;
            case "snare": s.Snare(t); break;
            default: s.Hat(t); break;
        }
    }

    /// <summary>
    /// The count check comes first: it rejects extra onsets and keeps MinBy off an empty list.
    /// Expected times must lie more than twice the tolerance apart, or one onset could satisfy two
    /// of them.
    /// </summary>
    internal static void AssertMatches(IReadOnlyList<double> expectedMs, IReadOnlyList<Onset> onsets, double toleranceMs)
    {
        Assert.Equal(expectedMs.Count, onsets.Count);
        foreach (var t in expectedMs)
        {
            var nearest = onsets.MinBy(o => Math.Abs(o.TimeMs - t));
            Assert.True(Math.Abs(nearest.TimeMs - t) <= toleranceMs, $"onset expected at {t:0.00} ms, nearest at {nearest.TimeMs:0.00} ms");
        }
    }
}
