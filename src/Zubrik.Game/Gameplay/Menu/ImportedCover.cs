using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The cover of a song the player imported, drawn from its name and tempo: two hues picked by the
/// name, grooves whose spacing follows the tempo, a bright arc for the beat. No file is needed, and
/// the same song always gets the same cover.
/// </summary>
public static class ImportedCover
{
    public const int Size = 96;

    /// <summary>The cover's pixels, RGBA, <see cref="Size"/> square.</summary>
    public static byte[] Pixels(string name, float bpm)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = Hash(name);
        var hueA = (hash & 0xFFFF) / 65536f;
        // The second hue sits a third to a half turn away, so the two never blur into one.
        var hueB = (hueA + 0.33f + ((hash >> 16) & 0xFF) / 1530f) % 1f;
        var a = FromHue(hueA, 0.62f, 0.98f);
        var b = FromHue(hueB, 0.78f, 0.62f);
        var tempo = float.IsFinite(bpm) && bpm > 0 ? Math.Clamp(bpm, SongData.MinBpm, SongData.MaxBpm) : 120f;
        // Faster songs get tighter grooves: 3 rings at 60 BPM up to 12 at 240.
        var rings = Math.Clamp(tempo / 20f, 3f, 12f);
        var arcStart = ((hash >> 24) & 0xFF) / 256f * MathF.Tau;
        var pixels = new byte[Size * Size * 4];
        var half = (Size - 1) * 0.5f;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = (x - half) / half;
            var dy = (y - half) / half;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var t = Math.Clamp((x + y) / (2f * (Size - 1)), 0f, 1f);
            var (cr, cg, cb) = (Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t));
            var groove = 0.5f + 0.5f * MathF.Cos(r * rings * MathF.Tau);
            var shade = 0.68f + 0.32f * groove;
            var angle = MathF.Atan2(dy, dx) + MathF.PI;
            var fromArc = (angle - arcStart + MathF.Tau * 2) % MathF.Tau;
            var onArc = fromArc < MathF.PI * 0.6f && r is > 0.62f and < 0.74f;
            var glow = onArc ? 0.55f : 0f;
            var i = (y * Size + x) * 4;
            pixels[i] = Byte(cr * shade + (1 - cr) * glow);
            pixels[i + 1] = Byte(cg * shade + (1 - cg) * glow);
            pixels[i + 2] = Byte(cb * shade + (1 - cb) * glow);
            pixels[i + 3] = 255;
        }
        return pixels;
    }

    /// <summary>A texture of the cover; the caller owns it and releases it.</summary>
    public static Texture Create(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        return Textures.Factory.Create("ImportedCover/" + song.SongName, Size, Size, Pixels(song.SongName, song.SongBPM));
    }

    // FNV-1a: stable across runs and machines, unlike string.GetHashCode.
    private static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }

    private static (float R, float G, float B) FromHue(float hue, float saturation, float value)
    {
        var h = hue * 6f;
        var sector = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        var p = value * (1 - saturation);
        var q = value * (1 - saturation * f);
        var t = value * (1 - saturation * (1 - f));
        return sector switch
        {
            0 => (value, t, p),
            1 => (q, value, p),
            2 => (p, value, t),
            3 => (p, q, value),
            4 => (t, p, value),
            _ => (value, p, q),
        };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
