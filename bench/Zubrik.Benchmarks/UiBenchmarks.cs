/*
 * Measures the cost of drawing one fixed interface in two ways. UiBenchScene builds the nodes that
 * both share. UiBenchmarks runs under BenchmarkDotNet on a headless backend and times just the
 * building of the draw list, while WindowUiBenchmark opens a real window and times whole frames
 * with and without the interface. Both move the scroll list between samples, so successive builds
 * do not see the same position. In each, the host is created before the scene is built, since the
 * builders are given no host.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Engine.Raylib;
using Zubrik.Kit;

namespace Zubrik.Benchmarks;

/// <summary>The measured interface: 20 labels, 40 images and a scrolling list of 100 items.</summary>
internal static class UiBenchScene
{
    /// <summary>
    /// Returns the canvas so that a caller can hide the whole scene, and the list so that it can be
    /// scrolled.
    /// </summary>
    public static (Node Canvas, ScrollView List) Build()
    {
        var canvas = UiKit.Canvas("Bench");
        for (var i = 0; i < 40; i++)
        {
            // Ten images to a row, 70 units apart: image 23 is in column 3 of row 2, at x = 20 + 3
            // * 70 = 230 and y = 20 + 2 * 70 = 160.
            var n = UiKit.Rect(canvas, "Image" + i, new Vector2(0, 0), new Vector2(64, 64), new Vector2(20 + i % 10 * 70, 20 + i / 10 * 70));
            if (i % 2 == 0) UiKit.Panel(n, PanelStyle.Card);
            else n.AddComponent<Image>().Sprite = Icons.Get((IconKind)(i % 13));
        }
        for (var i = 0; i < 20; i++)
        {
            // Two columns of ten: label 7 is at x = 20 + 360 = 380 and y = 310 + 3 * 40 = 430.
            var n = UiKit.Rect(canvas, "Label" + i, new Vector2(0, 0), new Vector2(340, 40), new Vector2(20 + i % 2 * 360, 310 + i / 2 * 40));
            UiKit.Text(n, "Text", $"Label number {i} with some text", TextStyle.Body, TextAnchor.MiddleLeft);
        }
        var viewport = UiKit.Rect(canvas, "List", new Vector2(0.5f, 1f), new Vector2(680, 520), new Vector2(0, -20));
        UiKit.Panel(viewport, PanelStyle.Well);
        var content = new Node("Content", viewport);
        // The content is 100 * 96 = 9600 units high, a 96-unit slot for each item. Changing the
        // item count or spacing in the loop below means changing this height too.
        var cl = content.AddComponent<RectLayout>();
        (cl.AnchorMin, cl.AnchorMax, cl.Pivot, cl.SizeDelta) = (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 100 * 96));
        for (var i = 0; i < 100; i++)
        {
            // Cards are 84 high in 96-unit slots, leaving gaps of 12. The last starts at 8 + 99 *
            // 96 = 9512 and ends at 9596, inside the content's 9600.
            var card = UiKit.Card(content, "Item" + i, new Vector2(640, 84), new Vector2(0.5f, 0), new Vector2(0, 8 + i * 96));
            UiKit.Icon(card.Node, "Icon", IconKind.Star, 56, new Vector2(0, 0.5f), new Vector2(14, 0));
            var label = UiKit.Text(card.Node, "Name", $"Song {i + 1}", TextStyle.Heading, TextAnchor.MiddleLeft);
            label.Node.GetComponent<RectLayout>()!.Stretch(86, 0, 0, 0);
        }
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = cl;
        return (canvas, scroll);
    }

    /// <summary>One panel as the game opens them: a dialog with a line of text and three buttons.</summary>
    public static Node BuildDialog()
    {
        var canvas = UiKit.Canvas("BenchDialog");
        var parts = UiKit.Dialog(canvas, "Settings", new Vector2(600, 620));
        UiKit.Text(parts.Content, "Body", "Three buttons and a line of text", TextStyle.Body);
        string[] choices = ["Ok", "No", "Later"];
        // The factor i * 0.5 yields 0, 0.5 and 1, which spreads the three buttons evenly across
        // their row.
        for (var i = 0; i < 3; i++)
            UiKit.Button(parts.Buttons, "Button" + i, choices[i], ButtonStyle.Primary, new Vector2(150, 100), new Vector2(i * 0.5f, 0.5f), icon: IconKind.Check);
        return canvas;
    }
}

/// <summary>CPU cost of laying out and tessellating the scene into a draw list (headless).</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private EngineHost host = null!;
    /// <summary>
    /// Reused by every call, so creating the list object is not part of the measured time or
    /// memory.
    /// </summary>
    private readonly UiDrawList list = new();
    private ScrollView scroll = null!;
    private float offset;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(60, new Vector2(540, 960)) });
        scroll = UiBenchScene.Build().List;
        // Runs the host for two steps before the first measurement, so that start-up work is not
        // charged to it.
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        // Moves on by 7 and wraps: with a MaxOffset of 1000, 994 is followed by 1. MaxOffset must
        // not be zero, because a float remainder by zero is NaN.
        offset = (offset + 7f) % scroll.MaxOffset;
        scroll.ScrollOffset = offset;
        list.Build(UiSystem.For(host), new Vector2(540, 960));
        // Returning a result keeps the work observable, so the JIT cannot drop it as unused.
        return list.Vertices.Count;
    }
}

/// <summary>
/// Frame times in a real window: empty frames (clear and present) and frames with the benchmark
/// interface scrolling, in one run, with VSync off and no frame cap.
/// </summary>
internal static class WindowUiBenchmark
{
    public static void Run(int frames)
    {
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(540, 960), VSync = false, Audio = false, Title = "UI benchmark", TimePassesOnGpu = true });
        var assets = FindAssets();
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = assets });
        host.Time.TargetFrameRate = 0;
        var (canvas, scroll) = UiBenchScene.Build();

        // The scene is built once and merely hidden for the empty run, so both runs share one
        // window, host and node tree.
        canvas.SetActive(false);
        var empty = Measure(host, frames, null, out _, out _);
        canvas.SetActive(true);
        var ui = Measure(host, frames, scroll, out var uiPass, out var build);

        // These are copies of the backend's figures for its last frame, so they must be taken
        // before the dialog's frames replace them. The tuple takes its element names from the
        // properties, but its values no longer change.
        var sceneCalls = (backend.LastUiDrawCalls, backend.LastUiCallsInListOrder);
        var sceneList = backend.LastUiListSize;
        // With the scene hidden, the counts read after the next three frames belong to the dialog
        // alone.
        canvas.SetActive(false);
        var dialog = UiBenchScene.BuildDialog();
        for (var i = 0; i < 3; i++) host.RunFrame();
        var dialogCalls = (backend.LastUiDrawCalls, backend.LastUiCallsInListOrder);
        dialog.SetActive(false);

        // Compares medians, which a few slow frames barely move: 0.8 ms against 0.5 ms gives 1.60.
        var ratio = Percentile(ui, 0.5) / Percentile(empty, 0.5);
        Console.Out.WriteLine($"empty frame  median {Percentile(empty, 0.5):0.000} ms  p99 {Percentile(empty, 0.99):0.000} ms");
        Console.Out.WriteLine($"UI frame     median {Percentile(ui, 0.5):0.000} ms  p99 {Percentile(ui, 0.99):0.000} ms");
        // GPU timing was requested when the backend was made, but the label follows what the
        // backend reports it did, since the two kinds of figure cover different work.
        Console.Out.WriteLine($"UI pass only median {Percentile(uiPass, 0.5):0.000} ms  p99 {Percentile(uiPass, 0.99):0.000} ms ({(backend.PassesTimedOnGpu ? "layout, tessellation, submission and the GPU's drawing" : "CPU: layout, tessellation, submission")})");
        Console.Out.WriteLine($"  of which draw-list build median {Percentile(build, 0.5):0.000} ms; list {sceneList.Vertices} vertices, {sceneList.Commands} commands");
        Console.Out.WriteLine($"UI draw calls {sceneCalls.LastUiDrawCalls} ({sceneCalls.LastUiCallsInListOrder} in list order, a call per change of texture or clip)");
        Console.Out.WriteLine($"one dialog (ribbon, title, three labelled buttons with icons, close button) draw calls {dialogCalls.LastUiDrawCalls} ({dialogCalls.LastUiCallsInListOrder} in list order)");
        Console.Out.WriteLine($"ratio UI/empty (median) {ratio:0.00}; {frames} frames each at 540x960");
    }

    /// <summary>
    /// Returns whole-frame times, with the interface pass and list build times for the same frames
    /// at the same indexes. A null scroll leaves the scene still. The host must run on a
    /// RaylibBackend, or the cast throws.
    /// </summary>
    private static List<double> Measure(EngineHost host, int frames, ScrollView? scroll, out List<double> uiPass, out List<double> build)
    {
        build = new List<double>(frames);
        var backend = (RaylibBackend)host.Backend;
        var times = new List<double>(frames);
        uiPass = new List<double>(frames);
        for (var i = 0; i < 30; i++) host.RunFrame(); // warm up: fonts at their sizes, textures, JIT
        for (var i = 0; i < frames; i++)
        {
            // Set before the timer starts. The product is taken first, so with a MaxOffset of 1000
            // frame 112 gives 1008 and wraps to 8.
            if (scroll is not null) scroll.ScrollOffset = i * 9f % scroll.MaxOffset;
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // The backend exposes the figures of its latest frame, so they are collected before
            // the next one runs.
            uiPass.Add(backend.LastUiPassMs);
            build.Add(backend.LastUiBuildMs);
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy, leaving the samples in frame order. For 600 samples the median is index 299
    /// and p99 is index 593; an empty list throws, so at least one frame must be measured.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>
    /// Looks for assets in the executable's folder and then in each parent; failing that, it
    /// returns a path under the working directory that may not exist.
    /// </summary>
    private static string FindAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "assets"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "assets");
    }
}
