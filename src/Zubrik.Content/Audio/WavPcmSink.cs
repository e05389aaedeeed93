/*
 * Averages every factor frames into one 16-bit output frame, which lowers the rate by that factor.
 * Running sums live in group and groupFrames, so a group may begin in one AddInterleaved call and
 * end in a later one; ToWav then puts a header before the bytes gathered so far.
 */
using System.Buffers.Binary;
using Zubrik.Engine;

namespace Zubrik.Content.Audio;

/// <summary>Collects decoded frames as 16-bit PCM, optionally mixed to mono and at a whole fraction of the rate, and writes them as a WAV file.</summary>
internal sealed class WavPcmSink(int sourceChannels, int channels, int factor, long expectedFrames) : IFrameSink
{
    private readonly MemoryStream pcm = new((int)Math.Min(int.MaxValue, Math.Max(0, expectedFrames / factor * channels * 2)));
    private readonly double[] group = new double[channels];
    private int groupFrames;

    public void AddInterleaved(ReadOnlySpan<float> samples)
    {
        Span<byte> two = stackalloc byte[2];
        for (var f = 0; f + sourceChannels <= samples.Length; f += sourceChannels)
        {
            if (channels == sourceChannels)
                for (var c = 0; c < channels; c++) group[c] += samples[f + c];
            else
            {
                // The mix lands in group[0] alone, so channels must be either sourceChannels or 1.
                double sum = 0;
                for (var c = 0; c < sourceChannels; c++) sum += samples[f + c];
                group[0] += sum / sourceChannels;
            }
            if (++groupFrames < factor) continue;
            for (var c = 0; c < channels; c++)
            {
                // Clamping keeps the cast within short: 1 gives 32767 and -1 gives -32767.
                var v = Math.Clamp(group[c] / factor, -1, 1);
                BinaryPrimitives.WriteInt16LittleEndian(two, (short)Math.Round(v * 32767));
                pcm.Write(two);
                group[c] = 0;
            }
            groupFrames = 0;
        }
    }

    /// <summary>
    /// The rate goes into the header unchanged, so callers pass the one already divided by factor.
    /// </summary>
    public byte[] ToWav(int rate)
    {
        var data = pcm.GetBuffer().AsSpan(0, (int)pcm.Length);
        var wav = new byte[PcmWav.HeaderBytes + data.Length];
        PcmWav.WriteHeader(wav, channels, rate, data.Length);
        data.CopyTo(wav.AsSpan(PcmWav.HeaderBytes));
        return wav;
    }
}
