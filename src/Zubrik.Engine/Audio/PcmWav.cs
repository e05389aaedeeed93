using System.Buffers.Binary;

namespace Zubrik.Engine;

/// <summary>The 44-byte header of a plain 16-bit PCM WAV file, the one layout every writer here uses.</summary>
public static class PcmWav
{
    public const int HeaderBytes = 44;

    /// <summary>Writes the header for <paramref name="dataBytes"/> bytes of 16-bit samples into the first 44 bytes of <paramref name="file"/>.</summary>
    public static void WriteHeader(Span<byte> file, int channels, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(file[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(file[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(file[34..], 16);
        "data"u8.CopyTo(file[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[40..], dataBytes);
    }
}
