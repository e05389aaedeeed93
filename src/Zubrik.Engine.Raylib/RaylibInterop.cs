/*
 * Stateless extension methods convert engine colours to raylib's byte colours or to float vectors,
 * and transpose matrices.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Zubrik.Engine.Raylib;

internal static class RaylibInterop
{
    /// <summary>
    /// Rounding comes before the clamp: 0.5 gives 127.5, then 128, while 1.2 gives 306, held at 255
    /// instead of wrapping in the byte cast.
    /// </summary>
    public static RColor ToRaylib(this Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>System.Numerics matrices are row-vector; raylib's are column-vector with the same memory layout read transposed.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Drops alpha and does not clamp, so components above 1 pass through.
    /// </summary>
    public static Vector3 ToVector3(this Engine.Color c) => new(c.R, c.G, c.B);
    public static Vector4 ToVector4(this Engine.Color c) => new(c.R, c.G, c.B, c.A);
}
