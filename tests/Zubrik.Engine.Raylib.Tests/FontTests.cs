using System.Numerics;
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

        var scale = w / 720f;
        var (left, right) = InkSpan(shot);
        var measured = label.PreferredWidth * scale;
        Assert.InRange(right - left, measured - 4 * scale - 2, measured + 2);
        Assert.InRange(left, 10 * scale - 1, 10 * scale + 4 * scale + 2);
    }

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
