/*
 * Builds ad textures on the CPU, with no image assets. A request for a banner or end picture goes
 * through a name-keyed cache, and only a miss runs the painter, whose bytes become the texture.
 * Painting lays down an opaque gradient first and then blends shapes over it, so the order of
 * calls decides what covers what. Shapes are distance functions turned into per-pixel coverage.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The house ads' still pictures, painted in code: each ad's banner and end picture share its
/// clip's colours and motif (a planet with flowers; lanterns over water). Text goes over them as labels.
/// </summary>
public static class PromoArt
{
    public const int BannerWidth = 512, BannerHeight = 128;
    public const int EndWidth = 360, EndHeight = 640;

    public static Texture Banner(int index) => Cached($"HouseAd/{index}/banner", () => Paint(index, BannerWidth, BannerHeight, banner: true), BannerWidth, BannerHeight);

    public static Texture EndPicture(int index) => Cached($"HouseAd/{index}/end", () => Paint(index, EndWidth, EndHeight, banner: false), EndWidth, EndHeight);

    private sealed class Cache
    {
        public readonly Dictionary<string, Texture> made = new();
    }

    /// <summary>
    /// The name is the whole key: a hit returns the stored texture without running paint or looking
    /// at w and h. Indexes 0 and 2 get equal pixels but separate textures.
    /// </summary>
    private static Texture Cached(string name, Func<byte[]> paint, int w, int h)
    {
        var cache = EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Cache());
        if (cache.made.TryGetValue(name, out var t)) return t;
        t = Textures.Factory.Create(name, w, h, paint());
        cache.made[name] = t;
        return t;
    }

    /// <summary>Straight-alpha RGBA pixels of one picture.</summary>
    public static byte[] Paint(int index, int w, int h, bool banner)
    {
        var p = new Painter(w, h);
        // Parity picks the motif, so any index works, including negative ones: -1 % 2 is -1 and
        // takes the lantern branch.
        if (index % 2 == 0)
        {
            p.Gradient(Color.FromHex("#0E1238"), Color.FromHex("#3B2A7A"));
            // The fixed seed makes repeated paints give the same stars. Adding or reordering draws
            // from rng moves them.
            var rng = new Random(5);
            for (var i = 0; i < (banner ? 18 : 50); i++)
                p.Circle(new Vector2(rng.Next(w), rng.Next(h)), rng.Next(1, 3), Color.White.WithAlpha(0.7f));
            var c = banner ? new Vector2(w * 0.12f, h * 0.5f) : new Vector2(w * 0.5f, h * 0.56f);
            var r = banner ? h * 0.36f : w * 0.26f;
            p.Circle(c, r * 1.25f, Color.FromHex("#7CFFB030"));
            p.Circle(c, r, Color.FromHex("#4FB86A"));
            p.Circle(c - new Vector2(r * 0.25f, r * 0.3f), r * 0.45f, Color.FromHex("#FFFFFF22"));
            for (var i = 0; i < 7; i++)
            {
                var a = i * MathF.Tau / 7f;
                // Starts at the top and runs clockwise, because y grows downwards: i = 0 gives the
                // offset (0, -1.08r).
                var at = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r * 1.08f;
                p.Circle(at, r * 0.16f, Zubrik.Kit.Palette.Tiles[i % 4]);
            }
            p.Circle(c + new Vector2(r * 1.6f, -r * 0.9f), r * 0.22f, Color.FromHex("#FFE9A8"));
        }
        else
        {
            p.Gradient(Color.FromHex("#2B1D52"), Color.FromHex("#F28C6B"));
            var horizon = banner ? h * 0.7f : h * 0.68f;
            // Centred on the horizon and drawn before the water, which then hides its lower half.
            p.Circle(new Vector2(w * 0.3f, horizon), banner ? h * 0.45f : w * 0.3f, Color.FromHex("#FFD27AB0"));
            p.Rect(new Vector2(0, horizon), new Vector2(w, h), Color.FromHex("#2A2F6E"));
            var rng = new Random(9);
            for (var i = 0; i < (banner ? 6 : 9); i++)
            {
                var x = banner ? w * 0.04f + i * h * 0.45f : rng.Next(20, w - 20);
                // In an end picture the upper bound must not fall below h / 8, or Next throws; at
                // 640 high the range is 80 to 394.
                var y = banner ? h * 0.2f + (i % 3) * h * 0.14f : rng.Next(h / 8, (int)(horizon - 40));
                var s = banner ? h * 0.16f : rng.Next(14, 30);
                p.Circle(new Vector2(x, y), s * 1.6f, Color.FromHex("#FFC46B40"));
                p.Rect(new Vector2(x - s * 0.7f, y - s), new Vector2(x + s * 0.7f, y + s), Color.FromHex("#FF9A45"));
                // The reflection lies at 15% of the lantern's height above the horizon, plus 6
                // pixels: in a banner, y = 25.6 with the horizon at 89.6 gives 105.2.
                p.Circle(new Vector2(x, horizon + (horizon - y) * 0.15f + 6), s * 0.5f, Color.FromHex("#FFB34755"));
            }
        }
        if (banner) p.Rect(new Vector2(0, 0), new Vector2(w, 3), Color.White.WithAlpha(0.25f));
        return p.ToBytes();
    }

    private sealed class Painter(int w, int h)
    {
        private readonly float[] px = new float[w * h * 4];

        public void Gradient(Color top, Color bottom)
        {
            for (var y = 0; y < h; y++)
            {
                var c = Color.Lerp(top, bottom, y / (float)(h - 1));
                for (var x = 0; x < w; x++) Put(x, y, c, 1f);
            }
        }

        public void Circle(Vector2 c, float r, Color color) =>
            Shape((int)(c.X - r - 1), (int)(c.Y - r - 1), (int)(c.X + r + 2), (int)(c.Y + r + 2), p => Vector2.Distance(p, c) - r, color);

        public void Rect(Vector2 min, Vector2 max, Color color) =>
            Shape((int)min.X, (int)min.Y, (int)MathF.Ceiling(max.X), (int)MathF.Ceiling(max.Y), p =>
            {
                var d = Vector2.Max(min - p, p - max);
                return MathF.Max(d.X, d.Y);
            }, color);

        /// <summary>
        /// Samples sdf, negative inside the shape, at pixel centres. A centre on the edge gets
        /// cover 0.5, one half a pixel inside gets 1. The box is clipped to the picture, so shapes
        /// may overhang it.
        /// </summary>
        private void Shape(int x0, int y0, int x1, int y1, Func<Vector2, float> sdf, Color color)
        {
            for (var y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                {
                    var cover = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                    if (cover > 0) Put(x, y, color, cover);
                }
        }

        /// <summary>
        /// Source-over blending on straight alpha; dividing by outA undoes the weighting, and the
        /// early return avoids dividing by zero. Alpha is written last because the colour lines
        /// still need the old value.
        /// </summary>
        private void Put(int x, int y, Color c, float cover)
        {
            var i = (y * w + x) * 4;
            var a = c.A * cover;
            var outA = a + px[i + 3] * (1 - a);
            if (outA <= 0) return;
            px[i] = (c.R * a + px[i] * px[i + 3] * (1 - a)) / outA;
            px[i + 1] = (c.G * a + px[i + 1] * px[i + 3] * (1 - a)) / outA;
            px[i + 2] = (c.B * a + px[i + 2] * px[i + 3] * (1 - a)) / outA;
            px[i + 3] = outA;
        }

        public byte[] ToBytes()
        {
            var bytes = new byte[px.Length];
            for (var i = 0; i < px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
            return bytes;
        }
    }
}
