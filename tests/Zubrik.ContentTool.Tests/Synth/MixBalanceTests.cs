/*
 * Feeds synthetic signals with known levels to the mixing steps and measures what comes out. Tone,
 * Width and Spread change the buffer in place, so anything needed from the input is taken before
 * the call. Mixer.SectionGains instead returns a gain curve, which is read at chosen moments of a
 * short arranged song.
 */
using Zubrik.ContentTool.Check;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Tests.Synth;

public class MixBalanceTests
{
    private const int Rate = StereoBuffer.SampleRate;

    /// <summary>Six seconds of one sine per octave, each at its own level (dB), the same on both sides.</summary>
    private static StereoBuffer Octaves(params (double Hz, double Db)[] tones)
    {
        var b = new StereoBuffer(6 * Rate);
        for (var i = 0; i < b.Length; i++)
        {
            double v = 0;
            // Decibels become amplitude, so -20 dB gives 0.1 and, after the scaling below, 0.01.
            // Adding the frequency as a phase keeps the tones from all starting at zero together.
            foreach (var (hz, db) in tones) v += Math.Pow(10, db / 20) * Math.Sin(2 * Math.PI * hz * i / Rate + hz);
            b.Left[i] = b.Right[i] = (float)(0.1 * v);
        }
        return b;
    }

    private static OctaveBalance Measure(StereoBuffer b) => OctaveBalance.Of(new StereoSong(b.Left, b.Right, Rate));

    [Theory]
    [InlineData(-20.0)] // a bass-heavy mix
    [InlineData(-12.0)]
    [InlineData(0.0)]   // mids as loud as the bass: they come down
    public void Tone_brings_every_octave_from_250_Hz_to_2_kHz_near_its_mark_under_the_63_Hz_octave(double midsDb)
    {
        // The mids start uneven, with 7 dB between the 1 kHz and 2 kHz tones, so one common gain
        // could not bring them all within the 1.5 dB tolerance.
        var b = Octaves((63, 0), (250, midsDb - 2), (500, midsDb), (1000, midsDb + 3), (2000, midsDb - 4), (8000, midsDb - 10));

        MixBalance.Tone(b);

        var m = Measure(b);
        // Indices 3 to 6 are the octaves at 250, 500, 1000 and 2000 Hz.
        foreach (var octave in new[] { 3, 4, 5, 6 })
            Assert.InRange(m.Relative(octave), -MixBalance.MidsUnder63Db - 1.5, -MixBalance.MidsUnder63Db + 1.5);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.6f)]
    public void Width_sets_the_side_above_300_Hz_to_its_mark_and_leaves_the_bass_mono(float sideAmount)
    {
        var b = new StereoBuffer(6 * Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var mid = 0.2 * Math.Sin(2 * Math.PI * 60 * i / Rate) + 0.1 * Math.Sin(2 * Math.PI * 800 * i / Rate);
            // The side tones mirror the mid levels times sideAmount, so side against mid starts at
            // about -26 dB for 0.05 and -4.4 dB for 0.6; both must end at the same mark.
            var side = sideAmount * (0.2 * Math.Sin(2 * Math.PI * 50 * i / Rate) + 0.1 * Math.Sin(2 * Math.PI * 1300 * i / Rate));
            b.Left[i] = (float)(mid + side);
            b.Right[i] = (float)(mid - side);
        }

        MixBalance.Width(b);

        Assert.InRange(Measure(b).SideMidDb, -MixBalance.SideUnderMidDb - 1, -MixBalance.SideUnderMidDb + 1);
        // The 50 Hz side tone is gone: what is left of L - R below 100 Hz is tiny.
        var low = new float[b.Length];
        // Half the difference of the channels gives back the side signal, since the mid cancels
        // out.
        for (var i = 0; i < b.Length; i++) low[i] = 0.5f * (b.Left[i] - b.Right[i]);
        SvFilter.Apply(low, 100, 0.7, FilterMode.LowPass);
        // The first second is skipped to keep the filter's settling out of the average.
        var rms = Math.Sqrt(low.Skip(Rate).Average(x => (double)x * x));
        // A sine's rms is about 0.71 of its peak, so the limit is a tenth of the original 50 Hz
        // side tone, a drop of 20 dB.
        Assert.True(rms < 0.2 * sideAmount * 0.71 * 0.1, $"side below 100 Hz has rms {rms:0.00000}");
    }

    [Theory]
    [InlineData(60.0, false)]
    [InlineData(1000.0, true)]
    [InlineData(4000.0, true)]
    public void Spread_widens_only_above_300_Hz_and_never_changes_the_mono_sum(double hz, bool widened)
    {
        var b = Octaves((hz, 0));
        var sum = b.Left.Zip(b.Right, (l, r) => l + r).ToArray();

        MixBalance.Spread(b, 0.5f, 11);

        for (var i = 0; i < b.Length; i += 97) Assert.Equal(sum[i], b.Left[i] + b.Right[i], 4);
        var side = b.Left.Zip(b.Right, (l, r) => (double)(l - r)).Skip(Rate).Select(x => x * x).Average();
        var total = b.Left.Skip(Rate).Select(x => (double)x * x).Average();
        // Works in both directions: a 60 Hz tone must stay below 5 percent side power, and the
        // higher tones must exceed it.
        Assert.Equal(widened, side > 0.05 * total);
    }

    [Fact]
    public void A_build_sits_under_its_drop_and_breathes_in_the_last_half_beat_before_it()
    {
        var plan = Zubrik.ContentTool.Synth.SongCatalogue.Songs.Single(s => s.Name == "Warehouse Sunrise");
        var song = Arranger.Arrange(plan, ShortSongFixture.MiniForm);
        // A mix as loud in the build as in the drop: the build must come down the full margin.
        var mix = new StereoBuffer(StereoBuffer.ToSamples(song.LengthSeconds));
        var noise = new DeterministicRandom(3);
        for (var i = 0; i < mix.Length; i++) mix.Left[i] = mix.Right[i] = 0.1f * noise.Bipolar();

        var curve = Mixer.SectionGains(song, mix);

        // The curve holds one linear gain per sample, so 0.5 reads as about -6 dB and 1 as 0 dB.
        double Db(double seconds) => 20 * Math.Log10(curve[StereoBuffer.ToSamples(seconds)]);
        var build = song.Sections[1];
        var drop = song.Sections[2];
        Assert.Equal(-Mixer.DropOverBuildDb, Db(song.BarSeconds(build.StartBar) + 1), 1);
        // A tenth of a beat before the drop lies inside the breath, where the total gain is
        // BreathDb itself and not that value on top of the build's cut.
        Assert.Equal(Mixer.BreathDb, Db(song.BarSeconds(drop.StartBar) - 0.1 * song.SecondsPerBeat), 1);
        Assert.Equal(0, Db(song.BarSeconds(drop.StartBar) + 0.5), 3);
        Assert.Equal(0, Db(song.BarSeconds(0) + 1), 3);
    }
}
