/*
 * Holds the countries as a list in which each entry pairs a code and a name with a delegate that
 * paints its flag. Building the list draws nothing; a flag is painted when its Draw is called with
 * a FlagPen. Within a delegate later calls cover earlier ones, so fields and bands come first and
 * emblems last. Coordinates are flag units with y pointing down, and centred emblems sit at 75,
 * 50. Compound emblems go through helpers such as KoreanCircle and Trigram, which draw on the same
 * pen.
 */
namespace Zubrik.ContentTool.Generate;

/// <summary>A country of the battle mode: its two-letter code and how its simplified flag is drawn.</summary>
public sealed record Country(string Code, string Name, Action<FlagPen> Draw);

/// <summary>
/// The countries of "GameData/CountryCode", in table order (the table's ids are 1, 2, … in this
/// order). Flags are simplified: bands, crosses, discs and stars exact in colour and layout, emblems
/// reduced to one or two plain shapes.
/// </summary>
public static partial class Countries
{
    private const float W = FlagPen.W, H = FlagPen.H;
    /// <summary>
    /// Colours are RRGGBB text without a leading sign. An entry writes its own literal where its
    /// shade differs, as the United States does with B22234 beside the shared Red.
    /// </summary>
    private const string White = "FFFFFF", Red = "D52B1E", Blue = "0A3D91", Green = "009246", Yellow = "FCD116", Black = "111111";

    /// <summary>
    /// Position matters as well as content: ContentGenerator names the flag files by index, so a
    /// country inserted in the middle shifts those after it. Append new entries at the end to keep
    /// existing numbers.
    /// </summary>
    public static IReadOnlyList<Country> All { get; } =
    [
        new("US", "United States", f =>
        {
            f.Stripes(13, "B22234", White);
            // Seven thirteenths of the height, so the lower edge of the blue field meets the edge
            // of the seventh stripe.
            f.Rect(0, 0, 60, H * 7 / 13, "3C3B6E");
            // Rows alternate between 6 and 5 stars, the shorter ones moved right by half a step:
            // five rows of 6 and four of 5 make 50.
            for (var row = 0; row < 9; row++)
            for (var col = 0; col < (row % 2 == 0 ? 6 : 5); col++)
                f.Star(5 + col * 10 + (row % 2 == 0 ? 0 : 5), 4.2f + row * 5.8f, 2.4f, White);
        }),
        new("GB", "United Kingdom", f => f.Union()),
        new("CA", "Canada", f =>
        {
            // The numbers are relative widths, so the white band takes half of the flag.
            f.VBands(["D80621", White, "D80621"], [1, 2, 1]);
            // Points are x, y pairs running clockwise from the top tip. The leaf is symmetric
            // about x = 75, so a point moved on one side needs its partner at 150 - x moved too:
            // 80, 29 pairs with 70, 29.
            f.Polygon("D80621", 75, 18, 80, 29, 86, 26, 84, 44, 94, 34, 97, 40, 106, 38, 102, 49, 108, 52, 92, 65, 94, 71, 77, 69, 77, 84, 73, 84,
                73, 69, 56, 71, 58, 65, 42, 52, 48, 49, 44, 38, 53, 40, 56, 34, 66, 44, 64, 26, 70, 29);
        }),
        new("FR", "France", f => f.VBands(["002395", White, "ED2939"])),
        new("DE", "Germany", f => f.HBands([Black, "DD0000", "FFCE00"])),
        new("IT", "Italy", f => f.VBands([Green, "F1F2F1", "CE2B37"])),
        new("ES", "Spain", f =>
        {
            f.HBands(["AA151B", "F1BF00", "AA151B"], [1, 2, 1]);
            f.Rect(34, 38, 18, 24, "AA151B");
            f.Rect(37, 41, 12, 9, "F1BF00");
            f.Rect(30, 36, 3, 28, "B5B5B5");
            f.Rect(53, 36, 3, 28, "B5B5B5");
        }),
        new("PT", "Portugal", f =>
        {
            // Widths of 2 to 3 put the seam at two fifths of the flag, which is where the emblem
            // is centred, at x = 60.
            f.VBands(["006600", "FF0000"], [2, 3]);
            f.Circle(60, 50, 19, "FFCC00");
            f.Circle(60, 50, 13, White);
            f.Rect(52, 40, 16, 18, "FF0000");
            f.Rect(55, 43, 10, 12, White);
        }),
        new("NL", "Netherlands", f => f.HBands(["AE1C28", White, "21468B"])),
        new("BE", "Belgium", f => f.VBands([Black, "FAE042", "ED2939"])),
        new("IE", "Ireland", f => f.VBands(["169B62", White, "FF883E"])),
        new("AT", "Austria", f => f.HBands(["ED2939", White, "ED2939"])),
        new("CH", "Switzerland", f =>
        {
            f.Field("DA291C");
            // Two bars of 18 by 60, both centred on y = 50, give a cross with equal arms.
            f.Rect(W / 2 - 9, 20, 18, 60, White);
            f.Rect(W / 2 - 30, 41, 60, 18, White);
        }),
        new("SE", "Sweden", f => { f.Field("006AA7"); f.Cross(55, 50, 20, "FECC00"); }),
        new("NO", "Norway", f => { f.Field("BA0C2F"); f.Cross(55, 50, 25, White); f.Cross(55, 50, 12, "00205B"); }),
        new("DK", "Denmark", f => { f.Field("C8102E"); f.Cross(55, 50, 15, White); }),
        new("FI", "Finland", f => { f.Field(White); f.Cross(55, 50, 25, "002F6C"); }),
        new("IS", "Iceland", f => { f.Field("02529C"); f.Cross(55, 50, 25, White); f.Cross(55, 50, 12, "DC1E35"); }),
        new("PL", "Poland", f => f.HBands([White, "DC143C"])),
        new("CZ", "Czechia", f =>
        {
            f.HBands([White, "D7141A"]);
            // Drawn over both bands, with its tip at the middle of the flag on their seam.
            f.Polygon("11457E", 0, 0, 75, 50, 0, 100);
        }),
        new("UA", "Ukraine", f => f.HBands(["0057B7", "FFD700"])),
        new("RU", "Russia", f => f.HBands([White, "0039A6", "D52B1E"])),
        new("RO", "Romania", f => f.VBands(["002B7F", "FCD116", "CE1126"])),
        new("HU", "Hungary", f => f.HBands(["CD2A3E", White, "436F4D"])),
        new("GR", "Greece", f =>
        {
            f.Stripes(9, "0D5EAF", White);
            // The square covers five of the nine stripes in height. The arms of its cross are one
            // stripe thick and start two stripes in, which centres them: 2 + 1 + 2 = 5.
            f.Rect(0, 0, H * 5 / 9, H * 5 / 9, "0D5EAF");
            f.Rect(H * 2 / 9, 0, H / 9, H * 5 / 9, White);
            f.Rect(0, H * 2 / 9, H * 5 / 9, H / 9, White);
        }),
        new("TR", "Türkiye", f =>
        {
            f.Field("E30A17");
            f.Crescent(55, 50, 25, 6.5f, 0, 20, White);
            f.Star(89, 50, 12.5f, White, rotation: -90);
        }),
        new("JP", "Japan", f => { f.Field(White); f.Circle(75, 50, 30, "BC002D"); }),
        new("KR", "South Korea", f =>
        {
            f.Field(White);
            KoreanCircle(f, 75, 50, 25);
            // The angle follows the line from the emblem to the centre: from 27, 18 to 75, 50 is
            // 48 across and 32 down, about 33.7 degrees. The other diagonal takes the negative.
            // True is a whole bar and false a broken one; these four patterns read the same from
            // both ends, so the stacking direction does not show.
            Trigram(f, 27, 18, 33.7f, [true, true, true]);
            Trigram(f, 123, 82, 33.7f, [false, false, false]);
            Trigram(f, 123, 18, -33.7f, [false, true, false]);
            Trigram(f, 27, 82, -33.7f, [true, false, true]);
        }),
        new("CN", "China", f =>
        {
            f.Field("EE1C25");
            f.Star(25, 25, 15, "FFFF00");
            // The small stars are each turned by their own angle, so they cannot be folded into a
            // loop with one rotation.
            f.Star(50, 10, 5, "FFFF00", rotation: 23);
            f.Star(60, 20, 5, "FFFF00", rotation: 46);
            f.Star(60, 35, 5, "FFFF00", rotation: 70);
            f.Star(50, 45, 5, "FFFF00", rotation: 21);
        }),
        new("IN", "India", f =>
        {
            f.HBands(["FF9933", White, "138808"]);
            f.Ring(75, 50, 12, 2.2f, "000080");
            // 24 spokes, 15 degrees apart, run from the centre out to 11, close to the ring. The
            // hub comes last and covers the point where they all cross.
            for (var i = 0; i < 24; i++)
            {
                var a = i * MathF.PI / 12;
                f.Line(75, 50, 75 + 11 * MathF.Cos(a), 50 + 11 * MathF.Sin(a), 0.9f, "000080");
            }
            f.Circle(75, 50, 2.5f, "000080");
        }),
        new("ID", "Indonesia", f => f.HBands(["CE1126", White])),
        new("TH", "Thailand", f => f.HBands(["A51931", "F4F5F8", "2D2A4A", "F4F5F8", "A51931"], [1, 1, 2, 1, 1])),
        new("VN", "Vietnam", f => { f.Field("DA251D"); f.Star(75, 50, 30, "FFFF00"); }),
        new("PH", "Philippines", f =>
        {
            f.HBands(["0038A8", "CE1126"]);
            // The tip at 86.6 makes the triangle equilateral, since that is the height of one with
            // sides of 100.
            f.Polygon(White, 0, 0, 86.6f, 50, 0, 100);
            f.Circle(28, 50, 9, "FCD116");
            // Eight rays, 45 degrees apart, start at radius 10, just clear of the disc of radius
            // 9.
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                f.Line(28 + 10 * MathF.Cos(a), 50 + 10 * MathF.Sin(a), 28 + 17 * MathF.Cos(a), 50 + 17 * MathF.Sin(a), 3, "FCD116");
            }
            f.Star(9, 14, 5, "FCD116");
            f.Star(9, 86, 5, "FCD116");
            f.Star(70, 50, 5, "FCD116", rotation: 90);
        }),
        new("MY", "Malaysia", f =>
        {
            f.Stripes(14, "CC0001", White);
            // Eight fourteenths of the height, so the field ends exactly on a stripe edge.
            f.Rect(0, 0, 75, H * 8 / 14, "010066");
            f.Crescent(27, 28.5f, 18, 5, 0, 15, "FFCC00");
            f.Star(55, 28.5f, 13, "FFCC00", points: 14, inner: 0.45f);
        }),
        new("SG", "Singapore", f =>
        {
            f.HBands(["EF3340", White]);
            f.Crescent(30, 25, 15, 5.5f, 0, 14, White);
            f.Star(43, 14, 3.4f, White);
            f.Star(36, 19, 3.4f, White);
            f.Star(50, 19, 3.4f, White);
            f.Star(38.5f, 28, 3.4f, White);
            f.Star(47.5f, 28, 3.4f, White);
        }),
        new("AU", "Australia", f =>
        {
            f.Field("012169");
            // The inner flag is painted by the same Union routine as the British entry, fitted
            // into the upper left quarter. The stars after it use the coordinates of the whole
            // flag again.
            f.Inset(0, 0, 75, 50, p => p.Union());
            f.Star(37.5f, 75, 13, White, points: 7, inner: 0.45f);
            f.Star(112, 84, 6.5f, White, points: 7, inner: 0.45f);
            f.Star(94, 44, 6.5f, White, points: 7, inner: 0.45f);
            f.Star(112, 17, 6.5f, White, points: 7, inner: 0.45f);
            f.Star(130, 38, 6.5f, White, points: 7, inner: 0.45f);
            f.Star(121, 52, 3.5f, White, inner: 0.45f);
        }),
        new("NZ", "New Zealand", f =>
        {
            f.Field("012169");
            f.Inset(0, 0, 75, 50, p => p.Union());
            foreach (var (x, y, r) in new[] { (112f, 80f, 7.5f), (96f, 45f, 6.5f), (112f, 20f, 6.5f), (126f, 40f, 5.5f) })
            {
                // A larger white star goes under each red one and shows as a rim; for radius 7.5
                // the white one is 9.1. Swapping the two calls would hide the red.
                f.Star(x, y, r + 1.6f, White);
                f.Star(x, y, r, "C8102E");
            }
        }),
        new("BR", "Brazil", f =>
        {
            f.Field("009C3B");
            f.Polygon("FFDF00", 75, 9, 141, 50, 75, 91, 9, 50);
            f.Circle(75, 50, 24, "002776");
            // The white band is part of a large ring centred below the disc. The clip keeps just
            // the piece that crosses the disc, and Restore must follow before anything is drawn
            // outside it.
            f.Canvas.Save();
            using (var clip = Paths.Circle(75, 50, 24))
            {
                f.Canvas.ClipPath(clip, antialias: true);
                f.Ring(68, 92, 46, 5, White);
            }
            f.Canvas.Restore();
            foreach (var (x, y) in new[] { (66f, 58f), (72f, 64f), (80f, 61f), (86f, 56f), (76f, 70f), (62f, 66f), (84f, 67f) })
                f.Star(x, y, 1.6f, White);
        }),
        new("AR", "Argentina", f =>
        {
            f.HBands(["74ACDF", White, "74ACDF"]);
            // Sixteen rays, 22.5 degrees apart, alternate between thick and thin. They begin at
            // radius 6, inside the disc of radius 8 drawn afterwards, which hides their inner
            // ends.
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8;
                f.Line(75 + 6 * MathF.Cos(a), 50 + 6 * MathF.Sin(a), 75 + 14 * MathF.Cos(a), 50 + 14 * MathF.Sin(a), i % 2 == 0 ? 2.4f : 1.4f, "F6B40E");
            }
            f.Circle(75, 50, 8, "F6B40E");
            f.Ring(75, 50, 8, 1, "85340A");
        }),
        new("MX", "Mexico", f =>
        {
            f.VBands(["006847", White, "CE1126"]);
            // The emblem as a bird with raised wings over an open wreath.
            using (var wreath = new SkiaSharp.SKPaint { Color = FlagPen.C("4A7A2C"), IsAntialias = true, Style = SkiaSharp.SKPaintStyle.Stroke, StrokeWidth = 2.6f, StrokeCap = SkiaSharp.SKStrokeCap.Round })
            using (var b = new SkiaSharp.SKPathBuilder())
            {
                // Starting at 10 degrees and sweeping 160 follows the bottom of the circle, so the
                // wreath stays open at the top. Passing true starts a new contour at the arc's
                // first point.
                b.ArcTo(new SkiaSharp.SKRect(61, 37, 89, 65), 10, 160, true);
                using var arc = b.Detach();
                f.Canvas.DrawPath(arc, wreath);
            }
            const string brown = "8C5A2B";
            // The wings mirror each other about x = 75, and the body drawn next covers their inner
            // ends.
            f.Polygon(brown, 73, 47, 63, 35, 66, 44, 71, 51);
            f.Polygon(brown, 77, 47, 87, 35, 84, 44, 79, 51);
            using (var body = new SkiaSharp.SKPaint { Color = FlagPen.C(brown), IsAntialias = true })
                f.Canvas.DrawOval(new SkiaSharp.SKRect(70, 43, 80, 58), body);
            f.Circle(77.5f, 41, 3.2f, brown);
            f.Polygon(brown, 71, 56, 79, 56, 75, 62);
            f.Rect(68, 60, 14, 2.2f, "4A7A2C");
        }),
        new("CL", "Chile", f =>
        {
            f.HBands([White, "D52B1E"]);
            f.Rect(0, 0, 50, 50, "0039A6");
            f.Star(25, 25, 11, White);
        }),
        new("CO", "Colombia", f => f.HBands(["FCD116", "003893", "CE1126"], [2, 1, 1])),
        new("PE", "Peru", f => f.VBands(["D91023", White, "D91023"])),
        new("ZA", "South Africa", f =>
        {
            f.HBands(["E03C31", "001489"]);
            // The white shape lies under a slightly smaller green one, which leaves the white
            // edging: the arm runs from 40 to 60 in white and from 43 to 57 in green. Points at
            // -1, 101 and W + 1 push the outer sides past the border, so no soft edge shows there.
            f.Polygon(White, 0, -1, 25, -1, 75, 40, W + 1, 40, W + 1, 60, 75, 60, 25, 101, 0, 101);
            f.Polygon("007749", 0, -1, 15, -1, 70, 43, W + 1, 43, W + 1, 57, 70, 57, 15, 101, 0, 101);
            // The yellow triangle goes over the green and the black one over the yellow, leaving a
            // yellow edge on the two slanting sides.
            f.Polygon("FFB81C", 0, 12, 46, 50, 0, 88);
            f.Polygon(Black, 0, 20, 37, 50, 0, 80);
        }),
        new("NG", "Nigeria", f => f.VBands(["008751", White, "008751"])),
        new("EG", "Egypt", f =>
        {
            f.HBands(["CE1126", White, Black]);
            f.Polygon("C09300", 75, 38, 84, 44, 82, 60, 75, 63, 68, 60, 66, 44);
            f.Rect(71, 45, 8, 11, White);
        }),
        new("AE", "United Arab Emirates", f =>
        {
            f.HBands(["00732F", White, Black]);
            // Starts one unit outside the flag to avoid a soft edge at the border, so the visible
            // band ends at 37.5.
            f.Rect(-1, -1, 38.5f, H + 2, "FF0000");
        }),
        new("IL", "Israel", f =>
        {
            f.Field(White);
            // The stripes overrun both sides by one unit and lie at equal distances from the top
            // and bottom: 10 to 25 and 75 to 90.
            f.Rect(-1, 10, W + 2, 15, "0038B8");
            f.Rect(-1, 75, W + 2, 15, "0038B8");
            HexagramOutline(f, 75, 50, 19, 3.6f, "0038B8");
        }),
        new("PK", "Pakistan", f =>
        {
            f.Field("01411C");
            // Begins at -1 as well, so the white band is 37.5 wide, and the crescent and star are
            // placed in the green remainder.
            f.Rect(-1, -1, 38.5f, H + 2, White);
            f.Crescent(95, 50, 23, 8, -6, 20, White);
            f.Star(107, 37, 8, White, rotation: 20);
        }),
        new("BD", "Bangladesh", f => { f.Field("006A4E"); f.Circle(67.5f, 50, 30, "F42A41"); }),
        new("EE", "Estonia", f => f.HBands(["0072CE", Black, White])),
        new("LT", "Lithuania", f => f.HBands(["FDB913", "006A44", "C1272D"])),
        new("LV", "Latvia", f => f.HBands(["9E3039", White, "9E3039"], [2, 1, 2])),
        new("BG", "Bulgaria", f => f.HBands([White, "00966E", "D62612"])),
        new("CI", "Côte d'Ivoire", f => f.VBands(["F77F00", White, "009E60"])),
        new("GH", "Ghana", f => { f.HBands(["CE1126", Yellow, "006B3F"]); f.Star(75, 50, 15, Black); }),
        new("MA", "Morocco", f => { f.Field("C1272D"); PentagramOutline(f, 75, 50, 22, 3.2f, "006233"); }),
        new("SA", "Saudi Arabia", f =>
        {
            f.Field("006C35");
            // The blade tapers to a point at the left and meets the guard at x = 104; the grip
            // continues from 107 to 115. The pieces share these edges, so move them together.
            f.Polygon(White, 36, 66, 44, 64.3f, 104, 64.3f, 104, 67.7f, 44, 67.7f);
            f.Rect(104, 61, 3, 10, White);
            f.Rect(107, 64.5f, 8, 3, White);
            // Two round-ended bars take the place of the lettering, both centred on x = 75.
            f.Line(45, 36, 105, 36, 5, White, round: true);
            f.Line(50, 48, 100, 48, 5, White, round: true);
        }),
    ];
}
