using System.Numerics;

namespace Zubrik.Engine;

/// <summary>One UI vertex in screen pixels, with texture coordinates and a straight-alpha colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
