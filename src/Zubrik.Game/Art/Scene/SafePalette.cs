using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// The colour-blind-safe look of a theme's tiles. Tiles, cracked tiles and ground are told apart by
/// brightness, which every colour deficiency keeps: the tile to land on is a light warm cream, or a
/// flat mid blue in a world whose fog turns the ground pale; a cracked tile sits far from the
/// ground's brightness (dark on a lit ground, a light grey with black cracks on a dark one).
/// </summary>
public static class SafePalette
{
    public static readonly Color TileTop = Color.FromHex("#FFF1A8");
    public static readonly Color TileSide = Color.FromHex("#B8862A");
    public static readonly Color TileEdge = Color.FromHex("#FFFFFF");

    /// <summary>Grounds at least this bright (relative luminance, the brighter end) take the dark cracked tile.</summary>
    public const double LitGround = 0.05;

    /// <summary>The theme with its tile colours swapped for the safe ones.</summary>
    /// <summary>The tile to land on in a pale world: mid blue, so it stands apart from the pale ground and the dark cracked tile.</summary>
    public static readonly Color PaleWorldTileTop = Color.FromHex("#2447B0");
    public static readonly Color PaleWorldTileSide = Color.FromHex("#122660");

    /// <summary>A day fog at least this bright (relative luminance) makes the ground read pale.</summary>
    public const double PaleFog = 0.45;

    public static bool IsPaleWorld(ThemeStyle theme) => Contrast.Luminance(theme.FogDay) >= PaleFog;

    /// <summary>How much the safe tile's pad whitens toward its middle: hardly at all on the mid blue, whose brightness is the point.</summary>
    public static float Whiten(ThemeStyle theme) => IsPaleWorld(theme) ? 0f : 1f;

    public static ThemeStyle For(ThemeStyle theme)
    {
        var lit = IsLitGround(theme);
        var pale = IsPaleWorld(theme);
        return theme with
        {
            TileTop = pale ? PaleWorldTileTop : TileTop,
            TileSide = pale ? PaleWorldTileSide : TileSide,
            TileEdge = TileEdge,
            Broken = lit ? Color.FromHex("#3A3A46") : Color.FromHex("#F2F2F6"),
            FeverBroken = lit ? Color.FromHex("#3A3A46") : Color.FromHex("#F2F2F6"),
        };
    }

    /// <summary>
    /// The light a safe cracked tile gives off itself: on a dark ground the lit shards alone would
    /// be as dark as the ground, so they glow a mid grey; on a lit ground they stay dark.
    /// </summary>
    public static Color ShardGlow(ThemeStyle theme) => IsLitGround(theme) ? Color.Black : Color.FromHex("#4C4C56");

    /// <summary>What glows through the cracks of the safe cracked tile: dark on a mid-grey tile, a dim blue on a dark one.</summary>
    public static Color CrackGlow(ThemeStyle theme) => IsLitGround(theme) ? Color.FromHex("#2E4AA0") : Color.FromHex("#0C0C14");

    public static bool IsLitGround(ThemeStyle theme) =>
        Math.Max(Contrast.Luminance(theme.GroundNear), Contrast.Luminance(theme.GroundFar)) >= LitGround;

    /// <summary>How much of its night or fever tint a safe tile takes: little, so its brightness holds.</summary>
    public const float TintShare = 0.25f;
}
