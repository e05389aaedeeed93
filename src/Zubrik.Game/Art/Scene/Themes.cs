/*
 * Holds the colour tables of the scene themes and the builders that fill one landscape segment for
 * each. A style carries its builder as a delegate; SceneArt calls it with a Scenery, whose Solid
 * mesh is drawn lit and whose Glow mesh is drawn unlit. SceneArt seeds the generator from the
 * theme index, so a theme gets the same layout each time. Along, Side and Range draw from that one
 * generator as the loops run, so adding, removing or reordering a draw reshuffles what follows it.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>The six scene themes, by scene index 2 to 7.</summary>
public static class Themes
{
    private static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The rows follow ThemeStyle's positional parameters: day and night sky, sun, moon and
    /// feature, fog, tile, broken tile, ground and land, spark, night and fever tints, ambient.
    /// Nearly all are colours, so two swapped values still compile.
    /// </summary>
    public static readonly ThemeStyle NeonCity = new(2, "Neon City",
        H("#2B0B5E"), H("#FF4FA3"), H("#07051C"), H("#3A1470"),
        H("#FFE3F4"), 0.5f, 0.62f, H("#E8F0FF"), SkyFeature.Skyline, H("#1A0A3A"),
        H("#6A2A8A"), H("#1A0E3A"),
        H("#4AE8FF"), H("#1E3BA8"), H("#A6F6FF"),
        H("#FF7AC8"), H("#FFE066"),
        H("#1A1040"), H("#3A1A66"), H("#2C2458"), H("#120C2C"), H("#FF4FD8"),
        H("#7DF4FF"),
        H("#6C78D8"), H("#B8C0FF"), H("#FF86E8"), H("#FFE8FF"),
        H("#8A7AC8"),
        BuildCity);

    public static readonly ThemeStyle Dunes = new(3, "Desert Dusk",
        H("#3D2A7A"), H("#FF9A4A"), H("#0E0B2A"), H("#4A2A5A"),
        H("#FFE6A8"), 0.62f, 0.6f, H("#FFF4DA"), SkyFeature.Dunes, H("#8A3A4A"),
        H("#D0775A"), H("#3A2448"),
        H("#FFC85A"), H("#D2643A"), H("#FFF0B0"),
        H("#C9A27A"), H("#FF7A3A"),
        H("#8A4A44"), H("#6A3444"), H("#F0A868"), H("#9A4A3E"), H("#FFD27A"),
        H("#FFD88A"),
        H("#6A62B0"), H("#C8B8FF"), H("#FF8A6A"), H("#FFF0C0"),
        H("#B08A9A"),
        BuildDunes);

    /// <summary>
    /// The sun's centre at v = 0.7 lies just above the painted peaks, which start between 0.72 and
    /// 0.76 and cover the lower part of its disc.
    /// </summary>
    public static readonly ThemeStyle Aurora = new(4, "Aurora Ice",
        H("#1A5AA8"), H("#A8E8FF"), H("#030A1E"), H("#0E3A5A"),
        H("#FFFFFF"), 0.3f, 0.7f, H("#DFF6FF"), SkyFeature.Aurora, H("#45FFB0"),
        H("#8ACDEB"), H("#0F2A48"),
        H("#9FEFFF"), H("#2E7FC8"), H("#7AFFE0"),
        H("#9AB8D0"), H("#FF8AE0"),
        H("#2A5A8A"), H("#1A3A6A"), H("#EAF8FF"), H("#6A9AC8"), H("#5AFFD0"),
        H("#A8FFF0"),
        H("#5A7AC8"), H("#9AFFE8"), H("#D88AFF"), H("#F0D8FF"),
        H("#9AB8D8"),
        BuildIce);

    public static readonly ThemeStyle Jungle = new(5, "Jungle Temple",
        H("#2A8A7A"), H("#D8F0A0"), H("#041A1A"), H("#1A3A2A"),
        H("#FFF6C0"), 0.4f, 0.5f, H("#E8FFE0"), SkyFeature.Canopy, H("#0E3A22"),
        H("#6AA878"), H("#0E2A22"),
        H("#9AFF6A"), H("#2E8A4A"), H("#E0FF8A"),
        H("#A89A7A"), H("#FFB03A"),
        H("#3A7A3A"), H("#1E4A2E"), H("#5AA85A"), H("#22502E"), H("#B8FF4A"),
        H("#D0FF8A"),
        H("#4A7AA0"), H("#9AFFC0"), H("#FFB04A"), H("#FFF0A0"),
        H("#7AA88A"),
        BuildJungle);

    /// <summary>
    /// The sun's centre at v = 0.8 is where the painted sea begins, so its lower half shows through
    /// the water. The sea takes GroundNear and its glitter takes Sun or Moon, centred on SunU.
    /// </summary>
    public static readonly ThemeStyle Ocean = new(6, "Ocean Sunset",
        H("#5A3AA8"), H("#FF8A6A"), H("#0A0A2E"), H("#2A1A5A"),
        H("#FFE08A"), 0.5f, 0.8f, H("#FFF0F0"), SkyFeature.Horizon, H("#FF5A7A"),
        H("#E8808A"), H("#241A4A"),
        H("#FF8AD0"), H("#C23A8A"), H("#FFE0F4"),
        H("#7A6A8A"), H("#7AF0FF"),
        H("#2A4AA8"), H("#5A2A6A"), H("#F0C890"), H("#4A8A5A"), H("#FFB06A"),
        H("#FFC0E8"),
        H("#5A5AB8"), H("#A8B8FF"), H("#7AC8FF"), H("#E0FFFF"),
        H("#B08AB0"),
        BuildOcean);

    /// <summary>
    /// The sun stands up and to the right of the painted planet, matching the fixed light direction
    /// in SkyPainter; moving it means changing that direction too.
    /// </summary>
    public static readonly ThemeStyle Station = new(7, "Star Station",
        H("#140A4A"), H("#5A4AD8"), H("#020210"), H("#120A3A"),
        H("#AFC8FF"), 0.7f, 0.35f, H("#FFD8A8"), SkyFeature.Planet, H("#FF8A4A"),
        H("#22306A"), H("#080820"),
        H("#7A8AFF"), H("#2A2E8A"), H("#FFB04A"),
        H("#4A5070"), H("#4AF0FF"),
        H("#1A1E40"), H("#0A0C22"), H("#5A6488"), H("#2A3052"), H("#FF9A3A"),
        H("#FFC27A"),
        H("#6A6AC8"), H("#C8A8FF"), H("#FF6AE0"), H("#FFE0FF"),
        H("#6A72A8"),
        BuildStation);

    /// <summary>
    /// Static fields are initialised in the order they are written, so this list must stay below
    /// the themes or it would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<ThemeStyle> All = [NeonCity, Dunes, Aurora, Jungle, Ocean, Station];

    /// <summary>
    /// An index without a theme throws instead of falling back to another look.
    /// </summary>
    public static ThemeStyle ByIndex(int index) =>
        All.FirstOrDefault(t => t.Index == index) ?? throw new KeyNotFoundException($"No scene theme {index}.");

    private static void BuildCity(Scenery s)
    {
        var st = s.Style;
        foreach (var z in s.Along(22))
        {
            var x = s.Side(0.8f, 16f);
            var w = s.Range(1.6f, 3.6f);
            // Blocks more than 8 from the centre line are stretched and nearer ones lowered, to
            // 4.2..19.6 and 2.4..11.2, so the skyline rises away from the track.
            var h = s.Range(3f, 14f) * (MathF.Abs(x) > 8 ? 1.4f : 0.8f);
            var d = s.Range(1.6f, 3.2f);
            s.Solid.Box(new Vector3(x, h / 2, z), new Vector3(w, h, d), Scenery.Shade(st.Land, 0.55f), st.Land, st.LandShade);
            // window bands facing the track
            var face = x > 0 ? x - w / 2 - 0.02f : x + w / 2 + 0.02f;
            var neon = s.Random.Next(3) == 0 ? H("#4AE8FF") : st.Glow;
            // The step is random, so the number of bands, and of draws used, varies with the
            // height. Bands stop half a unit short of the roof.
            for (var y = 1.2f; y < h - 0.5f; y += s.Range(0.9f, 1.6f))
            {
                var band = Scenery.Shade(neon, s.Range(0.5f, 1f));
                s.Glow.Quad(new(face, y, z - d * 0.4f), new(face, y + 0.12f, z - d * 0.4f), new(face, y + 0.12f, z + d * 0.4f), new(face, y, z + d * 0.4f), band);
            }
            s.Glow.Box(new Vector3(x, h + 0.05f, z), new Vector3(w * 1.02f, 0.1f, d * 1.02f), neon);
            if (s.Random.Next(3) == 0)
                s.Glow.Box(new Vector3(x, h + 0.9f, z), new Vector3(0.06f, 1.8f, 0.06f), H("#FF4F6D"));
        }
        // Dashes 3 long every 6. The step divides the 60-long segment evenly, so the rhythm
        // carries on when SceneArt places a second copy behind the first.
        for (var z = 0f; z < s.Length; z += 6f)
        {
            // These strips lie inside the corridor on purpose, at x = -1.9 and 1.9, low beside the
            // track and above the ground at -0.45.
            s.Glow.Box(new Vector3(-Scenery.Corridor + 0.3f, -0.28f, z + 1.5f), new Vector3(0.08f, 0.02f, 3f), H("#4AE8FF"));
            s.Glow.Box(new Vector3(Scenery.Corridor - 0.3f, -0.28f, z + 1.5f), new Vector3(0.08f, 0.02f, 3f), st.Glow);
        }
    }

    private static void BuildDunes(Scenery s)
    {
        var st = s.Style;
        foreach (var z in s.Along(14))
        {
            var x = s.Side(0.6f, 14f);
            var r = s.Range(2.5f, 7f);
            // The centre lies below the ground at -0.45, so only the upper cap shows, as a rounded
            // dune.
            s.Solid.Sphere(new Vector3(x, -0.6f, z), new Vector3(r, s.Range(0.8f, 2.4f), r * 0.7f), st.Land, st.LandShade, 12, 6);
        }
        foreach (var z in s.Along(4))
        {
            var x = s.Side(8f, 20f);
            var w = s.Range(3f, 6f);
            var h = s.Range(3f, 6f);
            for (var layer = 0; layer < 3; layer++)
            {
                // Each layer is a third of the height and 16% of the base width narrower than the
                // one below: factors 1, 0.84 and 0.68. With h = 6 the centres are at 1, 3 and 5.
                var k = 1f - layer * 0.16f;
                var col = layer % 2 == 0 ? Scenery.Shade(st.Land, 0.85f) : st.LandShade;
                s.Solid.Box(new Vector3(x, h * (layer + 0.5f) / 3f, z), new Vector3(w * k, h / 3f, w * k * 0.8f), col, st.Land);
            }
        }
        foreach (var z in s.Along(10))
        {
            var x = s.Side(0.6f, 6f);
            var h = s.Range(0.8f, 1.8f);
            var cactus = H("#3E8A5A");
            s.Solid.Tube(new Vector3(x, -0.3f, z), 0.14f, h, 6, Scenery.Shade(cactus, 0.7f), cactus);
            s.Solid.Tube(new Vector3(x + 0.25f, h * 0.4f, z), 0.09f, h * 0.4f, 6, cactus, cactus);
            // A short bar from x + 0.02 to x + 0.26 that joins the trunk to the side arm at x +
            // 0.25.
            s.Solid.Box(new Vector3(x + 0.14f, h * 0.42f, z), new Vector3(0.24f, 0.1f, 0.1f), cactus);
        }
        foreach (var z in s.Along(16))
            s.Glow.Sphere(new Vector3(s.Side(0.3f, 10f), s.Range(0.3f, 2.5f), z), new Vector3(0.06f), st.Glow, st.Glow, 4, 3);
    }

    private static void BuildIce(Scenery s)
    {
        var st = s.Style;
        foreach (var z in s.Along(16))
        {
            var x = s.Side(1f, 18f);
            var r = s.Range(1.2f, 4f);
            var h = s.Range(2f, 9f) * (MathF.Abs(x) > 9 ? 1.3f : 0.7f);
            // Next leaves out its upper bound, so a crystal has four to six sides.
            s.Solid.Cone(new Vector3(x, -0.4f, z), r, h, s.Random.Next(4, 7), st.LandShade, st.Land, s.Range(0, 6));
            // A smaller companion leans on the main crystal's flank, sized from the same r and h
            // so that the pair keeps its proportions.
            s.Solid.Cone(new Vector3(x + r * 0.6f, -0.4f, z + 0.5f), r * 0.6f, h * 0.55f, 5, st.LandShade, st.Land, s.Range(0, 6));
        }
        foreach (var z in s.Along(12))
        {
            var x = s.Side(0.4f, 6f);
            var h = s.Range(0.5f, 1.6f);
            // Going into the glow mesh, these shards are unlit; the half-strength colour at one
            // end gives them the shading that light would.
            s.Glow.Cone(new Vector3(x, -0.3f, z), 0.16f, h, 4, Scenery.Shade(st.Glow, 0.5f), st.Glow, s.Range(0, 3));
            s.Glow.Cone(new Vector3(x + 0.2f, -0.3f, z + 0.1f), 0.1f, h * 0.6f, 4, Scenery.Shade(st.Glow, 0.5f), st.Glow, s.Range(0, 3));
        }
    }

    private static void BuildJungle(Scenery s)
    {
        var st = s.Style;
        foreach (var z in s.Along(18))
        {
            var x = s.Side(0.6f, 14f);
            var h = s.Range(2.5f, 6f);
            var bark = H("#5A3A22");
            s.Solid.Tube(new Vector3(x, -0.3f, z), s.Range(0.12f, 0.25f), h, 6, Scenery.Shade(bark, 0.6f), bark);
            var r = s.Range(1.1f, 2.2f);
            // The crown is centred at h, 0.3 above the trunk's end, so the foliage hides the cut
            // top.
            s.Solid.Sphere(new Vector3(x, h, z), new Vector3(r, r * 0.7f, r), st.Land, st.LandShade, 9, 5);
            s.Solid.Sphere(new Vector3(x + r * 0.5f, h - 0.4f, z + 0.3f), new Vector3(r * 0.7f, r * 0.5f, r * 0.7f), st.Land, st.LandShade, 8, 4);
        }
        // Two slots give one temple in each half of the segment. At its nearest, x is 7.2 and the
        // base reaches in to 4.2, still outside the corridor's 2.2; a wider base needs a larger
        // near value.
        foreach (var z in s.Along(2))
        {
            var x = s.Side(5f, 9f);
            var stone = H("#8A8A6A");
            for (var step = 0; step < 5; step++)
            {
                // Widths run 6, 4.9, 3.8, 2.7 and 1.6. More than five steps would soon bring the
                // width below zero.
                var w = 6f - step * 1.1f;
                s.Solid.Box(new Vector3(x, step * 0.9f + 0.15f, z), new Vector3(w, 0.9f, w), Scenery.Shade(stone, 0.65f), stone);
                // Subtracting the sign of x puts the strip on the face toward the track, 0.01
                // proud of the stone.
                s.Glow.Box(new Vector3(x - MathF.Sign(x) * (w / 2 + 0.01f), step * 0.9f + 0.3f, z), new Vector3(0.02f, 0.12f, w * 0.7f), st.Glow);
            }
            s.Solid.Box(new Vector3(x, 4.9f, z), new Vector3(1.2f, 1.2f, 1.2f), Scenery.Shade(stone, 0.7f), stone);
        }
        foreach (var z in s.Along(20))
            s.Glow.Sphere(new Vector3(s.Side(0.3f, 8f), s.Range(0.2f, 2.2f), z), new Vector3(0.05f), st.Glow, st.Glow, 4, 3);
    }

    private static void BuildOcean(Scenery s)
    {
        var st = s.Style;
        foreach (var z in s.Along(6))
        {
            var x = s.Side(3f, 18f);
            var r = s.Range(1.5f, 3f);
            s.Solid.Sphere(new Vector3(x, -0.5f, z), new Vector3(r, 0.7f, r), st.Land, Scenery.Shade(st.Land, 0.7f), 10, 4);
            var palms = s.Random.Next(1, 3);
            for (var p = 0; p < palms; p++)
            {
                // Offsets stay within 40% of the island's radius, so palms stand on it and not in
                // the water.
                var px = x + s.Range(-r * 0.4f, r * 0.4f);
                var pz = z + s.Range(-r * 0.4f, r * 0.4f);
                var h = s.Range(2f, 3.4f);
                var trunk = H("#8A5A3A");
                s.Solid.Tube(new Vector3(px, 0, pz), 0.1f, h, 5, Scenery.Shade(trunk, 0.7f), trunk);
                for (var leaf = 0; leaf < 6; leaf++)
                {
                    // Leaves are 60 degrees apart, each turned by up to 0.5 radians (about 29
                    // degrees), so neighbours vary without changing order.
                    var a = MathF.Tau * leaf / 6 + s.Range(0, 0.5f);
                    var tip = new Vector3(px + MathF.Cos(a) * 1.3f, h - 0.5f, pz + MathF.Sin(a) * 1.3f);
                    // This is at right angles to the leaf's direction, making the leaf 0.5 wide at
                    // the trunk before it narrows to the tip, which hangs 0.6 lower.
                    var side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * 0.25f;
                    var top = new Vector3(px, h + 0.1f, pz);
                    s.Solid.Triangle(top + side, top - side, tip, st.LandShade, st.LandShade, Scenery.Shade(st.LandShade, 0.7f));
                }
            }
        }
        foreach (var z in s.Along(10))
        {
            var x = s.Side(0.5f, 8f);
            s.Solid.Tube(new Vector3(x, -0.4f, z), 0.12f, 0.6f, 6, H("#E84A5A"), H("#FFFFFF"));
            // The lamp floats just over the post, which ends at y = 0.2.
            s.Glow.Sphere(new Vector3(x, 0.3f, z), new Vector3(0.08f), st.Glow, st.Glow, 5, 3);
        }
        // Glints use a free z instead of Along's even slots, so they may cluster. They lie 0.07
        // above the ground plane to stay visible, and w is half their length.
        for (var i = 0; i < 30; i++)
        {
            var x = s.Side(0.2f, 20f);
            var z = s.Range(0, s.Length);
            var w = s.Range(0.4f, 1.6f);
            s.Glow.Quad(new(x - w, -0.38f, z), new(x - w, -0.38f, z + 0.05f), new(x + w, -0.38f, z + 0.05f), new(x + w, -0.38f, z), Scenery.Shade(st.Glow, 0.6f));
        }
    }

    private static void BuildStation(Scenery s)
    {
        var st = s.Style;
        // Gates stand at 0, 10, up to 50, and the next segment's first gate continues the spacing.
        // Nothing here is random, so editing a gate leaves the modules and planets below
        // unchanged.
        for (var z = 0f; z < s.Length; z += 10f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (Scenery.Corridor + 1.2f);
                s.Solid.Tube(new Vector3(x, -0.4f, z), 0.18f, 5f, 8, st.LandShade, st.Land);
                // The pylon starts at -0.4 and is 5 tall, so the ring sits exactly at its top.
                s.Glow.Torus(new Vector3(x, 4.6f, z), 0.35f, 0.05f, st.Glow, 'y', 16, 4);
                s.Glow.Box(new Vector3(x, 2f, z), new Vector3(0.4f, 0.05f, 0.4f), st.TileEdge);
            }
            s.Solid.Box(new Vector3(0, 5.2f, z), new Vector3((Scenery.Corridor + 1.4f) * 2, 0.25f, 0.35f), st.LandShade, st.Land);
            // The light bar's top at 5.075 meets the beam's underside, and its length equals the
            // distance between the two pylons.
            s.Glow.Box(new Vector3(0, 5.05f, z), new Vector3((Scenery.Corridor + 1.2f) * 2, 0.05f, 0.08f), st.Glow);
        }
        foreach (var z in s.Along(8))
        {
            var x = s.Side(6f, 20f);
            var w = s.Range(2f, 5f);
            var h = s.Range(1f, 6f);
            s.Solid.Box(new Vector3(x, h / 2 - 0.4f, z), new Vector3(w, h, w), st.LandShade, st.Land);
            // The roof is at h - 0.4, so this thin slab starts 0.02 above it and does not flicker
            // against it.
            s.Glow.Box(new Vector3(x, h - 0.35f, z), new Vector3(w * 0.8f, 0.06f, w * 0.8f), s.Random.Next(2) == 0 ? st.Glow : H("#4AF0FF"));
        }
        foreach (var z in s.Along(3))
        {
            // Planets keep at least 12.2 from the centre line, as their rings spread to 1.6 times
            // a radius of up to 3.
            var x = s.Side(10f, 22f);
            var y = s.Range(6f, 12f);
            var r = s.Range(1.2f, 3f);
            s.Solid.Sphere(new Vector3(x, y, z), new Vector3(r), H("#C88AFF"), H("#3A2A8A"), 14, 8);
            s.Glow.Torus(new Vector3(x, y, z), r * 1.6f, 0.06f, H("#FFD8A8"), 'y', 28, 3);
        }
    }
}
