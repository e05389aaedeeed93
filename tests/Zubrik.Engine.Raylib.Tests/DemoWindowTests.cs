using Zubrik.Art;

namespace Zubrik.Engine.Raylib.Tests;

public class DemoWindowTests
{
    [Fact]
    public void Showcase_draws_a_picture_that_is_not_blank()
    {
        if (!TestEnvironment.HasDisplay) return; // runs under xvfb-run in CI
        var shot = Environment.GetEnvironmentVariable("ZUBRIK_DEMO_SHOT") ?? Path.Combine(Path.GetTempPath(), $"zubrik-demo-{Environment.ProcessId}.png");
        var size = Environment.GetEnvironmentVariable("ZUBRIK_DEMO_SIZE") is { } s && s.Split('x') is [var w, var h]
            ? new System.Numerics.Vector2(float.Parse(w, System.Globalization.CultureInfo.InvariantCulture), float.Parse(h, System.Globalization.CultureInfo.InvariantCulture))
            : new System.Numerics.Vector2(540, 960);
        RaylibDemo.Run(ArtShowcase.Build, TestEnvironment.Assets, new RaylibBackendOptions { WindowedSize = size, Audio = false }, shot, quitAfterSeconds: 1.0);

        Assert.True(File.Exists(shot));
        var (w2, h2, colours) = PngProbe.DistinctColours(shot);
        Assert.Equal((int)size.X, w2);
        Assert.True(colours > 200, $"only {colours} distinct colours");
    }
}
