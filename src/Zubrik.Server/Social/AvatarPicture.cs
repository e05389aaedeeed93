/*
 * Turns a user id into a 128 × 128 PNG without drawing libraries or stored data. Png hashes the
 * id, takes a colour and a cell pattern from the first four hash bytes, and fills raw scanlines
 * that Encode wraps into PNG chunks. The same id gives the same bytes each time, so the picture
 * can be redrawn on each request.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Zubrik.Server.Social;

/// <summary>
/// The profile picture of a signed-in player: a symmetric 5 × 5 pattern in a colour drawn from the
/// user id, so every player has a recognisable picture without uploading one.
/// </summary>
internal static class AvatarPicture
{
    public const int Size = 128;
    private const int Cells = 5;
    private const int CellSize = 20;
    /// <summary>
    /// (128 - 5 × 20) / 2 = 14, so the cells cover pixels 14 to 113 on both axes.
    /// </summary>
    private const int Margin = (Size - Cells * CellSize) / 2;

    public static byte[] Png(string userId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        // Byte 0 gives a hue below 360 degrees and byte 1 a saturation from 0.55 to 0.85; CellIsOn
        // reads from byte 2 on.
        var (r, g, b) = FromHue(hash[0] * 360.0 / 256.0, 0.55 + hash[1] / 255.0 * 0.3, 0.75);
        var background = (R: (byte)240, G: (byte)240, B: (byte)236);

        // PNG scanlines carry a leading filter byte, so a row takes 1 + 128 × 3 = 385 bytes.
        var rows = new byte[Size * (1 + Size * 3)];
        for (var y = 0; y < Size; y++)
        {
            var row = y * (1 + Size * 3);
            rows[row] = 0; // no filter
            for (var x = 0; x < Size; x++)
            {
                var on = CellIsOn(hash, x, y);
                var p = row + 1 + x * 3;
                rows[p] = on ? r : background.R;
                rows[p + 1] = on ? g : background.G;
                rows[p + 2] = on ? b : background.B;
            }
        }
        return Encode(rows);
    }

    private static bool CellIsOn(byte[] hash, int x, int y)
    {
        var cx = (x - Margin) / CellSize;
        var cy = (y - Margin) / CellSize;
        // Integer division rounds towards zero, so x = 5 would also land in cell 0; the margin
        // tests keep the left and top borders empty.
        if (x < Margin || y < Margin || cx >= Cells || cy >= Cells)
            return false;
        var column = cx < 3 ? cx : Cells - 1 - cx; // mirrored about the middle column
        // Five rows of three columns use bits 0 to 14, within bytes 2 and 3. Pixel (100, 60) is
        // cell (4, 2), mirrored to column 0, hence bit 6.
        var bit = cy * 3 + column;
        return (hash[2 + bit / 8] >> (bit % 8) & 1) == 1;
    }

    /// <summary>
    /// HSV to RGB: hue 90, saturation 0.55 and value 0.75 give (139, 191, 86).
    /// </summary>
    private static (byte, byte, byte) FromHue(double hue, double saturation, double value)
    {
        var c = value * saturation;
        var x = c * (1 - Math.Abs(hue / 60.0 % 2 - 1));
        var m = value - c;
        var (r, g, b) = hue switch
        {
            < 60 => (c, x, 0.0),
            < 120 => (x, c, 0.0),
            < 180 => (0.0, c, x),
            < 240 => (0.0, x, c),
            < 300 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }

    private static byte[] Encode(byte[] rows)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8; // bit depth
        header[9] = 2; // truecolour
        WriteChunk(output, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // The zlib stream must be closed before ToArray, since disposing it writes the last
            // block and checksum.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
                zlib.Write(rows);
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The CRC covers type and data but not the length; the inversion is applied once around
        // both chained updates.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = BuildTable();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data)
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
