/*
 * Walks the chunks of a WAV file held in memory, remembers the layout from the fmt chunk and
 * decodes the first data chunk that follows it. ReadInto does the walk, and Decode checks the
 * layout before it asks sinkFor for a sink, so a refused layout never creates one. A MonoSink
 * receives the mean of the channels and yields the finished audio; another sink receives
 * interleaved frames and the caller gets null. Damaged or unsupported input ends in
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zubrik.Content.Audio;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or extensible.</summary>
public static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Decodes to one mono channel (the mean of all channels); throws <see cref="InvalidDataException"/> on damaged files.</summary>
    public static DecodedAudio Read(byte[] data) => Read(data, (rate, channels) => new MonoSink(rate, channels, 1, long.MaxValue));

    /// <summary>
    /// The null-forgiving mark holds because sinkFor returns a MonoSink, which sends Decode down
    /// the branch that returns the sink's result.
    /// </summary>
    internal static DecodedAudio Read(byte[] data, Func<int, int, MonoSink> sinkFor) => ReadInto(data, (rate, channels, _) => sinkFor(rate, channels))!;

    /// <summary>Decodes into the sink made for the file's rate, channels and frame count; the mono audio when that sink is a <see cref="MonoSink"/>, else null.</summary>
    internal static DecodedAudio? ReadInto(byte[] data, Func<int, int, long, IFrameSink> sinkFor)
    {
        if (!LooksLikeWav(data)) throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var haveFormat = false;
        // The 12 bytes checked by LooksLikeWav are the RIFF header; chunks of a 4-byte id, a
        // 4-byte size and a body follow.
        var p = 12;
        while (p + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, p, 4);
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(p + 4));
            var available = data.Length - p - 8;
            if (id == "fmt ")
            {
                if (declared < 16 || declared > available) throw new InvalidDataException("damaged fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(p + 8));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(p + 10));
                // Capping before the cast keeps a huge unsigned rate from turning negative; Decode
                // still refuses it as above 768000.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(p + 12)));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(p + 20));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(p + 22));
                if (format == FormatExtensible)
                {
                    if (declared < 40) throw new InvalidDataException("damaged extensible fmt chunk");
                    // In the extensible layout the real format code is the first two bytes of the
                    // sub-format GUID, 24 bytes into the chunk body.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(p + 8 + 24));
                }
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the fmt chunk");
                long size = declared;
                // Streaming writers leave the size at 0 or all ones; anything else that overruns the file is truncation.
                if (declared is 0 or uint.MaxValue) size = available;
                else if (declared > available) throw new InvalidDataException($"truncated: the data chunk declares {declared} bytes, the file holds {available}");
                return Decode(data.AsSpan(p + 8, (int)size), format, channels, rate, blockAlign, bits, sinkFor);
            }
            // Chunks are padded to an even length: a declared size of 5 moves p on by 8 + 5 + 1 =
            // 14. The sum is a long because declared can exceed the int range.
            var next = p + 8L + declared + (declared & 1);
            if (next > data.Length) break;
            p = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no fmt chunk");
    }

    private static DecodedAudio? Decode(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int blockAlign, int bits, Func<int, int, long, IFrameSink> sinkFor)
    {
        if (channels < 1 || rate < 1000 || rate > 768000) throw new InvalidDataException($"unsupported layout: {channels} channels at {rate} Hz");
        var valid = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => throw new InvalidDataException($"unsupported WAV sample format {format}"),
        };
        if (!valid) throw new InvalidDataException($"unsupported sample size: {bits} bits");
        var bytes = bits / 8;
        // With at least one channel and one byte per sample, this equality also rules out a zero
        // blockAlign, by which the next step divides.
        if (blockAlign != bytes * channels) throw new InvalidDataException("block alignment does not match the sample size");
        // Integer division drops a partial last frame: 10 bytes at a blockAlign of 4 give 2
        // frames.
        var frames = pcm.Length / blockAlign;
        var sink = sinkFor(rate, channels, frames);
        var scale = 1f / channels;
        if (sink is not MonoSink mono)
        {
            // One array is refilled for each frame, so a sink has to use the samples before
            // AddInterleaved returns.
            var interleaved = new float[channels];
            for (var f = 0; f < frames; f++)
            {
                var frame = pcm.Slice(f * blockAlign, blockAlign);
                for (var c = 0; c < channels; c++) interleaved[c] = (float)Sample(frame.Slice(c * bytes, bytes), format, bits);
                sink.AddInterleaved(interleaved);
            }
            return null;
        }
        for (var f = 0; f < frames; f++)
        {
            var frame = pcm.Slice(f * blockAlign, blockAlign);
            // Summing in double and scaling once at the end limits rounding error across the
            // channels.
            double sum = 0;
            for (var c = 0; c < channels; c++) sum += Sample(frame.Slice(c * bytes, bytes), format, bits);
            mono.Add((float)(sum * scale));
        }
        return mono.Finish(channels, "wav");
    }

    /// <summary>
    /// Integer samples scale to -1 up to just below 1. Eight-bit data is unsigned around 128, so
    /// byte 0 gives -1 and 128 gives 0. For 24 bits, shifting left and then right by 8 copies the
    /// sign bit down: FF FF FF becomes -1, not 16777215. The last arm relies on Decode having let
    /// through no other format and size pair.
    /// </summary>
    private static double Sample(ReadOnlySpan<byte> s, int format, int bits) => (format, bits) switch
    {
        (FormatPcm, 8) => (s[0] - 128) / 128.0,
        (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768.0,
        (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608.0,
        (FormatPcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0,
        (FormatFloat, 32) => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
        _ => Finite(BinaryPrimitives.ReadDoubleLittleEndian(s)),
    };

    /// <summary>
    /// Refuses NaN and infinity here, since one such sample would spoil the whole channel sum it
    /// enters.
    /// </summary>
    private static double Finite(double v) => double.IsFinite(v) ? v : throw new InvalidDataException("non-finite float sample");
}
