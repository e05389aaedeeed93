/*
 * Converts between float sample buffers and 16-bit WAV bytes, the form in which LameEncoder
 * exchanges audio with lame. Encode writes a 44-byte header and then dithered, interleaved frames;
 * Decode walks the chunks to the first data chunk and fills both channels from it.
 */
using System.Buffers.Binary;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.Engine;

namespace Zubrik.ContentTool.Synth.Output;

/// <summary>16-bit PCM stereo WAV with triangular dither from a fixed seed (so the bytes repeat).</summary>
internal static class WavFile
{
    public static byte[] Encode(StereoBuffer buffer, ulong ditherSeed = 1)
    {
        var dataBytes = buffer.Length * 4;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        PcmWav.WriteHeader(span, 2, StereoBuffer.SampleRate, dataBytes);
        var random = new DeterministicRandom(ditherSeed);
        var o = 44;
        // Left draws its dither before right in each frame; changing that order changes the bytes
        // a given seed produces.
        for (var i = 0; i < buffer.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[o..], Quantize(buffer.Left[i], random));
            BinaryPrimitives.WriteInt16LittleEndian(span[(o + 2)..], Quantize(buffer.Right[i], random));
            o += 4;
        }
        return bytes;
    }

    private static short Quantize(float x, DeterministicRandom random)
    {
        // The difference of two draws peaks at zero and stays within one 16-bit step either way.
        // At x = 1, 32767 plus 0.7 rounds to 32768, which the clamp brings back to 32767 instead
        // of letting the cast wrap.
        var dither = (random.NextDouble() - random.NextDouble());
        var v = Math.Round(x * 32767.0 + dither);
        return (short)Math.Clamp(v, short.MinValue, short.MaxValue);
    }

    /// <summary>Reads a 16-bit PCM WAV (mono or stereo) back into floats.</summary>
    public static StereoBuffer Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        var channels = BinaryPrimitives.ReadInt16LittleEndian(span[22..]);
        // Chunks start after the 12-byte RIFF header; the channel count at byte 22 relies on the
        // format chunk coming first.
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            if (id == "data")
            {
                // 400 data bytes make 100 stereo frames or 200 mono ones; mono is copied to both
                // sides.
                var frames = size / (2 * channels);
                var buffer = new StereoBuffer(frames);
                for (var i = 0; i < frames; i++)
                {
                    var l = BinaryPrimitives.ReadInt16LittleEndian(span[(pos + 8 + i * 2 * channels)..]) / 32768f;
                    var r = channels > 1 ? BinaryPrimitives.ReadInt16LittleEndian(span[(pos + 10 + i * 2 * channels)..]) / 32768f : l;
                    buffer.Left[i] = l;
                    buffer.Right[i] = r;
                }
                return buffer;
            }
            pos += 8 + size;
        }
        throw new InvalidDataException("WAV file has no data chunk.");
    }
}
