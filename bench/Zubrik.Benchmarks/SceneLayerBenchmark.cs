/*
 * Estimates the frame time of each visual layer by subtraction: the median of whole frames minus
 * the median of frames drawn without that layer. Run builds a demo scene in an uncapped window,
 * lists every pairing of quality and left-out layer, and times a block of each in every round. The
 * Layer entries do the switching by walking the scene's nodes or by setting render settings.
 * HideAll also keeps a record in HiddenByUs, so what it hid can be shown again in a later
 * configuration.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Engine.Raylib;
using Zubrik.Gameplay;

namespace Zubrik.Benchmarks;

/// <summary>
/// What each layer of a run's picture costs in the window: a theme's run in fever at Low and High,
/// drawn whole and with one layer left out at a time, against an empty frame of the same window.
/// The configurations take turns in short blocks, so the machine's drift falls on all of them alike.
/// </summary>
internal static class SceneLayerBenchmark
{
    /// <summary>
    /// Show must work in both directions: true puts the layer in the picture, false takes it out.
    /// It is called for each layer before every block.
    /// </summary>
    private sealed record Layer(string Name, Action<EngineHost, bool> Show);

    /// <summary>
    /// Order matters: "all drawing" stays last, so the other layers have already been switched on
    /// when HideAll records what is visible. Fog and bloom also depend on the current quality, so
    /// at Low leaving either out changes nothing and its cost should come out near zero.
    /// </summary>
    private static readonly Layer[] Layers =
    [
        new("sky", (h, on) => ForNodes(h, n => n.Name == "Backdrops", n => n.SetActive(on))),
        new("fog", (h, on) => RenderSettings.Current.FogEnabled = on && GameQuality.Level != QualityLevel.Low),
        new("ground", (h, on) => ForMeshes(h, "ground", on)),
        new("halos", (h, on) => ForMeshes(h, "tileHalo", on)),
        new("particles", (h, on) => ForNodes(h, n => n.GetComponent<ParticleEmitter>() is not null, n => n.SetActive(on))),
        new("hud", (h, on) => ForNodes(h, n => n.GetComponent<Canvas>() is not null, n => n.SetActive(on))),
        new("bloom", (h, on) => RenderSettings.Current.Bloom = on && GameQuality.Level == QualityLevel.High),
        // What is left is the floor of the quality: the clears, the scene target's copy to the window and the present.
        new("all drawing", (h, on) => HideAll(h, on)),
    ];

    /// <summary>
    /// What HideAll has switched off and not yet restored. Parts that were already hidden are not
    /// recorded, so restoring does not reveal them.
    /// </summary>
    private static readonly HashSet<Component> HiddenByUs = new();

    private static void HideAll(EngineHost host, bool on)
    {
        if (on)
        {
            foreach (var c in HiddenByUs)
                if (c is MeshRenderer r) r.Visible = true;
                else c.Node.SetActive(true);
            HiddenByUs.Clear();
            return;
        }
        ForNodes(host, _ => true, n =>
        {
            // The pattern lets through visible renderers, so an invisible one never enters the
            // record. Canvas and emitter nodes are instead switched off whole, and the component
            // is kept as the way back to its node.
            if (n.GetComponent<MeshRenderer>() is { Visible: true } r && HiddenByUs.Add(r)) r.Visible = false;
            if (n.ActiveSelf && (n.GetComponent<Canvas>() ?? (Component?)n.GetComponent<ParticleEmitter>()) is { } c && HiddenByUs.Add(c)) n.SetActive(false);
        });
    }

    // Mid draws straight into the window at full size without bloom: High against it is the post pass's cost.
    private static readonly QualityLevel[] Qualities = [QualityLevel.Low, QualityLevel.Mid, QualityLevel.High];

    public static void Run(int rounds, int theme)
    {
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(540, 960), VSync = false, Audio = false, Title = "Scene layers" });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = FindAssets() });
        host.Time.TargetFrameRate = 0;
        SceneDemo.Build(host, theme, fever: true);
        for (var i = 0; i < 30; i++) host.RunFrame();

        // Three qualities, each with the whole picture and eight omissions, make 27
        // configurations. A round therefore times 20 empty frames and 27 * 20 = 540 scene frames,
        // besides 81 untimed settling frames.
        var configs = new List<(QualityLevel Quality, Layer? Without)>();
        foreach (var q in Qualities)
        {
            configs.Add((q, null));
            foreach (var l in Layers) configs.Add((q, l));
        }
        var times = configs.ToDictionary(c => c, _ => new List<double>());
        var empty = new List<double>();
        const int block = 20;
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < block; i++) empty.Add(Time(backend.PresentEmptyFrame));
            foreach (var c in configs)
            {
                // The quality has to be set before the layers, because the fog and bloom entries
                // read it. With no layer left out, Without is null and matches none, so all are
                // shown.
                GameQuality.UseForThisRun(c.Quality);
                foreach (var l in Layers) l.Show(host, !ReferenceEquals(l, c.Without));
                for (var i = 0; i < 3; i++) host.RunFrame(); // settle: targets resized, batches rebuilt
                for (var i = 0; i < block; i++) times[c].Add(Time(host.RunFrame));
            }
        }

        var c0 = CultureInfo.InvariantCulture;
        var e = Median(empty);
        Console.Out.WriteLine(string.Create(c0, $"theme {theme} in fever, 540x960, {rounds} rounds of {block} frames each; empty frame median {e:0.000} ms"));
        foreach (var q in Qualities)
        {
            var whole = Median(times[(q, null)]);
            Console.Out.WriteLine(string.Create(c0, $"{q}: whole frame median {whole:0.000} ms ({whole / e:0.00}x empty), p99 {P99(times[(q, null)]):0.000} ms"));
            foreach (var l in Layers)
            {
                // A whole frame of 4.0 ms against 3.4 ms without the layer gives a cost of 0.6 ms.
                // Noise can make a small cost negative.
                var without = Median(times[(q, l)]);
                Console.Out.WriteLine(string.Create(c0, $"  without {l.Name,-10} median {without:0.000} ms: the layer costs {whole - without,7:0.000} ms"));
            }
        }
    }

    private static double Time(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Visits the active scene depth first, a parent before its children. The lists are copied, so
    /// an action that changes them does not break the loop.
    /// </summary>
    private static void ForNodes(EngineHost host, Func<Node, bool> match, Action<Node> act)
    {
        foreach (var root in host.Scenes.ActiveScene.Roots.ToList()) Walk(root, match, act);
    }

    private static void Walk(Node node, Func<Node, bool> match, Action<Node> act)
    {
        if (match(node)) act(node);
        foreach (var child in node.Children.ToList()) Walk(child, match, act);
    }

    /// <summary>
    /// Matches on the start of the mesh's name, case-sensitively; nodes without a renderer or a
    /// mesh are passed over.
    /// </summary>
    private static void ForMeshes(EngineHost host, string prefix, bool on) =>
        ForNodes(host, n => n.GetComponent<MeshRenderer>() is { Mesh: { } m } && m.Name.StartsWith(prefix, StringComparison.Ordinal),
            n => n.GetComponent<MeshRenderer>()!.Visible = on);

    private static double Median(List<double> v) => Percentile(v, 0.5);
    private static double P99(List<double> v) => Percentile(v, 0.99);

    /// <summary>
    /// Nearest rank on a sorted copy: 200 samples at 0.99 give rank 198, index 197. An empty list
    /// throws, so Run needs at least one round.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>
    /// Climbs from the executable's folder to the first ancestor that contains assets. If none
    /// does, the result is a path relative to the working directory, which is not checked.
    /// </summary>
    private static string FindAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "assets"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "assets");
    }
}
