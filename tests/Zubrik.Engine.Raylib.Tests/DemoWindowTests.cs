/*
 * Opens windows and checks what reaches them: that the showcase and the themes are drawn, how the
 * viewport follows the window, how many mesh draw calls a scene costs and how the mouse maps into
 * the viewport. Picture tests either let RaylibDemo.Run save a screenshot, or step an EngineHost
 * by hand, where RequestScreenshot has to come before the Step that produces the file. PngProbe
 * then reads the saved image.
 */
using Zubrik.Art;
using Zubrik.Gameplay;

namespace Zubrik.Engine.Raylib.Tests;

public class DemoWindowTests
{
    [SkippableFact]
    public void Showcase_draws_a_picture_that_is_not_blank()
    {
        TestEnvironment.RequireDisplay();
        var shot = Environment.GetEnvironmentVariable("ZUBRIK_DEMO_SHOT") ?? Path.Combine(Path.GetTempPath(), $"zubrik-demo-{Environment.ProcessId}.png");
        // Takes a size such as 1080x1920, split at the x. An unset variable, or one without
        // exactly two parts, gives 540 by 960; two parts that are not numbers throw.
        var size = Environment.GetEnvironmentVariable("ZUBRIK_DEMO_SIZE") is { } s && s.Split('x') is [var w, var h]
            ? new System.Numerics.Vector2(float.Parse(w, System.Globalization.CultureInfo.InvariantCulture), float.Parse(h, System.Globalization.CultureInfo.InvariantCulture))
            : new System.Numerics.Vector2(540, 960);
        var dialog = Environment.GetEnvironmentVariable("ZUBRIK_DEMO_NODIALOG") != "1";
        RaylibDemo.Run(h => ArtShowcase.Build(h, dialog), TestEnvironment.Assets, new RaylibBackendOptions { WindowedSize = size, Audio = false }, shot, quitAfterSeconds: 1.0);

        Assert.True(File.Exists(shot));
        var (w2, h2, colours) = PngProbe.DistinctColours(shot);
        Assert.Equal((int)size.X, w2);
        // A window that was only cleared would hold a single colour, so the count tells a drawn
        // scene from an empty one.
        Assert.True(colours > 200, $"only {colours} distinct colours");
    }
}

public class WindowResizeTests
{
    [SkippableFact]
    public void Resizing_to_any_shape_and_minimising_keep_the_whole_interface_drawn()
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { Audio = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = TestEnvironment.Assets });
        Zubrik.Art.ArtShowcase.Build(host);
        host.Step(3);

        // Wide, tall, very small and square windows in turn. 540 by 960 has to stay last, because
        // the check after minimising and restoring expects that size.
        foreach (var (w, h) in new[] { (960, 540), (300, 1200), (161, 161), (1000, 1000), (540, 960) })
        {
            Raylib_cs.Raylib.SetWindowSize(w, h);
            host.Step(3);
            // The expected viewport is computed from the requested size alone, then compared with
            // what the backend arrived at after the resize.
            var vp = Viewport.Fit(w, h);
            Assert.Equal(new System.Numerics.Vector2(w, h), backend.WindowSize);
            Assert.Equal(vp, backend.Viewport);
            Assert.Equal(vp.Size, backend.ScreenSize);
            var shot = Path.Combine(Path.GetTempPath(), $"zubrik-resize-{w}x{h}-{Environment.ProcessId}.png");
            backend.RequestScreenshot(shot);
            host.Step(1);
            var (sw, sh, colours) = PngProbe.DistinctColours(shot);
            Assert.Equal((w, h), (sw, sh));
            Assert.True(colours > 40, $"{w}x{h}: {colours} colours");
            // The dialog's white panel sits in the middle of the viewport in every shape.
            Assert.True(PngProbe.IsLight(shot, vp.X + vp.Width / 2, vp.Y + (int)(vp.Height * 0.62)), $"{w}x{h}: no panel in the middle");
        }

        // Frames are stepped both while the window is minimised and after it is restored, so a
        // size picked up in between would show in the final check.
        Raylib_cs.Raylib.MinimizeWindow();
        host.Step(5);
        Raylib_cs.Raylib.RestoreWindow();
        host.Step(5);
        Assert.Equal(new System.Numerics.Vector2(540, 960), backend.ScreenSize);
    }
}

public class MeshBatchingTests
{
    [SkippableFact]
    public void Renderers_sharing_a_mesh_and_material_are_drawn_in_one_call()
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { Audio = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend });
        var cam = new Node("cam");
        cam.LocalPosition = new System.Numerics.Vector3(0, 5, -8);
        cam.AddComponent<Camera>();
        var mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        var materials = new[] { new Material("a"), new Material("b") { Color = new Color(1, 0, 0) } };
        // Boxes stand four to a row and alternate between the two materials, 150 each. They share
        // one mesh, so they should cost one call per material; the ball, with its own mesh and
        // material, makes the third.
        for (var i = 0; i < 300; i++)
        {
            var n = new Node("tile" + i);
            n.LocalPosition = new System.Numerics.Vector3(i % 4, 0, i / 4);
            var r = n.AddComponent<MeshRenderer>();
            (r.Mesh, r.Material) = (mesh, materials[i % 2]);
        }
        var single = new Node("ball").AddComponent<MeshRenderer>();
        (single.Mesh, single.Material) = (MeshBuilder.Sphere(0.5f), new Material("ball"));

        host.Step(2);

        Assert.Equal(3, backend.LastMeshDrawCalls);

        // An opaque screen over everything (a menu) leaves the scene undrawn until it goes.
        var menu = new Node("Menu");
        menu.AddComponent<Canvas>();
        menu.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.3f);
        host.Step(1);
        Assert.Equal((0, default), (backend.LastMeshDrawCalls, backend.Last3DResolution));
        menu.SetActive(false);
        host.Step(1);
        Assert.Equal(3, backend.LastMeshDrawCalls);
    }

    [SkippableFact]
    public void A_mesh_edited_to_index_past_its_vertices_is_refused_and_the_rest_still_draws()
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { Audio = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend });
        new Node("cam") { LocalPosition = new System.Numerics.Vector3(0, 3, -6) }.AddComponent<Camera>();
        var good = new Node("good").AddComponent<MeshRenderer>();
        (good.Mesh, good.Material) = (MeshBuilder.Box(System.Numerics.Vector3.One), new Material("a"));
        var bad = new Node("bad").AddComponent<MeshRenderer>();
        (bad.Mesh, bad.Material) = (MeshBuilder.Box(System.Numerics.Vector3.One), new Material("b"));
        host.Step(2);
        Assert.Equal(2, backend.LastMeshDrawCalls);

        // A box has far fewer vertices than this index. The edit is made in place on the array, so
        // MarkChanged has to follow it to announce the change.
        bad.Mesh.Indices[0] = 100_000;
        bad.Mesh.MarkChanged();
        host.Step(2);

        // Down from two: the good box is still drawn, so refusing one mesh neither stops the frame
        // nor takes the other renderer with it.
        Assert.Equal(1, backend.LastMeshDrawCalls);
    }
}

public class ThemeLookTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Six themes, three looks and two quality levels give 36 cases, each of which runs the demo
    /// for 2.2 seconds.
    /// </summary>
    public static TheoryData<int, string, QualityLevel> Looks()
    {
        var data = new TheoryData<int, string, QualityLevel>();
        foreach (var index in new[] { 2, 3, 4, 5, 6, 7 })
            foreach (var look in new[] { "day", "night", "fever" })
                foreach (var quality in new[] { QualityLevel.High, QualityLevel.Low }) data.Add(index, look, quality);
        return data;
    }

    // ZUBRIK_LOOK_DIR keeps the pictures, for looking at the art.
    [SkippableTheory, MemberData(nameof(Looks))]
    public void Every_theme_draws_its_run_by_day_night_and_fever(int index, string look, QualityLevel quality)
    {
        TestEnvironment.RequireDisplay();
        var dir = Environment.GetEnvironmentVariable("ZUBRIK_LOOK_DIR") ?? Path.GetTempPath();
        // The process id is added only in the temp folder, where parallel runs could overwrite
        // each other; in a chosen folder the name stays the same from run to run.
        var shot = Path.Combine(dir, $"theme{index}_{look}_{quality.ToString().ToLowerInvariant()}{(dir == Path.GetTempPath() ? "-" + Environment.ProcessId : "")}.png");
        RaylibDemo.Run(h => SceneDemo.Build(h, index, night: look == "night", fever: look == "fever", quality: quality), TestEnvironment.Assets,
            new RaylibBackendOptions { WindowedSize = new System.Numerics.Vector2(540, 960), Audio = false }, shot, quitAfterSeconds: 2.2);

        var (w, _, colours) = PngProbe.DistinctColours(shot);
        Assert.Equal(540, w);
        Assert.True(colours > 300, $"only {colours} distinct colours");

        // The white score against the brightest of what lies just above and below its glyphs (the
        // 95th percentile, so a stray spark does not decide); 540 / 720 of the interface's layout.
        var behind = PngProbe.Luminances(shot, 150, 56, 375, 70).Concat(PngProbe.Luminances(shot, 150, 120, 375, 128)).Order().ToList();
        // The list is sorted from dark to bright, so with 1000 samples this takes index 950 and
        // leaves the brightest 49 out of the verdict.
        var bright = behind[(int)(behind.Count * 0.95)];
        // 1.0 is the luminance of pure white, the colour of the score, so the ratio falls as the
        // background gets brighter.
        var ratio = Art.Contrast.Ratio(1.0, bright);
        output.WriteLine($"theme {index} {look} {quality}: score contrast {ratio:0.00}:1 (background luminance {bright:0.000})");
        Assert.True(ratio >= 4.5, $"the score reads at {ratio:0.00}:1 only");
    }
}

public class ViewportInputTests
{
    [SkippableFact]
    public void Pointers_are_read_in_the_viewport_and_a_press_in_the_bars_hits_nothing()
    {
        TestEnvironment.RequireDisplay();
        // A landscape window leaves bars to the left and right of the viewport, and the second
        // half of the test needs the left one to press in.
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new System.Numerics.Vector2(1280, 720), Audio = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = TestEnvironment.Assets });
        Zubrik.Art.ArtShowcase.Build(host);
        host.Step(3);
        var vp = backend.Viewport;
        var ui = UiSystem.For(host).Input;

        // Mouse positions are in window pixels, so vp.X is added to reach the middle of the
        // viewport. No vp.Y is added: the test relies on the viewport starting at the window's top
        // edge.
        Raylib_cs.Raylib.SetMousePosition(vp.X + vp.Width / 2, vp.Height / 2);
        host.Step(1);
        Assert.Equal(new System.Numerics.Vector2(vp.Width / 2, vp.Height / 2), host.Input.PointerPosition);
        Assert.NotNull(ui.HitTest(host.Input.PointerPosition));

        // Halfway into the left bar. Pointer positions count from the viewport's left edge, so
        // this one is negative: with a bar 400 wide, the mouse at 200 reads as -200, and the hit
        // test must find nothing there.
        Raylib_cs.Raylib.SetMousePosition(vp.X / 2, vp.Height / 2);
        host.Step(1);
        Assert.Equal(new System.Numerics.Vector2(vp.X / 2 - vp.X, vp.Height / 2), host.Input.PointerPosition);
        Assert.Null(ui.HitTest(host.Input.PointerPosition));
    }
}
