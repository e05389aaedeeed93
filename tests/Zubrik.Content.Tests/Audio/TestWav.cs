/*
 * Builds test sound in memory: one method synthesises a stereo beat as integer samples, the other
 * packs channel arrays into the bytes of a WAV file. The arrays carry neither rate nor bit depth,
 * so a caller passing a beat on to be packed must give both calls the same values.
 */
using System.Buffers.Binary;

namespace Zubrik.Content.Tests.Audio;

/// <summary>Integer PCM WAV files of any channel count, each channel its own signal.</summary>
public static class TestWav
{
    public static byte[] Write(int rate, int bits, params int[][] channels)
    {
        var bytes = bits / 8;
        // The first channel sets the frame count: a longer one is cut to it, a shorter one throws
        // on indexing.
        var frames = channels[0].Length;
        var dataSize = frames * bytes * channels.Length;
        var d = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out its own eight-byte prefix: 100 stereo 16-bit frames give 400
        // data bytes, a 444-byte file and 436 here.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), d.Length - 8);
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(22), (ushort)channels.Length);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), rate * bytes * channels.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(32), (ushort)(bytes * channels.Length));
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), dataSize);
        var p = 44;
        for (var f = 0; f < frames; f++)
            foreach (var ch in channels)
            {
                var v = ch[f];
                // Low byte first: -2 in 16 bits becomes FE FF.
                for (var b = 0; b < bytes; b++) d[p++] = (byte)(v >> (8 * b));
            }
        return d;
    }

    /// <summary>
    /// A beat of decaying noise bursts over a low tone at <paramref name="bpm"/>, scaled to
    /// <paramref name="bits"/>; the right channel differs from the left (a phase and a level).
    /// </summary>
    public static (int[] Left, int[] Right) Beat(double seconds, int rate, int bits, double bpm, double level = 0.5, int seed = 1)
    {
        var n = (int)(seconds * rate);
        var left = new int[n];
        var right = new int[n];
        var random = new Random(seed);
        var full = (1 << (bits - 1)) - 1;
        var beat = 60 / bpm;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)rate;
            var since = t % beat;
            // Noise fades within each beat: 0.1 s after the beat the envelope is e^-4, about
            // 0.018.
            var burst = Math.Exp(-since * 40) * (random.NextDouble() * 2 - 1);
            var tone = 0.3 * Math.Sin(2 * Math.PI * 110 * t);
            // The clamp bounds samples to level * full, so a level up to 1 stays in range.
            left[i] = (int)Math.Round(level * full * Math.Clamp(0.6 * burst + tone, -1, 1));
            right[i] = (int)Math.Round(level * full * Math.Clamp(0.5 * burst + 0.8 * tone * Math.Cos(t), -1, 1));
        }
        return (left, right);
    }
}
