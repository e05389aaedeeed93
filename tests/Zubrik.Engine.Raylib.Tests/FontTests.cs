/*
 * Checks text from three sides: that drawn ink is as wide as the label's measured width, that a
 * damaged font file is refused while labels still get measured, and when FontFamily rasterises a
 * new size instead of drawing from one it has. The first two go through a host and a Label, and
 * the width test reads the ink back from a screenshot with InkSpan. The last drives a FontFamily
 * directly and marks the frames itself with BeginFrame.
 */
using System.Numerics;
using Zubrik.Tests.Shared;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib.Tests;

public class FontTests
{
    [SkippableTheory]
    [InlineData(540, 960, 40f)]
    [InlineData(1080, 1920, 40f)]
    [InlineData(540, 960, 18f)]
    public unsafe void Drawn_text_is_as_wide_as_its_measured_preferred_width(int w, int h, float fontSize)
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(w, h), Audio = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = TestEnvironment.Assets });
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Image>().Color = Color.White;
        var node = new Node("Label", canvas);
        node.AddComponent<RectLayout>().Anchor(new Vector2(0, 0.5f), new Vector2(700, 200), new Vector2(10, 0));
        var label = node.AddComponent<Label>();
        (label.Text, label.FontSize, label.Color, label.Alignment) = ("Level Complete 42", fontSize, Color.Black, TextAnchor.MiddleLeft);
        label.Font = host.Resources.Load<Font>("Fonts/Quicksand-Bold");
        Assert.NotNull(label.Font);
        var shot = Path.Combine(Path.GetTempPath(), $"zubrik-font-{w}-{fontSize}-{Environment.ProcessId}.png");

        host.Step(2);
        backend.RequestScreenshot(shot);
        host.Step(1);

        // The layout is 720 units wide, so a 540-pixel window gives 0.75 and a font size of 40
        // comes out at 30 pixels.
        var scale = w / 720f;
        var (left, right) = InkSpan(shot);
        var measured = label.PreferredWidth * scale;
        // Ink may be narrower than the measured width, since glyphs carry blank space at their
        // sides, but hardly wider: at scale 0.75 the limits are 5 pixels below and 2 above.
        Assert.InRange(right - left, measured - 4 * scale - 2, measured + 2);
        // The label starts 10 units from the left edge, 7.5 pixels at scale 0.75, so the first ink
        // must lie between 6.5 and 12.5.
        Assert.InRange(left, 10 * scale - 1, 10 * scale + 4 * scale + 2);
    }

    public static TheoryData<string> DamagedKinds => new(DamagedFonts.Kinds);

    [SkippableTheory]
    [MemberData(nameof(DamagedKinds))]
    public void A_damaged_font_is_refused_before_raylib_reads_it_and_labels_draw_with_the_default(string kind)
    {
        TestEnvironment.RequireDisplay();
        var assets = Directory.CreateTempSubdirectory("zubrik-fonts-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "Fonts"));
            File.Copy(Path.Combine(TestEnvironment.Assets, "Fonts", "Quicksand-Bold.ttf"), Path.Combine(assets.FullName, "Fonts", "Good.ttf"));
            File.WriteAllBytes(Path.Combine(assets.FullName, "Fonts", "Bad.ttf"), DamagedFonts.Make(kind));
            // The default is the intact copy, so the label has a usable font to fall back on when
            // the bad one is refused.
            var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(540, 960), Audio = false, DefaultFont = "Fonts/Good" });
            using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = assets.FullName });
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var node = new Node("Label", canvas);
            node.AddComponent<RectLayout>().Anchor(new Vector2(0, 0.5f), new Vector2(700, 200), new Vector2(10, 0));
            var label = node.AddComponent<Label>();
            (label.Text, label.FontSize) = ("Level Complete 42", 40f);

            label.Font = host.Resources.Load<Font>("Fonts/Bad");
            host.Step(2);

            Assert.Null(label.Font);
            Assert.True(label.PreferredWidth > 0);
        }
        finally
        {
            assets.Delete(true);
        }
    }

    /// <summary>
    /// Finds the columns covered by dark pixels. Right is one past the last such column, so right
    /// minus left is the width. A picture without ink returns int.MaxValue and -1, which fails the
    /// caller's range checks.
    /// </summary>
    private static unsafe (int Left, int Right) InkSpan(string file)
    {
        var image = LoadImage(file);
        var px = LoadImageColors(image);
        int left = int.MaxValue, right = -1;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                if (px[y * image.Width + x].R > 128) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
            }
        UnloadImageColors(px);
        UnloadImage(image);
        return (left, right);
    }
}

public class FontSizeTests
{
    [SkippableFact]
    public void A_size_is_rasterised_when_it_holds_or_nothing_near_is_loaded_and_a_tween_draws_from_the_nearest()
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { Audio = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend });
        host.Step(1);
        var path = Path.Combine(TestEnvironment.Assets, "Fonts", "Quicksand-Bold.ttf");
        // Declared after the host, so it is disposed before it.
        using var family = new FontFamily("Bold", File.ReadAllBytes(path), ".ttf");

        // Nothing loaded near 30 (only the 128-px reference): rasterised at once.
        family.BeginFrame();
        Assert.Equal(30, family.At(30).BaseSize);

        // 33 is near 30: drawn from 30 until it has been asked for on three frames running.
        var drawnFrom = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // BeginFrame is what separates one frame from the next. Six calls over three frames
            // switch to 33 only in the third, so the second call within a frame does not count as
            // another request.
            family.BeginFrame();
            drawnFrom.Add(family.At(33).BaseSize);
            drawnFrom.Add(family.At(33).BaseSize); // a second label of the same size in the same frame
        }
        Assert.Equal([30, 30, 30, 30, 33, 33], drawnFrom);

        // A label growing a pixel a frame rasterises nothing new while it moves.
        var loaded = family.LoadedSizes;
        // Each size is asked for in one frame only, so none reaches three in a row, and even 40 is
        // still drawn from 33.
        for (var size = 34; size <= 40; size++)
        {
            family.BeginFrame();
            Assert.Equal(33, family.At(size).BaseSize);
        }
        Assert.Equal(loaded, family.LoadedSizes);
        // Once it comes to rest, its size is rasterised.
        for (var i = 0; i < 3; i++)
        {
            // The same size, 40, is now asked for frame after frame, which is what the moving
            // label never did.
            family.BeginFrame();
            family.At(40);
        }
        Assert.Equal(40, family.At(40).BaseSize);
    }
}
