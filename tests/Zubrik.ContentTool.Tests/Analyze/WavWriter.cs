/*
 * Builds a whole WAV file in memory: the RIFF header, a fmt chunk, then one data chunk of
 * interleaved samples. The array is sized exactly up front, so the header offsets, the chunk sizes
 * and the sample loop must agree on the same byte counts.
 */
using System.Buffers.Binary;

namespace Zubrik.ContentTool.Tests.Analyze;

/// <summary>Writes test WAV files in every sample layout the reader takes.</summary>
public static class WavWriter
{
    public enum Layout { Pcm8, Pcm16, Pcm24, Pcm32, Float32, Float64 }

    /// <summary>The same mono signal in every channel; <paramref name="extensible"/> writes a WAVE_FORMAT_EXTENSIBLE header.</summary>
    public static byte[] Write(float[] mono, int rate, Layout layout, int channels = 1, bool extensible = false)
    {
        var bytes = layout switch { Layout.Pcm8 => 1, Layout.Pcm16 => 2, Layout.Pcm24 => 3, Layout.Pcm32 or Layout.Float32 => 4, _ => 8 };
        var isFloat = layout is Layout.Float32 or Layout.Float64;
        // The extensible form adds 24 bytes to the basic 16: a 2-byte extension length and the 22
        // bytes it announces.
        var fmtSize = extensible ? 40 : 16;
        var dataSize = mono.Length * bytes * channels;
        // One mono Pcm16 sample with the plain header takes 12 + 8 + 16 + 8 + 2 = 46 bytes.
        var d = new byte[12 + 8 + fmtSize + 8 + dataSize];
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out its own 8 bytes, the tag and the size field.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), d.Length - 8);
        "WAVE"u8.CopyTo(d.AsSpan(8));
        "fmt "u8.CopyTo(d.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), fmtSize);
        // 1 is integer PCM and 3 is IEEE float. An extensible header carries 0xFFFE here and moves
        // the real tag into the sub-format below.
        var tag = extensible ? 0xFFFE : isFloat ? 3 : 1;
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(20), (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), rate * bytes * channels);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(32), (ushort)(bytes * channels));
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(34), (ushort)(bytes * 8));
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(36), 22);
            // Valid bits equal the container size. The channel mask at offset 40 is not written
            // and stays zero, which assigns no speaker positions.
            BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(38), (ushort)(bytes * 8));
            // Sub-format GUID: the format tag followed by the fixed KSDATAFORMAT tail.
            BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(44), (ushort)(isFloat ? 3 : 1));
            new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 }.CopyTo(d.AsSpan(46));
        }
        var p = 20 + fmtSize;
        "data"u8.CopyTo(d.AsSpan(p));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(p + 4), dataSize);
        p += 8;
        foreach (var v in mono)
        {
            var x = Math.Clamp(v, -1f, 1f);
            for (var c = 0; c < channels; c++)
            {
                var s = d.AsSpan(p);
                switch (layout)
                {
                    // 8-bit WAV samples are unsigned around 128: -1 becomes 1, 0 becomes 128 and 1
                    // becomes 255.
                    case Layout.Pcm8: d[p] = (byte)Math.Clamp(Math.Round(x * 127) + 128, 0, 255); break;
                    case Layout.Pcm16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(x * 32767)); break;
                    case Layout.Pcm24:
                        var i24 = (int)Math.Round(x * 8388607);
                        // The low three bytes of the two's complement value, lowest first: -1
                        // gives -8388607, stored as 01 00 80.
                        d[p] = (byte)i24; d[p + 1] = (byte)(i24 >> 8); d[p + 2] = (byte)(i24 >> 16);
                        break;
                    // The double constant matters: as a float it would round up to 2^31, and a
                    // sample of 1 would no longer fit an int.
                    case Layout.Pcm32: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Round(x * 2147483647.0)); break;
                    // The float layouts store v, not the clamped x, so samples beyond ±1 survive.
                    case Layout.Float32: BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
                    default: BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
                }
                p += bytes;
            }
        }
        return d;
    }
}
