using System.Buffers.Binary;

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
                double sum = 0;
                for (var c = 0; c < sourceChannels; c++) sum += samples[f + c];
                group[0] += sum / sourceChannels;
            }
            if (++groupFrames < factor) continue;
            for (var c = 0; c < channels; c++)
            {
                var v = Math.Clamp(group[c] / factor, -1, 1);
                BinaryPrimitives.WriteInt16LittleEndian(two, (short)Math.Round(v * 32767));
                pcm.Write(two);
                group[c] = 0;
            }
            groupFrames = 0;
        }
    }

    public byte[] ToWav(int rate)
    {
        var data = pcm.GetBuffer().AsSpan(0, (int)pcm.Length);
        var wav = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data.Length);
        data.CopyTo(wav.AsSpan(44));
        return wav;
    }
}
