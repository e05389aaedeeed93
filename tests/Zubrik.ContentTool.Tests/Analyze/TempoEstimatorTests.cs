/*
 * Feeds rendered drum patterns of known tempo through OnsetDetector.Detect and on into
 * TempoEstimator.Estimate. The tests pin the tempo, the time of the first beat, and the null
 * result when there are too few onsets.
 */
using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Tests.Analyze;

public class TempoEstimatorTests
{
    // Each row has an octave of its tempo that fits the pattern nearly as well:
    // 90 back-beat ≈ 180 with the hats on the beat, 170 ≈ 85 with kick and snare in one beat, 128 house ≈ 64.
    [Theory]
    [InlineData("house", 128.0, 0.5)]
    [InlineData("backbeat", 128.0, 0.5)]
    [InlineData("backbeat", 90.0, 0.5)]
    [InlineData("backbeat", 170.0, 0.5)]
    [InlineData("house", 90.0, 0.73)]
    [InlineData("house", 170.0, 0.21)]
    [InlineData("song", 90.0, 0.43)]
    [InlineData("song", 124.0, 0.43)]
    [InlineData("song", 170.0, 0.43)]
    public void Finds_the_tempo_and_the_first_beat(string pattern, double bpm, double start)
    {
        var signal = new TestSignals(30);
        // The pattern methods write into signal and return it, so the switch result can be
        // discarded.
        _ = pattern switch
        {
            "house" => signal.FourOnTheFloor(bpm, start),
            "backbeat" => signal.BackBeat(bpm, start),
            _ => signal.Song(bpm, start),
        };

        var tempo = TempoEstimator.Estimate(OnsetDetector.Detect(signal.Audio()));

        Assert.NotNull(tempo);
        Assert.InRange(tempo.Value.Bpm, bpm * 0.99, bpm * 1.01);
        // The offset is the first beat itself, not its remainder within one beat: at 128 BPM a
        // beat lasts 468.75 ms, yet a start of 0.5 s must give 500 ms, not 31.25.
        Assert.InRange(tempo.Value.BeatOffsetMs, start * 1000 - 2, start * 1000 + 2);
    }

    [Theory]
    [InlineData(127.37)]
    [InlineData(93.5)]
    [InlineData(161.04)]
    public void The_beat_grid_refines_the_tempo_to_a_hundredth(double bpm)
    {
        var signal = new TestSignals(60).BackBeat(bpm, 0.2);

        var tempo = TempoEstimator.Estimate(OnsetDetector.Detect(signal.Audio()));

        Assert.NotNull(tempo);
        // An error of 0.015 BPM at 127.37 adds up to about 7 ms of drift over the 60 s signal.
        Assert.InRange(tempo.Value.Bpm, bpm - 0.015, bpm + 0.015);
    }

    [Fact]
    public void Too_few_onsets_give_no_tempo()
    {
        var signal = new TestSignals(3).Click(0.5).Click(1.5);

        Assert.Null(TempoEstimator.Estimate(OnsetDetector.Detect(signal.Audio())));
        Assert.Null(TempoEstimator.Estimate(OnsetDetector.Detect(new TestSignals(3).Audio())));
    }
}
