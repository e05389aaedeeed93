using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>The pictured scenes a cover can show, one per kind of music that has one.</summary>
public enum CoverMotif
{
    Lanterns, NeonHeart, ChromeSun, Record, RainyWindow, DiscoBall, PixelHarbour, GlassFlower, Aurora,
    ConcreteGarden, Storm, SpeedShards, HeatMango, DuskSkyline, Bounce, Rooftops, ThunderBurst, OakRings, Circuit,
}

/// <summary>
/// A style's scene and colours. Styles are matched by their words, the most specific first
/// ("drum and bass" before "bass", "synth funk" before "synth"), so each style of the song list
/// gets a picture of its own; a style no entry names falls back to the abstract compositions.
/// </summary>
public static class CoverMotifs
{
    private static SKColor H(string hex) => SKColor.Parse(hex);

    private static CoverPalette P(string name, string[] sky, string[] ink, string glow) =>
        new(name, sky.Select(H).ToArray(), ink.Select(H).ToArray(), H(glow), []);

    public static IReadOnlyList<(string Words, CoverMotif Motif, CoverPalette Palette)> Table { get; } =
    [
        ("lo-fi", CoverMotif.RainyWindow, P("lofi", ["141B33", "2A2F55", "4B3F6B"], ["F2B880", "FFE3B3", "7A6C9E", "3A2E4F"], "FFC27A")),
        ("lofi", CoverMotif.RainyWindow, P("lofi", ["141B33", "2A2F55", "4B3F6B"], ["F2B880", "FFE3B3", "7A6C9E", "3A2E4F"], "FFC27A")),
        ("drum and bass", CoverMotif.SpeedShards, P("dnb", ["04060E", "0C1633", "1B2C5A"], ["6CF2FF", "E6F7FF", "FF3D7F", "2B59FF"], "7FE9FF")),
        ("half-time", CoverMotif.Storm, P("halftime", ["0E0F14", "23262F", "3D3F4A"], ["C9D1E0", "F7F06D", "6C7385", "9AA3B8"], "FFF59A")),
        ("future bass", CoverMotif.GlassFlower, P("futurebass", ["FFD6E8", "C8B6FF", "8EC5FF"], ["FF8FC7", "FFFFFF", "9D7BFF", "6FD6FF"], "FFFFFF")),
        ("ambient", CoverMotif.Lanterns, P("ambient", ["1B1638", "4A2D5E", "C46A5A"], ["FFB35C", "FFE0A3", "E8774A", "2A1F3D"], "FFB067")),
        ("electro-pop", CoverMotif.NeonHeart, P("electropop", ["0A0418", "220B3D", "3A0F52"], ["FF3FA4", "FFD1EC", "7B5CFF", "21E6C1"], "FF4FB0")),
        ("synthwave", CoverMotif.ChromeSun, P("synthwave", ["12002B", "3B0A5E", "C2185B"], ["FF6EC7", "FFB347", "FFE66D", "7B2FF7"], "FF4FA3")),
        ("house", CoverMotif.Record, P("house", ["FF9F5A", "F25F5C", "5E2B5C"], ["1A1423", "FFE066", "F7F3E3", "247BA0"], "FFD27F")),
        ("disco", CoverMotif.DiscoBall, P("disco", ["1A0826", "4A1044", "8E1F4F"], ["E8E8F0", "FFB8E0", "A06CD5", "FFD166"], "FFC1E3")),
        ("chiptune", CoverMotif.PixelHarbour, P("chip", ["0B1A3A", "173A6A", "2F6DA8"], ["FFE08A", "F2F2F2", "FF6B6B", "1E2B4F"], "FFE9A0")),
        ("trance", CoverMotif.Aurora, P("trance", ["01040F", "061A33", "0E2E4F"], ["4DFFC3", "8A7CFF", "E9FFF8", "0B1526"], "7DFFD8")),
        ("breakbeat", CoverMotif.ConcreteGarden, P("breakbeat", ["B9C0C7", "8C949C", "5B626A"], ["3FA34D", "8BD66B", "D9DDE1", "2F3439"], "F4F1C9")),
        ("reggaeton", CoverMotif.HeatMango, P("reggaeton", ["FF5E3A", "FF8A2B", "FFC93C"], ["1E9E5A", "FFB627", "D7263D", "2B1A12"], "FFE66D")),
        ("city pop", CoverMotif.DuskSkyline, P("citypop", ["2D1B69", "B8457A", "FFA26B"], ["FFD36E", "1A1538", "FF7AA8", "53E0D8"], "FFC58A")),
        ("jersey", CoverMotif.Bounce, P("jersey", ["2EE6D0", "1FB5D6", "2A6FD6"], ["FF2E88", "FFE14D", "FFFFFF", "14205A"], "FFF3A0")),
        ("garage", CoverMotif.Rooftops, P("garage", ["0E3A4A", "1F6E78", "9CCFBF"], ["F4E7C5", "FFB454", "0A1119", "6FA8DC"], "FFD68A")),
        ("big beat", CoverMotif.ThunderBurst, P("bigbeat", ["2A0F06", "7A2A0E", "C2551C"], ["FFCF3F", "1B0A04", "FF6A1F", "FFF1C1"], "FFB23F")),
        ("folktronica", CoverMotif.OakRings, P("folk", ["1F2A1A", "34452A", "5A6B3A"], ["C98B4E", "8A5A2B", "E9D8A6", "7FB069"], "FFE8A3")),
        ("synth funk", CoverMotif.Circuit, P("synthfunk", ["062B25", "0D4A3C", "1A6B52"], ["FFC857", "F2EFE6", "FF6F91", "7FE0FF"], "FFC857")),
    ];

    /// <summary>The scene and colours a style text asks for, or null when no entry names it.</summary>
    public static (CoverMotif Motif, CoverPalette Palette)? For(string style)
    {
        var s = (style ?? "").ToLowerInvariant();
        foreach (var (words, motif, palette) in Table)
            if (s.Contains(words, StringComparison.Ordinal)) return (motif, palette);
        return null;
    }
}
