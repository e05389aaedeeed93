using System.Numerics;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib.Tests;

public class BloomTests
{
    private const int Size = 200;

    /// <summary>A small white square on black, seen from straight above, filling the middle of a square window.</summary>
    private static (EngineHost Host, RaylibBackend Backend) Scene()
    {
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(Size, Size), Audio = false, ContentAspect = 1f });
        var host = new EngineHost(new EngineHostOptions { Backend = backend });
        var cam = new Node("cam") { LocalPosition = new Vector3(0, 4, 0), LocalEulerAngles = new Vector3(90, 0, 0) };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = new Color(0, 0, 0);
        RenderSettings.Current.FogEnabled = false;
        var m = new Material("white") { Color = new Color(1, 1, 1) };
        m.SetFloat("_Unlit", 1f);
        var n = new Node("square");
        var r = n.AddComponent<MeshRenderer>();
        (r.Mesh, r.Material) = (MeshBuilder.Plane(0.4f, 0.4f), m);
        return (host, backend);
    }

    /// <summary>The red channel, in the next frame, at <paramref name="offset"/> pixels from the window's middle in each of the four directions.</summary>
    private static int[] RedsAround(EngineHost host, RaylibBackend backend, int offset)
    {
        var file = Path.Combine(Path.GetTempPath(), $"zubrik-bloom-{Environment.ProcessId}.png");
        backend.RequestScreenshot(file);
        host.Step(1);
        var image = LoadImage(file);
        try
        {
            const int c = Size / 2;
            return [GetImageColor(image, c - offset, c).R, GetImageColor(image, c + offset, c).R,
                GetImageColor(image, c, c - offset).R, GetImageColor(image, c, c + offset).R];
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [SkippableFact]
    public void The_glow_spreads_evenly_in_every_direction_and_fades_out_within_its_reach()
    {
        TestEnvironment.RequireDisplay();
        var (host, backend) = Scene();
        using var _ = host;
        var render = RenderSettings.Current;
        render.BloomStrength = 1f;
        host.Step(2);
        // The square spans about 17 pixels: 14 from the middle is outside it, 60 beyond any glow.
        var near = RedsAround(host, backend, 14);
        var far = RedsAround(host, backend, 60);
        Assert.All(near, red => Assert.InRange(red, 0, 3));

        render.Bloom = true;
        host.Step(2);
        Assert.Equal(4, backend.LastSceneResolution.PostDraws);
        var glowNear = RedsAround(host, backend, 14);
        var glowFar = RedsAround(host, backend, 60);
        Assert.All(glowNear, red => Assert.InRange(red, 12, 255));
        // Horizontal and vertical alike: a blur along one axis only would leave two of them dark.
        Assert.InRange(glowNear.Min(), glowNear.Max() * 0.6, glowNear.Max());
        Assert.Equal(far, glowFar);
        Assert.InRange(backend.LastSceneResolution.BloomWidth, Size / 4 - 1, Size / 4 + 1);
    }
}
