/*
 * Validates a font's bytes from the outside in and returns a description of the first fault found,
 * or null. Check reads the header and table directory, then takes the tables in the order they
 * depend on one another: 'head' gives the offset format, 'maxp' the glyph count, 'hhea' the line
 * height, and 'loca' the bounds of each glyph. GlyphWalk then follows each outline and component,
 * and CheckCmap tests the character maps last. Later steps index and slice by values that earlier
 * ones have bounded, so the order matters.
 */
using System.Buffers.Binary;

namespace Zubrik.Engine;

/// <summary>
/// Checks a TrueType font file before native code reads it: the rasteriser trusts every offset,
/// count and glyph reference in the file, so a damaged font would read outside it or loop.
/// </summary>
public static class FontFileCheck
{
    /// <summary>The largest font file accepted.</summary>
    public const long MaxFontBytes = 32L << 20;

    private const int MaxTables = 64;
    private const int MaxCompositeDepth = 32;
    /// <summary>
    /// Limits one simple glyph's own points; the parts of a composite are counted separately.
    /// </summary>
    private const int MaxPoints = 20_000;

    /// <summary>
    /// Confirmed present before Table is called, whose dictionary lookup throws on a missing tag.
    /// </summary>
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    /// <summary>Null when <paramref name="data"/> is a TrueType font whose tables hold together; otherwise why not.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFontBytes) return $"the font is {data.Length} bytes, more than {MaxFontBytes}";
        if (data.Length < 12) return "too short for a font";
        var version = U32(data, 0);
        if (version == 0x4F54544F) return "a font of CFF outlines, which the rasteriser does not draw";
        if (version is not (0x00010000 or 0x74727565)) return "not a TrueType font";
        int tableCount = U16(data, 4);
        if (tableCount is 0 or > MaxTables) return $"{tableCount} tables";
        // A 12-byte header is followed by 16 bytes per table, so 3 tables need 60 bytes.
        if (12 + 16 * tableCount > data.Length) return "the table directory is cut short";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            var entry = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data.Slice(entry, 4));
            var offset = U32(data, entry + 8);
            var length = U32(data, entry + 12);
            // Comparing with the space left avoids adding two 32-bit values that could wrap. In a
            // file of 1000 bytes, offset 900 allows a length of at most 100. Passing also means
            // both values fit the int casts below.
            if (offset > (uint)data.Length || length > (uint)data.Length - offset) return $"table '{tag}' lies outside the file";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag)) return $"the '{tag}' table is missing";
        var head = Table(data, tables, "head");
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "the 'head' table is damaged";
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return $"{unitsPerEm} units per em";
        int locaFormat = S16(head, 50);
        if (locaFormat is not (0 or 1)) return $"glyph location format {locaFormat}";

        var maxp = Table(data, tables, "maxp");
        if (maxp.Length < 6) return "the 'maxp' table is cut short";
        int glyphCount = U16(maxp, 4);
        if (glyphCount == 0) return "the font has no glyphs";

        var hhea = Table(data, tables, "hhea");
        if (hhea.Length < 36) return "the 'hhea' table is cut short";
        // The rasteriser scales by the line height; zero or less gives an infinite scale.
        var lineUnits = S16(hhea, 4) - S16(hhea, 6);
        // The second value is normally negative: 1900 - (-500) gives 2400. GlyphWalk measures
        // glyph boxes against the same number.
        if (lineUnits <= 0) return "the line height is not above 0";
        int metricCount = U16(hhea, 34);
        if (metricCount == 0 || metricCount > glyphCount) return $"{metricCount} horizontal metrics for {glyphCount} glyphs";
        // The first metricCount glyphs take 4 bytes each and the rest 2, so 3 metrics for 5 glyphs
        // need 16 bytes.
        if (Table(data, tables, "hmtx").Length < 4 * metricCount + 2 * (glyphCount - metricCount)) return "the 'hmtx' table is cut short";

        var loca = Table(data, tables, "loca");
        var glyf = Table(data, tables, "glyf");
        var entrySize = locaFormat == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, because a glyph ends where the next one
        // starts.
        if (loca.Length < (glyphCount + 1) * entrySize) return "the 'loca' table is cut short";
        var starts = new int[glyphCount + 1];
        for (var g = 0; g <= glyphCount; g++)
        {
            // The short format stores half the offset, so 100 means byte 200. Both branches yield
            // a long, so the comparison below cannot wrap.
            var at = locaFormat == 0 ? U16(loca, 2 * g) * 2L : U32(loca, 4 * g);
            // Offsets that never decrease and stay within 'glyf' are what lets Walk slice from
            // starts[g] to starts[g + 1] without a check.
            if (at > glyf.Length || (g > 0 && at < starts[g - 1])) return $"glyph {g} lies outside the 'glyf' table";
            starts[g] = (int)at;
        }
        // One walk serves the whole loop, so a glyph already visited as a component is not walked
        // again.
        var glyphs = new GlyphWalk(glyf, starts, lineUnits);
        for (var g = 0; g < glyphCount; g++)
            if (glyphs.Check(g, 0) is { } fault) return $"glyph {g}: {fault}";

        return CheckCmap(Table(data, tables, "cmap"));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        data.Slice(tables[tag].Offset, tables[tag].Length);

    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "the 'cmap' table is cut short";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length) return "the 'cmap' table is cut short";
        var unicode = false;
        for (var i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            var offset = U32(cmap, 8 + 8 * i);
            // Leaves at least 4 bytes, enough for the map's format and the field after it.
            if (offset > cmap.Length - 4) return "a character map lies outside the 'cmap' table";
            // Runs to the end of the table, since the map's own length is not yet known; CheckMap
            // compares the declared length with what is left.
            var map = cmap[(int)offset..];
            if (CheckMap(map) is { } fault) return "character map: " + fault;
            unicode |= platform == 0 || (platform == 3 && encoding is 1 or 10);
        }
        return unicode ? null : "the font has no Unicode character map";
    }

    private static string? CheckMap(ReadOnlySpan<byte> map)
    {
        switch (U16(map, 0))
        {
            case 0:
                // 6 header bytes and 256 one-byte entries.
                return map.Length >= 262 ? null : "format 0 is cut short";
            case 4:
                int length = U16(map, 2);
                if (length < 16 || length > map.Length) return "format 4 is cut short";
                int segments2 = U16(map, 6);
                // The field holds twice the segment count, so it must be even, and it is also the
                // byte size of each of the four parallel arrays.
                if (segments2 == 0 || segments2 % 2 != 0 || 16 + 4 * segments2 > length) return "format 4 has a bad segment count";
                for (var s = 0; s < segments2; s += 2)
                {
                    // The end codes start at byte 14; two padding bytes separate them from the
                    // start codes.
                    int end = U16(map, 14 + s), start = U16(map, 16 + segments2 + s);
                    var rangeAt = 16 + 3 * segments2 + s;
                    int rangeOffset = U16(map, rangeAt);
                    if (start > end) return "format 4 has a segment that ends before it starts";
                    // The offset counts from its own position, and zero means no glyph list is
                    // used. With one segment for characters 65 to 67, rangeAt is 22; an offset of
                    // 2 then needs 22 + 2 + 4 + 2 = 30 bytes.
                    if (rangeOffset != 0 && rangeAt + rangeOffset + 2 * (end - start) + 2 > length) return "format 4 points outside its glyph list";
                }
                return null;
            case 6:
                if (map.Length < 10) return "format 6 is cut short";
                return 10 + 2 * U16(map, 8) <= Math.Min(U16(map, 2), map.Length) ? null : "format 6 is cut short";
            case 12 or 13:
                if (map.Length < 16) return "format 12 is cut short";
                var bytes = U32(map, 4);
                var groups = U32(map, 12);
                // Dividing the space instead of multiplying the count keeps a huge count from
                // overflowing: 40 bytes hold (40 - 16) / 12 = 2 groups. The test for 16 comes
                // first so that the subtraction cannot wrap.
                if (bytes < 16 || bytes > map.Length || groups > (bytes - 16) / 12) return "format 12 is cut short";
                for (var g = 0; g < groups; g++)
                    if (U32(map, 16 + 12 * g) > U32(map, 20 + 12 * g)) return "format 12 has a group that ends before it starts";
                return null;
            default:
                // Formats the rasteriser does not read are never followed.
                return null;
        }
    }

    // Each glyph once: outlines that fit their bytes, a box the rasteriser can allocate, composites without cycles.
    private readonly ref struct GlyphWalk(ReadOnlySpan<byte> glyf, int[] starts, int lineUnits)
    {
        private readonly ReadOnlySpan<byte> glyf = glyf;
        /// <summary>
        /// Per glyph: 0 not visited, 1 being walked, 2 finished.
        /// </summary>
        private readonly byte[] state = new byte[starts.Length];

        /// <summary>
        /// If glyph 5 uses 7 and 7 uses 5, then 5 is still marked 1 when it is reached again, which
        /// exposes the cycle. The depth limit bounds this method's own recursion. A faulty glyph is
        /// marked 2 as well, but its fault is passed straight up and ends the check, so it is not
        /// later taken for a good one.
        /// </summary>
        public string? Check(int glyph, int depth)
        {
            if (state[glyph] == 2) return null;
            if (state[glyph] == 1 || depth > MaxCompositeDepth) return "its components refer back to it";
            state[glyph] = 1;
            var fault = Walk(glyph, depth);
            state[glyph] = 2;
            return fault;
        }

        private string? Walk(int glyph, int depth)
        {
            int start = starts[glyph], end = starts[glyph + 1];
            // An empty range is a valid glyph without an outline, such as a space.
            if (end == start) return null;
            if (end - start < 10) return "cut short";
            var g = glyf[start..end];
            int contours = S16(g, 0);
            int xMin = S16(g, 2), yMin = S16(g, 4), xMax = S16(g, 6), yMax = S16(g, 8);
            // At the largest size drawn the box stays a few thousand pixels a side.
            if (xMin > xMax || yMin > yMax || xMax - xMin > 16 * lineUnits || yMax - yMin > 16 * lineUnits) return "its box is out of proportion";
            return contours >= 0 ? Outline(g, contours) : Composite(g, depth);
        }

        /// <summary>
        /// Adds up the bytes that the flags call for without decoding any coordinates, then
        /// compares the sum with the glyph's size.
        /// </summary>
        private static string? Outline(ReadOnlySpan<byte> g, int contours)
        {
            var p = 10 + 2 * contours;
            if (p + 2 > g.Length) return "cut short";
            var points = 0;
            for (var c = 0; c < contours; c++)
            {
                // Each entry is the index of a contour's last point, so entries 3 and 7 give
                // running totals of 4 and 8.
                var last = U16(g, 10 + 2 * c) + 1;
                if (last <= points && c > 0) return "its contours are out of order";
                points = last;
            }
            if (points > MaxPoints) return $"{points} points";
            // Skips the instruction length and the instructions; should that pass the end, the
            // tests below catch it.
            p += 2 + U16(g, p);
            long coordinates = 0;
            for (var i = 0; i < points;)
            {
                if (p >= g.Length) return "cut short";
                var flag = g[p++];
                var repeat = 1;
                // Bit 8 means the next byte says how many further points share this flag.
                if ((flag & 8) != 0)
                {
                    if (p >= g.Length) return "cut short";
                    repeat += g[p++];
                }
                // x takes one byte with bit 2, none with bit 16 alone, otherwise two; y does the
                // same with bits 4 and 32. A flag of 18 therefore costs 1 + 2 = 3 bytes per point.
                var size = ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2) + ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                // A repeat may run past the last point; only points that exist are counted.
                coordinates += (long)size * Math.Min(repeat, points - i);
                i += repeat;
            }
            return p + coordinates <= g.Length ? null : "cut short";
        }

        private string? Composite(ReadOnlySpan<byte> g, int depth)
        {
            var p = 10;
            int flags;
            // Goes round once per component record, for as long as bit 0x20 announces another.
            do
            {
                if (p + 4 > g.Length) return "cut short";
                flags = U16(g, p);
                int component = U16(g, p + 2);
                if (component >= starts.Length - 1) return $"a component names glyph {component}, which does not exist";
                // After 4 bytes of flags and glyph index come the arguments, 4 or 2 bytes, and an
                // optional transform of 2, 4 or 8. Flags 0x29 give 4 + 4 + 2 = 10 bytes, with
                // another record to follow.
                p += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
                if (p > g.Length) return "cut short";
                if (Check(component, depth + 1) is { } fault) return fault;
            }
            while ((flags & 0x20) != 0);
            return null;
        }
    }

    /// <summary>
    /// These readers are big-endian, as the format is, and return 0 past the end instead of
    /// throwing. Callers therefore test lengths first wherever a 0 could pass for real data.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;
    private static int S16(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadInt16BigEndian(d[at..]) : 0;
    private static uint U32(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : 0;
}
