/*
 * Renders drum hits and a held chord at known times with the synth's own voices, then checks that
 * OnsetDetector finds them there. Fixed random seeds make each render repeatable, so a changed
 * result points to the voices or the detector.
 */
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Analyze;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Voices;

namespace Zubrik.ContentTool.Tests.Synth;

// The analysis detector run on the synth's own voices: what the song check relies on.
public class RenderedOnsetTests
{
    /// <summary>
    /// The times must be ascending and not empty, because the last one sets the buffer length, with
    /// one second more for the final hit to ring. The optional pad sounds two notes from zero to
    /// the last hit, so the drums must stand out against a sustained chord.
    /// </summary>
    private static StereoBuffer Hits(DrumPiece piece, double[] times, bool withPad)
    {
        var buffer = new StereoBuffer(StereoBuffer.ToSamples(times[^1] + 1));
        var random = new DeterministicRandom(5);
        if (withPad)
        {
            var pad = new SubtractiveVoice(new SubtractivePatch { Amp = Adsr.Pad, Cutoff = 800, Unison = 3, Gain = 0.2f });
            pad.Render(new NoteEvent(0, times[^1], 57, 1f), buffer, random);
            pad.Render(new NoteEvent(0, times[^1], 64, 1f), buffer, random);
        }
        var kit = new DrumKit(new KitPatch());
        foreach (var t in times) kit.Render(new NoteEvent(t, 0.2, (int)piece, 0.9f), buffer, random);
        return buffer;
    }

    [Theory]
    [InlineData((int)DrumPiece.Kick, false)]
    [InlineData((int)DrumPiece.Kick, true)]
    [InlineData((int)DrumPiece.Snare, true)]
    [InlineData((int)DrumPiece.ClosedHat, true)]
    [InlineData((int)DrumPiece.Clap, false)]
    public void Finds_each_hit_within_a_few_milliseconds(int pieceNumber, bool withPad)
    {
        // The gaps are uneven, from 0.31 to 0.53 s, so a detector locked to a steady pulse would
        // not pass.
        double[] times = [0.5, 0.93, 1.41, 1.77, 2.3, 2.61, 3.05];
        var onsets = OnsetDetector.Detect(Hits((DrumPiece)pieceNumber, times, withPad).ToMono("render")).Onsets;

        // The hit times are converted to milliseconds, the unit of the detected onsets.
        var errors = LevelAlignment.Offsets([.. times.Select(t => t * 1000)], onsets);

        var found = string.Join(", ", onsets.Select(o => $"{o.TimeMs:0.0} ms"));
        Assert.All(errors, e => Assert.True(e < 4, $"error {e:0.0} ms; onsets at {found}"));
        // A clap is several quick bursts and may read as two onsets; nothing else may add any.
        if ((DrumPiece)pieceNumber == DrumPiece.Clap) Assert.InRange(onsets.Count, times.Length, 2 * times.Length);
        else Assert.True(times.Length == onsets.Count, $"onsets at {found}");
    }

    [Fact]
    public void A_held_chord_alone_gives_one_onset_at_its_attack()
    {
        var buffer = new StereoBuffer(StereoBuffer.ToSamples(3));
        var pad = new SubtractiveVoice(new SubtractivePatch { Amp = new Adsr(0.005, 0.2, 0.8, 0.3), Cutoff = 900, Unison = 3, Gain = 0.3f });
        pad.Render(new NoteEvent(0.5, 2, 60, 1f), buffer, new DeterministicRandom(1));

        var onsets = OnsetDetector.Detect(buffer.ToMono("render")).Onsets;

        // The note ends at 2.5 s and its release at 2.8 s, both inside the buffer, so an onset
        // wrongly reported at the release would fail here.
        var only = Assert.Single(onsets);
        Assert.InRange(only.TimeMs, 497, 505);
    }
}
