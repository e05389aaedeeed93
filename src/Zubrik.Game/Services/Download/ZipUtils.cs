using System.IO.Compression;
using System.Text;

namespace Zubrik.Services;

/// <summary>Text packed as Base64 of a GZip stream of its UTF-8 bytes.</summary>
public static class ZipUtils
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Header (no name, no time), an empty final stored block, CRC-32 and length of nothing.
    private static readonly byte[] EmptyStream = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public static string CompressString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Utf8.GetBytes(str));
        // The runtime writes nothing at all for empty input; other readers expect a whole (empty) stream.
        return Convert.ToBase64String(packed.Length > 0 ? packed.ToArray() : EmptyStream);
    }

    /// <summary>The inverse of <see cref="CompressString"/>; throws <see cref="FormatException"/> or <see cref="InvalidDataException"/> on text that is not Base64 of a GZip stream.</summary>
    public static string DecompressString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var bytes = Convert.FromBase64String(str);
        if (bytes.Length < 18 || bytes[0] != 0x1F || bytes[1] != 0x8B) throw new InvalidDataException("The text is not a GZip stream.");
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        return Utf8.GetString(plain.ToArray());
    }
}
