using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// The look of one scene theme: sky, fog, tile, scenery and effect colours, the tints the scene's
/// materials take at night and in fever, and the builder of its scenery.
/// </summary>
public sealed record ThemeStyle(
    int Index,
    string Name,
    Color SkyDayTop, Color SkyDayHorizon, Color SkyNightTop, Color SkyNightHorizon,
    Color Sun, float SunU, float SunV, Color Moon, SkyFeature Feature, Color FeatureColor,
    Color FogDay, Color FogNight,
    Color TileTop, Color TileSide, Color TileEdge,
    Color Broken, Color FeverBroken,
    Color GroundNear, Color GroundFar, Color Land, Color LandShade, Color Glow,
    Color Spark,
    Color NightTint, Color NightGlowTint, Color FeverTint, Color FeverGlowTint,
    Color Ambient,
    Action<Scenery> Build);
