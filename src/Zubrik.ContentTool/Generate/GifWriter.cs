/*
 * Turns equally sized RGBA frames into one animated GIF held in memory. Encode checks the input,
 * has Palette build the colour table over all frames, then maps each pixel to a table index and
 * sends the indices through Lzw and Blocks. Key ties the steps together: its 15-bit bucket groups
 * colours for counting and also keys the cache of nearest entries. The alpha byte is never read,
 * so a transparent pixel comes out in its stored colour.
 */
namespace Zubrik.ContentTool.Generate;

/// <summary>
/// Writes looping GIF89a animations from RGBA frames: one shared 256-colour palette chosen by
/// popularity over all frames, LZW-coded frames, a fixed delay. Enough for small animated icons,
/// and deterministic, so a regenerated file is byte-identical.
/// </summary>
public static class GifWriter
{
    /// <summary>Encodes <paramref name="frames"/> (straight RGBA, <paramref name="width"/> × <paramref name="height"/>), each shown <paramref name="delayMs"/>.</summary>
    public static byte[] Encode(IReadOnlyList<byte[]> frames, int width, int height, int delayMs)
    {
        if (frames.Count == 0) throw new ArgumentException("A GIF needs a frame.", nameof(frames));
        if (width is < 1 or > 65535 || height is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        foreach (var f in frames)
            if (f.Length != width * height * 4) throw new ArgumentException("Every frame must hold width × height RGBA pixels.", nameof(frames));

        var palette = Palette(frames);
        using var o = new MemoryStream();
        o.Write("GIF89a"u8);
        Short(o, width);
        Short(o, height);
        o.WriteByte(0xF7); // global table, 8 bits of colour resolution, 256 entries
        o.WriteByte(0);
        o.WriteByte(0);
        foreach (var c in palette)
        {
            o.WriteByte((byte)(c >> 16));
            o.WriteByte((byte)(c >> 8));
            o.WriteByte((byte)c);
        }
        // Loop for ever.
        o.Write([0x21, 0xFF, 0x0B]);
        o.Write("NETSCAPE2.0"u8);
        o.Write([0x03, 0x01, 0x00, 0x00, 0x00]);

        // Kept across frames and keyed by bucket, so the first pixel met in a bucket picks the
        // entry for the whole bucket: (8,0,0) and (15,0,0) share one index.
        var nearest = new Dictionary<int, byte>();
        var indices = new byte[width * height];
        foreach (var frame in frames)
        {
            for (var i = 0; i < indices.Length; i++)
            {
                var key = Key(frame, i * 4);
                if (!nearest.TryGetValue(key, out var index)) nearest[key] = index = Nearest(palette, frame[i * 4], frame[i * 4 + 1], frame[i * 4 + 2]);
                indices[i] = index;
            }
            o.Write([0x21, 0xF9, 0x04, 0x00]);
            // GIF counts delays in hundredths of a second: 80 ms is written as 8, while 10 ms is
            // raised to the floor of 2.
            Short(o, Math.Max(2, delayMs / 10));
            o.Write([0x00, 0x00]);
            o.WriteByte(0x2C);
            Short(o, 0);
            Short(o, 0);
            Short(o, width);
            Short(o, height);
            o.WriteByte(0);
            // The minimum code size; the clear code 256 and the starting width of 9 bits in Lzw
            // follow from it, so they must change together.
            o.WriteByte(8);
            Blocks(o, Lzw(indices));
        }
        o.WriteByte(0x3B);
        return o.ToArray();
    }

    // Colours counted at 5 bits a channel; the 256 most used buckets, averaged, make the palette.
    private static int[] Palette(IReadOnlyList<byte[]> frames)
    {
        var counts = new Dictionary<int, (long N, long R, long G, long B)>();
        foreach (var f in frames)
            for (var i = 0; i < f.Length; i += 4)
            {
                var k = Key(f, i);
                counts.TryGetValue(k, out var s);
                counts[k] = (s.N + 1, s.R + f[i], s.G + f[i + 1], s.B + f[i + 2]);
            }
        // Equal counts are settled by key, so the order does not hang on how the dictionary
        // enumerates. The result is padded to 256 entries because the header promises that many.
        var top = counts.OrderByDescending(kv => kv.Value.N).ThenBy(kv => kv.Key).Take(256)
            .Select(kv => (int)((kv.Value.R / kv.Value.N) << 16 | (kv.Value.G / kv.Value.N) << 8 | (kv.Value.B / kv.Value.N))).ToList();
        while (top.Count < 256) top.Add(0);
        return top.ToArray();
    }

    private static int Key(byte[] f, int i) => (f[i] >> 3) << 10 | (f[i + 1] >> 3) << 5 | (f[i + 2] >> 3);

    private static byte Nearest(int[] palette, int r, int g, int b)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < palette.Length; i++)
        {
            int dr = (palette[i] >> 16 & 0xFF) - r, dg = (palette[i] >> 8 & 0xFF) - g, db = (palette[i] & 0xFF) - b;
            // Green weighs most and blue least. The largest sum is 9 × 255² = 585,225, well inside
            // an int, and the strict comparison below keeps the lower index on a tie.
            var d = 3 * dr * dr + 4 * dg * dg + 2 * db * db;
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return (byte)best;
    }

    /// <summary>
    /// Needs at least one index, which the size checks in Encode ensure. The indices 5, 5, 5 give
    /// the codes 256, 5, 258, 257: the pair 5,5 is stored as 258 and matched at once.
    /// </summary>
    private static byte[] Lzw(byte[] indices)
    {
        const int clear = 256, end = 257;
        var output = new List<byte>();
        int bitBuffer = 0, bitCount = 0, codeSize = 9, next = 258;
        var table = new Dictionary<int, int>();
        void Emit(int code)
        {
            // Codes are packed lowest bit first. At most 7 bits wait from before, so a 12-bit code
            // needs 19 bits of the buffer.
            bitBuffer |= code << bitCount;
            bitCount += codeSize;
            while (bitCount >= 8)
            {
                output.Add((byte)bitBuffer);
                bitBuffer >>= 8;
                bitCount -= 8;
            }
        }
        Emit(clear);
        var prefix = (int)indices[0];
        for (var i = 1; i < indices.Length; i++)
        {
            var k = indices[i];
            var key = prefix << 8 | k;
            if (table.TryGetValue(key, out var code))
            {
                prefix = code;
                continue;
            }
            Emit(prefix);
            if (next < 4096)
            {
                table[key] = next++;
                // Widens only once code 512 has been handed out, not 511, because a decoder adds
                // each entry one code later than this loop does.
                if (next > (1 << codeSize) && codeSize < 12) codeSize++;
            }
            else
            {
                // The clear code must go out at the old width, before the reset, since the reader
                // still expects 12 bits.
                Emit(clear);
                table.Clear();
                next = 258;
                codeSize = 9;
            }
            prefix = k;
        }
        Emit(prefix);
        Emit(end);
        if (bitCount > 0) output.Add((byte)bitBuffer);
        return output.ToArray();
    }

    private static void Blocks(Stream o, byte[] data)
    {
        // A length byte holds at most 255, so 600 bytes become blocks of 255, 255 and 90; the zero
        // after the loop ends the chain.
        for (var p = 0; p < data.Length; p += 255)
        {
            var n = Math.Min(255, data.Length - p);
            o.WriteByte((byte)n);
            o.Write(data, p, n);
        }
        o.WriteByte(0);
    }

    private static void Short(Stream o, int v)
    {
        // Low byte first, as GIF requires: 640 is written as 0x80, 0x02.
        o.WriteByte((byte)v);
        o.WriteByte((byte)(v >> 8));
    }
}
