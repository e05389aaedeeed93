/*
 * Makes broken TrueType fonts for tests by patching a fresh copy of a packaged font. Make finds
 * most of the bytes to change through Entry, Table and FirstOutline, which read the font's own
 * directory, and writes multi-byte fields big-endian, as TrueType stores them. Checksums are not
 * recomputed. A name in Kinds needs a case in Make, or Make throws.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zubrik.Tests.Shared;

/// <summary>Copies of a packaged TrueType font with one kind of damage each, found by its table directory.</summary>
internal static class DamagedFonts
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static byte[] Packaged(string name = "Quicksand-Bold") => File.ReadAllBytes(Path.Combine(RepoRoot, "assets", "Fonts", name + ".ttf"));

    /// <summary>Kinds of damage, for test tables.</summary>
    public static readonly string[] Kinds =
    [
        "garbage", "half", "header only", "table past the end", "more glyphs than locations", "glyph that contains itself",
        "flat line height", "outline cut short", "character map past its table", "glyph out of order",
    ];

    public static byte[] Make(string kind)
    {
        var font = Packaged();
        switch (kind)
        {
            case "garbage":
                var junk = new byte[font.Length];
                new Random(7).NextBytes(junk);
                junk[0] = 0; junk[1] = 1; junk[2] = 0; junk[3] = 0; // still claims to be TrueType
                return junk;
            case "half":
                return font[..(font.Length / 2)];
            case "header only":
                // The length stays the same. 200 bytes hold the 12-byte header and 11 whole
                // directory entries (12 + 11 * 16 = 188); table data beyond them reads as zeros.
                return [.. font[..200], .. new byte[font.Length - 200]];
            case "table past the end":
                // Moves the table's start to 16 bytes before the end of the file while its stated
                // length stays.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Entry(font, "glyf") + 8), (uint)font.Length - 16);
                return font;
            case "more glyphs than locations":
                // This is the glyph count; loca keeps its size, so it has no entries for the added
                // glyphs.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Table(font, "maxp").Offset + 4), 0xFFFF);
                return font;
            case "glyph that contains itself":
                {
                    // An outline glyph becomes a composite whose one component is itself.
                    var (glyf, start, glyph) = FirstOutline(font);
                    // A contour count of -1 marks a composite. After the 10-byte glyph header come
                    // the flags, without the bits for word-sized arguments or further components,
                    // then the glyph index; two argument bytes end it at 16.
                    BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(glyf + start), -1);
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyf + start + 10), 0x0002);
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyf + start + 12), (ushort)glyph);
                    return font;
                }
            case "flat line height":
                var hhea = Table(font, "hhea").Offset;
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 4), 0);
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 6), 0);
                return font;
            case "outline cut short":
                {
                    // A simple glyph claims 30000 instruction bytes.
                    var (glyf, start, _) = FirstOutline(font);
                    int contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + start));
                    // Two bytes of end point per contour follow the 10-byte header, then the
                    // instruction length: at 14 for two contours.
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyf + start + 10 + 2 * contours), 30000);
                    return font;
                }
            case "character map past its table":
                // The first encoding record starts at 4, and its subtable offset is 4 bytes in.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Table(font, "cmap").Offset + 8), 0x00FFFFFF);
                return font;
            case "glyph out of order":
                var (loca, _) = Table(font, "loca");
                var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 1;
                // Overwrites loca entry 2, where glyph 1 ends and glyph 2 starts, so that glyph 2
                // starts after its own end in entry 3.
                if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 8), 0x00FFFFFF);
                else BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 4), 0xFFFF);
                return font;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// Gives the position of the 16-byte directory entry, not of the table: tag at 0, table offset
    /// at 8, length at 12.
    /// </summary>
    private static int Entry(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException($"the packaged font has no '{tag}' table");
    }

    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        var e = Entry(font, tag);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(e + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(e + 12)));
    }

    private static (int Glyf, int Start) GlyphStart(byte[] font, int glyph)
    {
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 1;
        var loca = Table(font, "loca").Offset;
        // Short offsets are stored halved: 50 means byte 100.
        var start = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * glyph))
                                : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * glyph)) * 2;
        return (Table(font, "glyf").Offset, start);
    }

    private static (int Glyf, int Start, int Glyph) FirstOutline(byte[] font)
    {
        // Starts past glyph 0. The loop has no limit, so the font must have a matching glyph.
        for (var g = 1; ; g++)
        {
            var (glyf, start) = GlyphStart(font, g);
            var (_, next) = GlyphStart(font, g + 1);
            // The 16 bytes are the room the self-containing composite needs; an empty glyph fails
            // that test, and a positive contour count leaves out composites.
            if (next >= start + 16 && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + start)) > 0) return (glyf, start, g);
        }
    }
}
