/*
 * Renders two grey squares that differ only in whether their material takes surface effects, and
 * compares the red of their middles between frames. Scene builds the world, Reds renders one more
 * frame and reads both squares from its screenshot, and the test changes the shared render
 * settings between readings. The plain square is the control: it must stay put whatever is done to
 * the other one.
 */
using System.Numerics;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib.Tests;

public class SurfaceLightingTests
{
    private const int Size = 200;

    /// <summary>Two flat grey squares seen from straight above: the left one takes contact shadows and pulses, the right one does not.</summary>
    private static (EngineHost Host, RaylibBackend Backend) Scene()
    {
        // The host is handed back running, and the caller must dispose it.
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(Size, Size), Audio = false });
        var host = new EngineHost(new EngineHostOptions { Backend = backend });
        var cam = new Node("cam") { LocalPosition = new Vector3(0, 4, 0), LocalEulerAngles = new Vector3(90, 0, 0) };
        // From 4 units up, a 60° view spans 4 × tan 30° ≈ 2.31 units from the middle to the edge.
        // That is 100 pixels here, so one unit is about 43 pixels, the offset Reds uses. Changing
        // the height, the angle or Size moves the squares away from it.
        cam.AddComponent<Camera>().FieldOfView = 60f;
        RenderSettings.Current.FogEnabled = false;
        var mesh = MeshBuilder.Plane(1.6f, 1.6f);
        foreach (var (x, surface) in new[] { (-1f, 1f), (1f, 0f) })
        {
            var m = new Material("grey") { Color = new Color(0.5f, 0.5f, 0.5f) };
            // Unlit, so the grey stays near 0.5 × 255 ≈ 128 with no light to shift it; the test's
            // first range is set round that value.
            m.SetFloat("_Unlit", 1f);
            m.SetFloat("_Surface", surface);
            m.SetFloat("_ContactShadow", surface);
            var n = new Node("square") { LocalPosition = new Vector3(x, 0, 0) };
            var r = n.AddComponent<MeshRenderer>();
            (r.Mesh, r.Material) = (mesh, m);
        }
        return (host, backend);
    }

    /// <summary>The red of the middle of the surface square and of the plain one, in the next frame.</summary>
    private static (int Surface, int Plain) Reds(EngineHost host, RaylibBackend backend)
    {
        // One name for the whole process, so each reading replaces the last and must be loaded
        // before the next is requested.
        var file = Path.Combine(Path.GetTempPath(), $"zubrik-surface-{Environment.ProcessId}.png");
        backend.RequestScreenshot(file);
        host.Step(1);
        var image = LoadImage(file);
        try
        {
            // The squares' middles, world x = −1 and +1, fall 43 pixels either side of the picture's middle.
            return (GetImageColor(image, Size / 2 - 43, Size / 2).R, GetImageColor(image, Size / 2 + 43, Size / 2).R);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Allows 3 steps out of 255 either way, far less than the 40 an effect must exceed.
    /// </summary>
    private static void Close(int expected, int actual) => Assert.InRange(actual, expected - 3, expected + 3);

    [SkippableFact]
    public void A_contact_shadow_darkens_and_a_pulse_lights_only_the_surfaces_that_take_them()
    {
        TestEnvironment.RequireDisplay();
        var (host, backend) = Scene();
        // Here the underscore is a real variable, and it disposes the host when the test ends.
        using var _ = host;
        var render = RenderSettings.Current;
        host.Step(2);
        var plain = Reds(host, backend);
        Assert.InRange(plain.Surface, 110, 145);
        Close(plain.Surface, plain.Plain);

        // one caster above each square in turn
        render.ContactShadow = new Vector4(-1, 0.1f, 0, 0.3f);
        var overSurface = Reds(host, backend);
        render.ContactShadow = new Vector4(1, 0.1f, 0, 0.3f);
        var overPlain = Reds(host, backend);
        // Cleared before the pulses are set, so the next reading shows the pulses alone.
        render.ContactShadow = Vector4.Zero;
        Assert.True(overSurface.Surface < plain.Surface - 40, $"shadowed {overSurface.Surface}, plain {plain.Surface}");
        Close(plain.Plain, overPlain.Plain);

        render.SurfacePulses[0] = new SurfacePulse(new Vector3(-1, 0.05f, 0), 0.05f, new Color(1, 0, 0, 1));
        render.SurfacePulses[1] = new SurfacePulse(new Vector3(1, 0.05f, 0), 0.05f, new Color(1, 0, 0, 1));
        // The pulses are pure red because red is the only channel Reds looks at.
        var pulsed = Reds(host, backend);
        Assert.True(pulsed.Surface > plain.Surface + 40, $"pulsed {pulsed.Surface}, plain {plain.Surface}");
        Close(plain.Plain, pulsed.Plain);

        // A free slot (negative age) shows nothing.
        render.SurfacePulses[0] = render.SurfacePulses[0] with { AgeSeconds = -1 };
        Close(plain.Surface, Reds(host, backend).Surface);
    }
}
