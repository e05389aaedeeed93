using System.Numerics;

namespace Zubrik.Engine;

/// <summary>Small math helpers shared by the engine and the game.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    /// <summary>Euler angles in degrees (0..360) of a rotation built by <see cref="FromEulerDegrees"/>.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of yaw (Y) * pitch (X) * roll (Z).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    private static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        return deg;
    }

    /// <summary>Linear interpolation without clamping.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to 0..1.</summary>
    public static float LerpClamped(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
