/*
 * Holds the fixed set of named cover palettes and picks one for a free-form style text. The lookup
 * lowercases the text, takes the first entry of a word list that occurs in it and finds the
 * palette of that name; if no word fits, a hash of the text chooses the palette. Turning the hues
 * builds a new record with new sky, ink and glow colours, so the shared palettes in the static
 * list keep theirs. The layouts array is passed on by reference to the turned copy.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>A style's colours and the compositions that suit it.</summary>
public sealed record CoverPalette(string Name, SKColor[] Sky, SKColor[] Ink, SKColor Glow, CoverLayout[] Layouts)
{
    /// <summary>
    /// The texts are bare hex digits. Parse throws on a malformed one, and as the static list below
    /// is built through this method, a mistyped colour there fails the first use of the type.
    /// </summary>
    private static SKColor H(string hex) => SKColor.Parse(hex);

    /// <summary>The palette with every hue turned by <paramref name="degrees"/>.</summary>
    public CoverPalette Turned(float degrees) =>
        this with { Sky = Sky.Select(c => Turn(c, degrees)).ToArray(), Ink = Ink.Select(c => Turn(c, degrees)).ToArray(), Glow = Turn(Glow, degrees) };

    /// <summary>
    /// Changes hue alone: saturation, value and alpha are carried over, so white and greys, which
    /// have no saturation, keep their look at any angle.
    /// </summary>
    private static SKColor Turn(SKColor c, float degrees)
    {
        c.ToHsv(out var h, out var s, out var v);
        // The remainder in C# keeps the sign of its left side, so 360 is added and the remainder
        // taken again to land in 0 up to 360. Hue 20 turned by -50 gives -30, then 330; hue 350
        // turned by 30 gives 20.
        return SKColor.FromHsv(((h + degrees) % 360 + 360) % 360, s, v, c.Alpha);
    }

    public static IReadOnlyList<CoverPalette> All { get; } =
    [
        new("synthwave", [H("12002B"), H("3B0A5E"), H("C2185B")], [H("FF6EC7"), H("FFB347"), H("FFE66D"), H("7B2FF7")], H("FF4FA3"),
            [CoverLayout.Horizon, CoverLayout.Rings, CoverLayout.Mountains]),
        new("electro", [H("030712"), H("0B1E3F"), H("102A5C")], [H("00F0FF"), H("FF2BD6"), H("7CFFB2"), H("3D5AFE")], H("00E5FF"),
            [CoverLayout.Rings, CoverLayout.Shards, CoverLayout.Halftone]),
        new("chill", [H("FDE2CF"), H("F6B8A8"), H("8FC1C7")], [H("2E6F77"), H("F28F79"), H("FFF4E6"), H("5AA9A3")], H("FFF1D6"),
            [CoverLayout.Waves, CoverLayout.Orbs, CoverLayout.Mountains]),
        new("rock", [H("140A0A"), H("2B0F0F"), H("4A1010")], [H("E63946"), H("F1FAEE"), H("FFB703"), H("8D0801")], H("FF5A36"),
            [CoverLayout.Shards, CoverLayout.Stripes, CoverLayout.Rings]),
        new("pop", [H("FF8FB1"), H("FFC2D4"), H("FFE5A5")], [H("FF3E8A"), H("2EC4F1"), H("FFD23F"), H("7A5CFA")], H("FFFFFF"),
            [CoverLayout.Orbs, CoverLayout.Halftone, CoverLayout.Stripes]),
        new("bass", [H("040805"), H("0B1F0E"), H("10301A")], [H("B6FF00"), H("00FF9C"), H("F5FF7A"), H("1B998B")], H("A8FF3E"),
            [CoverLayout.Shards, CoverLayout.Stripes, CoverLayout.Halftone]),
        new("trance", [H("020224"), H("16125C"), H("3C1F9E")], [H("7EE8FA"), H("B388FF"), H("EEF5FF"), H("448AFF")], H("9FD8FF"),
            [CoverLayout.Rings, CoverLayout.Waves, CoverLayout.Orbs]),
        new("funk", [H("2B1B0E"), H("7A3E0C"), H("E07A1F")], [H("FFD166"), H("06D6A0"), H("EF476F"), H("FFF3C4")], H("FFC95E"),
            [CoverLayout.Halftone, CoverLayout.Stripes, CoverLayout.Horizon]),
        new("hiphop", [H("0D1321"), H("1D2D44"), H("3E5C76")], [H("FF7A00"), H("F0EBD8"), H("FFB627"), H("748CAB")], H("FF9F1C"),
            [CoverLayout.Stripes, CoverLayout.Shards, CoverLayout.Orbs]),
        new("cinematic", [H("050A1A"), H("14213D"), H("2B3A67")], [H("FCA311"), H("E5E5E5"), H("8D99AE"), H("FFD88A")], H("FFC857"),
            [CoverLayout.Mountains, CoverLayout.Horizon, CoverLayout.Orbs]),
    ];

    // Words a style text may contain, mapped to a palette name.
    private static readonly (string Word, string Palette)[] Words =
    [
        ("synth", "synthwave"), ("retro", "synthwave"), ("80s", "synthwave"), ("outrun", "synthwave"),
        ("electro", "electro"), ("house", "electro"), ("techno", "electro"), ("edm", "electro"), ("dance", "electro"), ("disco house", "electro"),
        ("chill", "chill"), ("lofi", "chill"), ("lo-fi", "chill"), ("ambient", "chill"), ("downtempo", "chill"), ("ballad", "chill"),
        ("rock", "rock"), ("punk", "rock"), ("metal", "rock"), ("indie", "rock"),
        ("pop", "pop"), ("bubble", "pop"), ("kawaii", "pop"),
        ("bass", "bass"), ("dnb", "bass"), ("drum", "bass"), ("dubstep", "bass"), ("breakbeat", "bass"), ("jungle", "bass"),
        ("trance", "trance"), ("progressive", "trance"), ("euphoric", "trance"),
        ("funk", "funk"), ("disco", "funk"), ("jazz", "funk"), ("soul", "funk"), ("latin", "funk"),
        ("hip", "hiphop"), ("trap", "hiphop"), ("rap", "hiphop"), ("boom", "hiphop"),
        ("cinematic", "cinematic"), ("orchestral", "cinematic"), ("epic", "cinematic"), ("score", "cinematic"),
    ];

    /// <summary>The palette a style text asks for; an unknown style gets one chosen by the text itself, so it stays stable.</summary>
    public static CoverPalette For(string style)
    {
        // Null counts as empty text, which matches no word and goes on to the hash.
        var s = (style ?? "").ToLowerInvariant();
        // List order decides, not word length or position in the text: "electropop" meets
        // "electro" before "pop". Each palette name in the list must equal a name in All, or First
        // throws.
        foreach (var (word, palette) in Words)
            if (s.Contains(word, StringComparison.Ordinal)) return All.First(p => p.Name == palette);
        // The remainder is taken while the hash is still unsigned, so the index is never negative.
        // Adding, removing or reordering palettes can change what an unlisted style gets.
        return All[(int)(SeededRandom.Hash(s) % (ulong)All.Count)];
    }
}

/// <summary>The abstract compositions a cover can take.</summary>
public enum CoverLayout { Horizon, Rings, Waves, Shards, Orbs, Stripes, Mountains, Halftone }
