/*
 * Averages the spectrum of spaced windows of the mono mix and returns each band's part of the
 * summed energy, so the three shares add up to 1, or are all 0 for silence and for a buffer
 * shorter than one window.
 */
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Analysis;

/// <summary>Share of the song's energy in the low, middle and high bands.</summary>
internal readonly record struct BandShares(double Bass, double Mid, double High)
{
    public static BandShares Measure(StereoBuffer buffer)
    {
        const int size = 4096;
        var fft = new RealFft(size);
        var frame = new float[size];
        var magnitudes = new float[size / 2 + 1];
        double low = 0, mid = 0, high = 0;
        var binHz = (double)StereoBuffer.SampleRate / size;
        // Every fourth window is plenty for an average spectrum.
        for (var s = 0; s + size <= buffer.Length; s += size * 4)
        {
            for (var i = 0; i < size; i++)
            {
                // The Hann window fades both ends of the frame, which keeps a loud bass note from
                // leaking into the higher bands.
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
                frame[i] = (float)(0.5 * (buffer.Left[s + i] + buffer.Right[s + i]) * w);
            }
            fft.Magnitudes(frame, magnitudes);
            // Bin 0 is constant offset, not sound, and would inflate the bass share.
            for (var k = 1; k < size / 2; k++)
            {
                var e = (double)magnitudes[k] * magnitudes[k];
                var hz = k * binHz;
                if (hz < 150) low += e;
                else if (hz < 5000) mid += e;
                else high += e;
            }
        }
        var total = low + mid + high;
        return total <= 0 ? default : new BandShares(low / total, mid / total, high / total);
    }
}
