using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// The colour-blind-safe look of a theme's tiles. Tiles, cracked tiles and ground are told apart by
/// brightness, which every colour deficiency keeps: the tile to land on is a light warm cream in
/// every theme; a cracked tile sits far from the ground's brightness (dark on a lit ground, a mid
/// grey with black cracks on a dark one), so it never blends into either.
/// </summary>
public static class SafePalette
{
    public static readonly Color TileTop = Color.FromHex("#FFF1A8");
    public static readonly Color TileSide = Color.FromHex("#B8862A");
    public static readonly Color TileEdge = Color.FromHex("#FFFFFF");

    /// <summary>Grounds at least this bright (relative luminance, the brighter end) take the dark cracked tile.</summary>
    public const double LitGround = 0.05;

    /// <summary>The theme with its tile colours swapped for the safe ones.</summary>
    public static ThemeStyle For(ThemeStyle theme)
    {
        var lit = IsLitGround(theme);
        return theme with
        {
            TileTop = TileTop,
            TileSide = TileSide,
            TileEdge = TileEdge,
            Broken = lit ? Color.FromHex("#3A3A46") : Color.FromHex("#F2F2F6"),
            FeverBroken = lit ? Color.FromHex("#3A3A46") : Color.FromHex("#F2F2F6"),
        };
    }

    /// <summary>What glows through the cracks of the safe cracked tile: dark on a mid-grey tile, a dim blue on a dark one.</summary>
    public static Color CrackGlow(ThemeStyle theme) => IsLitGround(theme) ? Color.FromHex("#2E4AA0") : Color.FromHex("#0C0C14");

    public static bool IsLitGround(ThemeStyle theme) =>
        Math.Max(Contrast.Luminance(theme.GroundNear), Contrast.Luminance(theme.GroundFar)) >= LitGround;

    /// <summary>How much of its night or fever tint a safe tile takes: little, so its brightness holds.</summary>
    public const float TintShare = 0.25f;
}
