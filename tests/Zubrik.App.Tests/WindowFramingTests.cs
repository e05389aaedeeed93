using Zubrik.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Zubrik.App.Tests;

public class WindowFramingTests
{
    private static readonly Raylib_cs.Color Bar = Bytes(new RaylibBackendOptions().LetterboxColor);

    private static Raylib_cs.Color Bytes(Zubrik.Engine.Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)255);

    // A landscape window used to stretch the portrait run across it: the ball sat at the bottom edge and the sky was cut off.
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_run_in_any_window_shape_is_framed_portrait_with_the_sky_and_the_ball_inside(int width, int height)
    {
        using var data = new TempFolder();
        var shot = data.File("run.png");
        var result = ZubrikProcess.Run(["--play", "Paper Lanterns", "--autoplay", "perfect", "--windowed", $"{width}x{height}",
            "--screenshot", shot, "--quit-after", "3", "--offline", "--data-dir", data.Path]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("ALSA lib", result.Error);

        var vp = Viewport.Fit(width, height);
        var image = LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var bars = 0;
            var pink = new List<(int X, int Y)>();
            for (var y = 0; y < height; y += 4)
                for (var x = 0; x < width; x += 4)
                {
                    var c = GetImageColor(image, x, y);
                    var inside = x >= vp.X && x < vp.X + vp.Width && y >= vp.Y && y < vp.Y + vp.Height;
                    if (!inside) { Assert.True(c.Equals(Bar), $"({x}, {y}) in the bar is {c}"); bars++; }
                    else if (c.R > 200 && c.G < 150 && c.B > 120) pink.Add((x, y));
                }
            Assert.Equal(vp.Width < width, bars > 0);
            // Sky at the top of the viewport, whichever of the starting themes (a light or a night sky) the run drew.
            // Across a row right of the pause button, since the score's dark band may lie over any one point of a night sky.
            var sky = Enumerable.Range(2, 6).Select(i => GetImageColor(image, vp.X + vp.Width * i / 8, vp.Y + vp.Height / 20))
                .MaxBy(c => Math.Abs(c.R + c.G + c.B - (Bar.R + Bar.G + Bar.B)));
            Assert.True(Math.Abs(sky.R + sky.G + sky.B - (Bar.R + Bar.G + Bar.B)) > 60, $"no sky at the top of the viewport: {sky}");
            // The candy ball sits in the lower half, clear of the bottom edge.
            Assert.True(pink.Count > 10, $"no ball: {pink.Count} pink samples");
            Assert.InRange(pink.Average(p => p.Y), vp.Y + vp.Height * 0.45, vp.Y + vp.Height * 0.85);
            Assert.InRange(pink.Max(p => p.Y), 0, vp.Y + vp.Height * 0.92);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
