/*
 * Covers the synth command's exit codes, the rendered sound effects and the song catalogue.
 * Command tests go through Run, which captures the error text and supplies a lookup that finds
 * nothing, so no encoder is needed. Sound tests render effects in memory and measure peaks, edges,
 * loudness and spectrum; the catalogue test arranges songs without rendering them.
 */
using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.Core;

namespace Zubrik.ContentTool.Tests.Synth;

public class SynthCommandTests
{
    private static (int Code, string Error) Run(params string[] args)
    {
        var error = new StringWriter();
        // The last argument returns null, which the command treats as lame not being found; the
        // result is then the same on machines that have it installed.
        var code = SynthCommand.Run(args, new StringWriter(), error, () => null);
        return (code, error.ToString());
    }

    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--jobs", "0")]
    [InlineData("--bogus")]
    [InlineData("--only", "No Such Song")]
    public void Bad_arguments_exit_with_usage_code(params string[] args)
    {
        // Code 2 is for a faulty command line; a missing encoder gives 1, as the next test shows.
        Assert.Equal(2, Run(args).Code);
    }

    [Fact]
    public void Without_lame_it_says_so_and_writes_nothing()
    {
        // The random suffix gives each run a path that does not exist yet, so a content folder
        // found there could only come from the command.
        var dir = Path.Combine(Path.GetTempPath(), "zubrik-synth-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, error) = Run("--out", dir);

            Assert.Equal(1, code);
            Assert.Contains("lame", error);
            Assert.False(Directory.Exists(Path.Combine(dir, "content")));
        }
        finally
        {
            // The command may not have created the folder at all, and Delete throws on a missing
            // one.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_sound_renders_short_clean_and_under_the_music()
    {
        var loudness = new Dictionary<string, double>();
        foreach (var name in MusicName.All.Where(n => n != MusicName.bgm))
        {
            var sound = SoundEffects.Render(name);
            // Highest sample of either channel in dB relative to 1.0; a peak of 0.5 gives about -6
            // dB.
            var peak = 20 * Math.Log10(sound.Left.Concat(sound.Right).Max(Math.Abs));

            Assert.InRange(sound.DurationSeconds, 0.05, 2.5);
            Assert.True(peak <= SoundEffects.PeakDb + 0.1, $"{name} peaks at {peak:0.0} dBFS");
            Assert.InRange(TruePeak.PeakDb(sound), -40, -6);
            // The first and last 3 ms ramp: no sound opens or closes on a click.
            var edge = StereoBuffer.ToSamples(0.003);
            // The edge limits below are fractions of the sound's own peak, so quiet and loud
            // effects are judged alike.
            var top = sound.Left.Concat(sound.Right).Max(Math.Abs);
            Assert.True(Math.Abs(sound.Left[0]) + Math.Abs(sound.Left[^1]) < 1e-6, $"{name} starts or ends off zero");
            // Looks at the first third of the ramp, about 1 ms, where the level should still be
            // below half the peak; the next check mirrors it at the end.
            Assert.True(sound.Left.Take(edge / 3).Max(Math.Abs) < 0.5 * top, $"{name} jumps in");
            Assert.True(sound.Left.Skip(sound.Length - edge / 3).Max(Math.Abs) < 0.5 * top, $"{name} is cut off");
            // Kept for after the loop, since the spread between effects can only be judged once
            // all are rendered.
            loudness[name] = SoundEffects.LoudestDb(sound);
        }
        var (quiet, loud) = (loudness.MinBy(p => p.Value), loudness.MaxBy(p => p.Value));
        Assert.True(loud.Value - quiet.Value <= 4, $"{quiet.Key} at {quiet.Value:0.0} dB and {loud.Key} at {loud.Value:0.0} dB");
        Assert.All(loudness, p => Assert.InRange(p.Value, SoundEffects.LoudnessDb - 2, SoundEffects.LoudnessDb + 2));
    }

    // Tones built from square and triangle waves: a naive square at 170 Hz leaves about 1 % of its power above 13 kHz.
    [Theory]
    [InlineData(MusicName.error)]
    [InlineData(MusicName.miss)]
    public void Square_and_triangle_tones_keep_nothing_above_the_top(string name)
    {
        var sound = SoundEffects.Render(name);
        // The smallest power of two that holds the whole sound, used as the transform length; the
        // rest of the frame stays zero.
        var size = 1;
        while (size < sound.Length) size *= 2;
        var frame = new float[size];
        Array.Copy(sound.Left, frame, sound.Length);
        var magnitude = new float[size / 2 + 1];
        new Zubrik.Content.Audio.RealFft(size).Magnitudes(frame, magnitude);
        // Width of one bin, so bin k lies at k * binHz.
        var binHz = StereoBuffer.SampleRate / (double)size;

        double all = 0, above = 0;
        // Starts at 1 to leave out the constant offset in bin 0, which would otherwise count
        // towards the total power.
        for (var k = 1; k < magnitude.Length; k++)
        {
            var p = (double)magnitude[k] * magnitude[k];
            all += p;
            // The extra 1000 Hz leaves room for the filter's slope and for energy spreading into
            // nearby bins.
            if (k * binHz > SoundEffects.TopHz + 1000) above += p;
        }

        // Less than a ten-thousandth of the power, 40 dB below the whole.
        Assert.True(above < 1e-4 * all, $"{above / all:P4} of the power above {SoundEffects.TopHz + 1000} Hz");
    }

    [Fact]
    public void Catalogue_has_twelve_distinct_styles_in_tempo_with_a_gentle_first_song()
    {
        var songs = SongCatalogue.Songs;

        Assert.True(songs.Count >= 12);
        // Equal counts before and after Distinct mean that no style is used twice; the next line
        // does the same for names.
        Assert.Equal(songs.Count, songs.Select(s => s.Kind).Distinct().Count());
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());
        Assert.Contains(songs, s => s.Name == "Say Were Sorry");
        // The opening song need not be the very slowest, only within 2 BPM of it.
        Assert.True(songs[0].Gentle && songs[0].Bpm <= songs.Min(s => s.Bpm) + 2);
        Assert.All(songs, s => Assert.InRange(s.Bpm, 90, 170));
        Assert.All(songs, s => Assert.Matches("^PathWeight[1-6]$", s.PathWeight));
        foreach (var s in songs)
            Assert.InRange(Zubrik.ContentTool.Synth.Arrangement.Arranger.Arrange(s).LengthSeconds, 70, 150);
    }
}
