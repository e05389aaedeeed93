/*
 * Chooses everything that varies between robot avatars, from a seeded generator, and only records
 * the choices; nothing is drawn on a canvas here. Draw picks the parts first, then the head and
 * body sizes, then colours built around one body hue. The same generator state gives the same
 * robot, so adding, removing or reordering a draw changes the avatars of existing seeds.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>The drawn choices of one robot avatar: shapes, parts and palette.</summary>
internal sealed class RobotLook
{
    public int HeadShape, Antenna, Ears, Eyes, Mouth, Pattern;
    public float HeadWidth, HeadTop, HeadBottom, Corner, BodyWidth, EyeSpread, Gaze;
    public bool Visor, Cheeks, Rivets, Seam;
    public SKColor Body, Metal, Outline, Screen, Accent, Accent2, BackLight, BackDark;

    // Eye-light colours that read well on dark visors.
    private static readonly float[] AccentHues = [185, 150, 95, 45, 25, 330, 280, 200];

    public static RobotLook Draw(SeededRandom rng)
    {
        // Initialisers run in written order, so the order of these members is part of the result.
        var look = new RobotLook
        {
            HeadShape = rng.Next(7),
            Antenna = rng.PickWeighted([2, 3, 2, 2, 1, 1, 1]),
            Ears = rng.PickWeighted([3, 3, 2, 1]),
            Eyes = rng.Next(7),
            Mouth = rng.Next(6),
            Pattern = rng.Next(6),
            Visor = rng.Chance(0.4),
            Cheeks = rng.Chance(0.35),
            Rivets = rng.Chance(0.45),
            Seam = rng.Chance(0.3),
            EyeSpread = rng.Range(0.18f, 0.24f),
            Gaze = rng.Range(-2f, 2f),
        };
        look.HeadWidth = rng.Range(58, 78);
        var height = rng.Range(48, 64);
        // Shape 2 is kept nearly as tall as wide, up to 62: a width of 60 gives at least 57.
        if (look.HeadShape == 2) height = Math.Min(Math.Max(height, look.HeadWidth * 0.95f), 62);
        // Low enough that the tallest antenna and its glow stay inside the picture.
        look.HeadTop = Math.Max(62 - height / 2 - 4, 32);
        // Taken from the limited top, so the head moves down rather than shrinking.
        look.HeadBottom = look.HeadTop + height;
        look.Corner = rng.Range(8, 20);
        look.BodyWidth = rng.Range(74, 100);

        var hue = rng.Range(0, 360);
        var pastel = rng.Chance(0.5);
        look.Body = SKColor.FromHsv(hue, pastel ? rng.Range(30, 50) : rng.Range(55, 80), rng.Range(80, 97));
        look.Metal = SKColor.FromHsv(hue, 8, rng.Range(70, 85));
        look.Outline = SKColor.FromHsv(hue, 45, 22);
        look.Screen = SKColor.FromHsv(hue, 35, 14);
        var accentHue = rng.Pick(AccentHues);
        // An accent too near the body hue moves to the opposite side: hue 200 with accent 185
        // gives 5.
        if (Math.Abs(accentHue - hue) < 30) accentHue = (accentHue + 180) % 360;
        look.Accent = SKColor.FromHsv(accentHue, 75, 100);
        look.Accent2 = SKColor.FromHsv((hue + rng.Range(120, 240)) % 360, 65, 92);

        // Adding 360 keeps the -40 offset from going negative: hue 10 becomes 330.
        var backHue = (hue + rng.Pick(new[] { 150f, 180f, 210f, 40f, -40f }) + 360) % 360;
        var dark = rng.Chance(0.35);
        look.BackLight = dark ? SKColor.FromHsv(backHue, 45, 42) : SKColor.FromHsv(backHue, rng.Range(20, 40), 96);
        look.BackDark = dark ? SKColor.FromHsv(backHue, 55, 18) : SKColor.FromHsv(backHue, rng.Range(40, 60), 78);
        return look;
    }
}
