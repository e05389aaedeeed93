using System.Numerics;

namespace Zubrik.Art;

/// <summary>Points of a <see cref="SceneDemo"/> still, in world space: the top of a tile to land on, the cracked tile beside it, and the ground between them.</summary>
public readonly record struct SceneDemoSpots(Vector3 Tile, Vector3 Decoy, Vector3 Ground);
