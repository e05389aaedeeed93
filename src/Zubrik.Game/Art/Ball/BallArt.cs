/*
 * Paints the ball's skins from formulas and builds the sphere model that can wear them. Each
 * sphere pattern is a function from (u, v) to a colour; SkinTextures bakes them into textures,
 * while SpherePixel evaluates the same functions directly, so both show the same design. The
 * figure's two skins come from a simpler painter of their own. BuildSphere assembles the node with
 * its mesh, material, shadow and two tail emitters, but assigns no skin texture.
 */
using System.Numerics;
using Zubrik.Engine;
using static Zubrik.Art.TexturePaint;

namespace Zubrik.Art;

/// <summary>The ball models (sphere and running figure) and the nine skin textures.</summary>
public static class BallArt
{
    public const int TextureSize = 256;

    /// <summary>Skins 1001–1007 (sphere) then 1008 and 1009 (figure), in that order.</summary>
    public static List<Texture> SkinTextures() =>
    [
        Sphere("ball_stripes", StripesPattern), Sphere("ball_swirl", SwirlPattern), Sphere("ball_planet", PlanetPattern),
        Sphere("ball_gem", GemPattern), Sphere("ball_checker", CheckerPattern), Sphere("ball_flame", FlamePattern),
        Sphere("ball_galaxy", GalaxyPattern), FigureSkin("skin_man", 0f), FigureSkin("skin_man_gear", 1f),
    ];

    /// <summary>The surface of sphere skin <paramref name="index"/> (0–6, skins 1001–1007) at (u, v), for pictures of the ball.</summary>
    public static Color SpherePixel(int index, float u, float v) => SpherePatterns[Math.Clamp(index, 0, SpherePatterns.Length - 1)](u, v);

    /// <summary>
    /// The order must match the first seven entries of SkinTextures. This is a property because
    /// static fields are initialised in text order: a field placed here would copy the patterns
    /// below while they were still null.
    /// </summary>
    private static Func<float, float, Color>[] SpherePatterns =>
        [StripesPattern, SwirlPattern, PlanetPattern, GemPattern, CheckerPattern, FlamePattern, GalaxyPattern];

    /// <summary>
    /// Twice as wide as high, since u runs a full turn round the ball and v only half a turn, pole
    /// to pole.
    /// </summary>
    private static Texture Sphere(string name, Func<float, float, Color> f) => Make(name, TextureSize, TextureSize / 2, f);

    private static readonly Func<float, float, Color> StripesPattern = (u, v) =>
    {
        // A whole number of cycles in u makes the stripes meet at the seam where u = 1 joins u =
        // 0; the v term slants them.
        var s = MathF.Sin((u * 6 + v * 2) * MathF.Tau);
        return Mix(Color.FromHex("#FF5A8A"), Color.FromHex("#FFF4D6"), Smooth(-0.2f, 0.2f, s));
    };

    private static readonly Func<float, float, Color> SwirlPattern = (u, v) =>
    {
        // Three bands round the ball, pushed sideways by up to 2.5 radians as v changes. The push
        // does not depend on u, so the seam still closes.
        var a = u * MathF.Tau * 3 + MathF.Sin(v * MathF.PI * 3) * 2.5f;
        return Mix(Color.FromHex("#5AB0FF"), Color.FromHex("#B8FFF4"), Smooth(-0.3f, 0.3f, MathF.Sin(a)));
    };

    private static readonly Func<float, float, Color> PlanetPattern = (u, v) =>
    {
        var n = Fbm(u * 8, v * 4, 5, 3);
        var land = Smooth(0.5f, 0.54f, n);
        var c = Mix(Color.FromHex("#2D79E6"), Color.FromHex("#5BE36E"), land);
        // The distance from the equator runs from 0 to 1 at the poles, so the caps begin at v =
        // 0.06 and 0.94. Clouds are mixed in afterwards and so lie over land, sea and ice.
        c = Mix(c, Color.White, Smooth(0.88f, 0.95f, MathF.Abs(v - 0.5f) * 2));
        return Mix(c, Color.White, Smooth(0.62f, 0.7f, Fbm(u * 12 + 5, v * 6, 3, 8)) * 0.6f);
    };

    private static readonly Func<float, float, Color> GemPattern = (u, v) =>
    {
        var fx = MathF.Abs(((u * 8) % 1) - 0.5f);
        var fy = MathF.Abs(((v * 4) % 1) - 0.5f);
        // Each of the 8 by 4 cells gives 0 at its centre and 1 at its corners; the white glint
        // appears only where this falls below 0.15.
        var facet = fx + fy;
        var c = Mix(Color.FromHex("#8E6BFF"), Color.FromHex("#FF8AE8"), facet);
        return Add(c, Color.White, Smooth(0.85f, 1f, 1 - facet) * 0.7f);
    };

    private static readonly Func<float, float, Color> CheckerPattern = (u, v) =>
        ((int)(u * 12) + (int)(v * 6)) % 2 == 0 ? Color.FromHex("#FFD54A") : Color.FromHex("#2A2E4D");

    private static readonly Func<float, float, Color> FlamePattern = (u, v) =>
    {
        var n = Fbm(u * 10, v * 5 - 0.0f, 5, 21);
        // Heat fades towards v = 0. Noise of 0.5 gives 0.7 at v = 1, orange turning yellow, but
        // 0.3 at v = 0, which is still plain red.
        var heat = Math.Clamp(n * 1.4f - (1 - v) * 0.4f, 0, 1);
        var c = Mix(Color.FromHex("#E63A4A"), Color.FromHex("#FF8A1E"), Smooth(0.3f, 0.6f, heat));
        return Mix(c, Color.FromHex("#FFF0A0"), Smooth(0.65f, 0.85f, heat));
    };

    private static readonly Func<float, float, Color> GalaxyPattern = (u, v) =>
    {
        var n = Fbm(u * 6, v * 3, 5, 33);
        var c = Mix(Color.FromHex("#120A3A"), Color.FromHex("#5B3FE0"), n);
        c = Add(c, Color.FromHex("#FF6FB1"), Smooth(0.55f, 0.75f, Fbm(u * 9 + 3, v * 5, 4, 40)) * 0.6f);
        // One hash per cell of a fixed 200 by 100 grid, so the stars keep their places whatever
        // size the pattern is sampled at.
        var star = Hash((int)(u * 200), (int)(v * 100), 77);
        return star > 0.985f ? Color.White : c;
    };

    private static Texture FigureSkin(string name, float gear) => Make(name, 64, 64, (u, v) =>
    {
        var c = Mix(Color.White, Color.FromHex("#E8ECFF"), v);
        // Gear acts only as a switch: a value above 0 tints alternate squares, and its size has no
        // effect.
        if (gear > 0 && ((int)(u * 8) + (int)(v * 8)) % 2 == 0) c = Mix(c, Color.FromHex("#FFE8C0"), 0.35f);
        return c;
    });

    /// <summary>The sphere: a lit, textured ball with its two tails.</summary>
    public static Node BuildSphere(Node? parent, Texture dot)
    {
        var root = new Node("Sphere", parent) { LocalScale = new Vector3(0.17f) };
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = SphereMesh;
        // A new material for each ball keeps a skin or glow set on one from showing on another,
        // while the mesh is shared.
        r.Material = new Material("BallBody");
        r.Material.SetColor("_EmissionColor", new Color(0.12f, 0.12f, 0.14f));
        root.AddComponent<ContactShadow>().Radius = 0.14f;
        Tail(root, "normalTail", dot, Color.FromHex("#FFFFFFB0"), Color.FromHex("#7DF4FF00"), true);
        Tail(root, "feverTail", dot, Color.FromHex("#FFE066"), Color.FromHex("#FF3FA800"), false);
        return root;
    }

    private static readonly Mesh SphereMesh = MeshBuilder.Sphere(0.5f, 28, 18, "ballSphere");

    private static void Tail(Node parent, string name, Texture dot, Color start, Color end, bool playing)
    {
        var e = EffectArt.Emitter(parent, name, t =>
        {
            t.Loop = true; t.Duration = 1; t.RatePerSecond = 50; t.Speed = 0.05f; t.Spread = 1; t.Gravity = Vector3.Zero;
            t.Lifetime = 0.35f; t.StartSize = 0.13f; t.EndSize = 0; t.Texture = dot; t.StartColor = start; t.EndColor = end;
        });
        // Only the normal tail starts here; the fever tail is built idle and must be started by
        // other code.
        if (playing) e.Play(false);
    }
}
