using Zubrik.ContentTool.Check;

namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>
/// The mastering moves that make a song carry on small speakers: the 250 Hz–2 kHz octaves are brought
/// up to a fixed distance under the 63 Hz octave, and the side signal above 300 Hz is set to a fixed
/// width under the mid while everything below stays mono.
/// </summary>
internal static class MixBalance
{
    /// <summary>Where each octave from 250 Hz to 2 kHz should sit against the 63 Hz octave.</summary>
    public const double MidsUnder63Db = 7.5;
    public const double SideUnderMidDb = 9;
    public const double WidthFromHz = 300;
    private static readonly int[] MidOctaves = [3, 4, 5, 6];

    /// <summary>Low shelf and octave-wide peaks, corrected against a measurement until the mids sit where they should.</summary>
    public static void Tone(StereoBuffer buffer)
    {
        for (var pass = 0; pass < 3; pass++)
        {
            var m = OctaveBalance.Of(new StereoSong(buffer.Left, buffer.Right, StereoBuffer.SampleRate));
            var errors = MidOctaves.Select(o => -MidsUnder63Db - m.Relative(o)).ToArray();
            if (errors.All(e => Math.Abs(e) < 0.75)) return;
            // Half of a general shortfall comes off the lows, so the mids need less boost.
            var shelf = pass == 0 ? -Math.Clamp(errors.Average() / 2, 0, 6) : 0;
            if (shelf < 0) ApplyBoth(buffer, Biquad.LowShelf(160, shelf));
            for (var k = 0; k < MidOctaves.Length; k++)
            {
                var want = errors[k] + shelf * 0.9; // the shelf lowered the 63 Hz octave, and with it the mark
                var gain = Math.Clamp(want, -6, 8);
                if (Math.Abs(gain) > 0.3) ApplyBoth(buffer, Biquad.Peaking(OctaveBalance.Centres[MidOctaves[k]], 1.4, gain));
            }
        }
    }

    /// <summary>Side above <see cref="WidthFromHz"/> scaled to its mark, side below it removed.</summary>
    public static void Width(StereoBuffer buffer)
    {
        var n = buffer.Length;
        var mid = new float[n];
        var side = new float[n];
        for (var i = 0; i < n; i++)
        {
            mid[i] = 0.5f * (buffer.Left[i] + buffer.Right[i]);
            side[i] = 0.5f * (buffer.Left[i] - buffer.Right[i]);
        }
        var hp = Biquad.HighPass(WidthFromHz * 0.6);
        hp.Apply(side);
        hp.Apply(side);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                buffer.Left[i] = mid[i] + side[i];
                buffer.Right[i] = mid[i] - side[i];
            }
            var measured = OctaveBalance.Of(new StereoSong(buffer.Left, buffer.Right, StereoBuffer.SampleRate)).SideMidDb;
            if (measured < -150) return;
            var gain = (float)Math.Pow(10, Math.Clamp(-SideUnderMidDb - measured, -12, 12) / 20);
            if (Math.Abs(gain - 1) < 0.02) return;
            for (var i = 0; i < n; i++) side[i] *= gain;
        }
        for (var i = 0; i < n; i++)
        {
            buffer.Left[i] = mid[i] + side[i];
            buffer.Right[i] = mid[i] - side[i];
        }
    }

    /// <summary>
    /// Decorrelated width for one track: a delayed, high-passed copy of its mono sum goes into the
    /// side, so the track spreads without its low end or its mono sum changing.
    /// </summary>
    public static void Spread(StereoBuffer buffer, float amount, double delayMs)
    {
        if (amount <= 0) return;
        var n = buffer.Length;
        var copy = new float[n];
        var d = (int)Math.Round(delayMs / 1000 * StereoBuffer.SampleRate);
        for (var i = d; i < n; i++) copy[i] = 0.5f * (buffer.Left[i - d] + buffer.Right[i - d]);
        Biquad.HighPass(WidthFromHz).Apply(copy);
        for (var i = 0; i < n; i++)
        {
            buffer.Left[i] += amount * copy[i];
            buffer.Right[i] -= amount * copy[i];
        }
    }

    private static void ApplyBoth(StereoBuffer buffer, Biquad filter)
    {
        filter.Apply(buffer.Left);
        filter.Apply(buffer.Right);
    }
}
