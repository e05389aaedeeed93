using System.Numerics;
using Xunit.Abstractions;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Engine.Raylib.Tests;

/// <summary>
/// Renders each theme's run with and without the colour-blind palette, reads the tile to land on,
/// the cracked tile beside it and the ground between them off the picture, and measures how far
/// apart they stay once each colour deficiency is simulated on the pixels.
/// </summary>
public class ColourSafeTileTests(ITestOutputHelper output)
{
    // Brightness keeps every pair apart for every viewer: the contrast ratio of the simulated colours.
    public const double MinTileContrast = 2.0;
    public const double MinDecoyContrast = 2.0;
    // And the colours stay clearly different (CIE 1976).
    public const double MinDeltaE = 30;

    private const int Radius = 4;

    public static TheoryData<int> ThemeIndexes() => new(Themes.All.Select(t => t.Index));

    [SkippableTheory, MemberData(nameof(ThemeIndexes))]
    public void With_the_safe_palette_tile_decoy_and_ground_stay_apart_under_every_deficiency(int theme)
    {
        var samples = Render(theme, safe: true);
        var failures = new List<string>();
        foreach (var deficiency in ColourVision.Deficiencies.Prepend(ColourDeficiency.None))
        {
            var m = Measure(samples, deficiency);
            output.WriteLine($"theme {theme} safe {deficiency}: {m}");
            if (!m.Passes) failures.Add($"{deficiency}: {m}");
        }
        Assert.True(failures.Count == 0, $"theme {theme}: " + string.Join("; ", failures));
    }

    // Not a check of the theme's own look (it is tuned for colour, not for these viewers): it
    // records where that look falls short, which is what the option is for.
    [SkippableFact]
    public void The_themes_own_palette_falls_short_somewhere_and_the_safe_one_is_what_fixes_it()
    {
        var shortfalls = new List<string>();
        foreach (var theme in Themes.All.Select(t => t.Index))
        {
            var samples = Render(theme, safe: false);
            foreach (var deficiency in ColourVision.Deficiencies)
            {
                var m = Measure(samples, deficiency);
                output.WriteLine($"theme {theme} own {deficiency}: {m}");
                if (!m.Passes) shortfalls.Add($"{theme} {deficiency}");
            }
        }
        output.WriteLine("own palette falls short in: " + string.Join(", ", shortfalls));
        Assert.NotEmpty(shortfalls);
    }

    private readonly record struct Samples(Color Tile, Color Decoy, Color Ground);

    private readonly record struct Measures(double TileDecoy, double DecoyGround, double TileGround, double MinDeltaE)
    {
        public bool Passes => TileDecoy >= MinDecoyContrast && DecoyGround >= MinDecoyContrast && TileGround >= MinTileContrast && MinDeltaE >= ColourSafeTileTests.MinDeltaE;

        public override string ToString() =>
            $"tile/decoy {TileDecoy:0.00}:1, decoy/ground {DecoyGround:0.00}:1, tile/ground {TileGround:0.00}:1, min ΔE {MinDeltaE:0.0}";
    }

    private static Measures Measure(Samples s, ColourDeficiency deficiency)
    {
        var tile = ColourVision.Simulate(s.Tile, deficiency);
        var decoy = ColourVision.Simulate(s.Decoy, deficiency);
        var ground = ColourVision.Simulate(s.Ground, deficiency);
        var minDeltaE = new[] { ColourVision.DeltaE(tile, decoy), ColourVision.DeltaE(decoy, ground), ColourVision.DeltaE(tile, ground) }.Min();
        return new Measures(Contrast.Ratio(tile, decoy), Contrast.Ratio(decoy, ground), Contrast.Ratio(tile, ground), minDeltaE);
    }

    // ZUBRIK_LOOK_DIR keeps the pictures, for looking at them.
    private Samples Render(int theme, bool safe)
    {
        TestEnvironment.RequireDisplay();
        var dir = Environment.GetEnvironmentVariable("ZUBRIK_LOOK_DIR") ?? Path.GetTempPath();
        var shot = Path.Combine(dir, $"palette{theme}_{(safe ? "safe" : "own")}{(dir == Path.GetTempPath() ? "-" + Environment.ProcessId : "")}.png");
        Spotter? spotter = null;
        RaylibDemo.Run(h =>
        {
            var spots = SceneDemo.Build(h, theme, safePalette: safe);
            spotter = new Node("spotter").AddComponent<Spotter>();
            spotter.Spots = spots;
        }, TestEnvironment.Assets, new RaylibBackendOptions { WindowedSize = new Vector2(540, 960), Audio = false }, shot, quitAfterSeconds: 1.2);
        var at = spotter!.OnScreen;
        Assert.Equal(3, at.Length);
        output.WriteLine($"theme {theme} {(safe ? "safe" : "own")}: tile at {at[0]}, cracked tile at {at[1]}, ground at {at[2]}");
        return new Samples(Sample(shot, at[0]), Sample(shot, at[1]), Sample(shot, at[2]));
    }

    private static Color Sample(string shot, Vector2 p) => PngProbe.MedianColour(shot, (int)MathF.Round(p.X), (int)MathF.Round(p.Y), Radius);

    // Projects the spots every frame, so the last one matches the picture taken at the end.
    private sealed class Spotter : Behaviour
    {
        public SceneDemoSpots Spots { get; set; }
        public Vector2[] OnScreen { get; private set; } = [];

        protected override void LateUpdate()
        {
            if (MainCamera.Find() is not { } cam) return;
            var screen = Host.Backend.ScreenSize;
            OnScreen = [Project(cam, Spots.Tile, screen), Project(cam, Spots.Decoy, screen), Project(cam, Spots.Ground, screen)];
        }

        private static Vector2 Project(Camera cam, Vector3 world, Vector2 screen)
        {
            var p = cam.WorldToScreenPoint(world, screen);
            return new Vector2(p.X, p.Y);
        }
    }
}
