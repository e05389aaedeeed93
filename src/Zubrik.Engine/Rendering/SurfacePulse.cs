using System.Numerics;

namespace Zubrik.Engine;

/// <summary>A ring of light spreading from <paramref name="Centre"/> (world space), <paramref name="AgeSeconds"/> old; the colour's alpha is its strength.</summary>
public readonly record struct SurfacePulse(Vector3 Centre, float AgeSeconds, Color Color);
