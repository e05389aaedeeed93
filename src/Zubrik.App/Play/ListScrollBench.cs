using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zubrik.Engine;
using Zubrik.Engine.Raylib;
using Zubrik.Gameplay;

namespace Zubrik.App.Play;

/// <summary>
/// <c>zubrik --bench --preview SONGLIST</c> (or any preview holding the song list): the list is scrolled
/// from its top to its end and back, <see cref="Passes"/> times, a fixed distance a frame, unpaced, in
/// the window. Frame work is set against empty frames of the same window measured first; the GC heap,
/// the working set and the live textures are read after every pass, so covers that are not given
/// back show as growth.
/// </summary>
public sealed class ListScrollBench
{
    public const int Passes = 10;

    /// <summary>Canvas units the list moves each frame: about a card every eight frames.</summary>
    public const float StepPerFrame = 24f;

    private readonly EngineHost host;
    private readonly RaylibBackend? window;
    private readonly ScrollView scroll;
    private readonly SongListView list;
    private readonly List<double> workMs = new();
    private readonly List<(long Heap, long WorkingSet, int Textures)> afterPass = new();
    private List<double> emptyMs = new();
    private float direction = 1f;
    private int pass;
    private int settleFrames = 30;

    private ListScrollBench(EngineHost host, RaylibBackend? window, SongListView list, ScrollView scroll)
    {
        this.host = host;
        this.window = window;
        this.list = list;
        this.scroll = scroll;
    }

    /// <summary>The bench over the song list under <paramref name="shown"/>; null when it holds none.</summary>
    public static ListScrollBench? Over(EngineHost host, RaylibBackend? window, Component shown)
    {
        var list = shown as SongListView ?? shown.Node.GetComponentInChildren<SongListView>(includeInactive: false);
        if (list?.ScrollView is not { } scroll) return null;
        host.Time.TargetFrameRate = 0;
        return new ListScrollBench(host, window, list, scroll);
    }

    public bool Done => pass >= Passes;

    /// <summary>Measures the empty frames; call before the first scrolled frame.</summary>
    public void MeasureEmpty()
    {
        if (window is not null) emptyMs = EmptyFrames.Measure(window);
        afterPass.Add(Sample());
    }

    /// <summary>Books the frame just run and moves the list for the next one; quits the host after the last pass.</summary>
    public void AfterFrame(double frameWorkMs)
    {
        if (Done) return;
        // The list's first frames load covers and lay out; what is measured is the scrolling.
        if (settleFrames > 0)
        {
            settleFrames--;
            return;
        }
        workMs.Add(frameWorkMs);
        var next = scroll.ScrollOffset + direction * StepPerFrame;
        if (direction > 0 && next >= scroll.MaxOffset) direction = -1f;
        else if (direction < 0 && next <= 0)
        {
            direction = 1f;
            pass++;
            afterPass.Add(Sample());
            if (Done) host.Quit();
        }
        scroll.ScrollOffset = next;
    }

    private (long, long, int) Sample()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        var backend = host.Backend is ScriptedInput scripted ? scripted.Inner : host.Backend;
        var textures = window?.GpuTextures.Live ?? (backend as HeadlessBackend)?.TextureLedger.Live ?? -1;
        return (GC.GetTotalMemory(false), process.WorkingSet64, textures);
    }

    public string Text()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        var (median, p99, max) = RunReport.Summarise(workMs);
        b.AppendLine(string.Create(c, $"bench: song list of {list.songList.Count} entries scrolled to its end and back {pass} times ({StepPerFrame:0} canvas units a frame), {(window is null ? "headless" : $"window {host.Backend.ScreenSize.X:0}x{host.Backend.ScreenSize.Y:0}, unpaced")}, {workMs.Count} frames"));
        b.AppendLine(string.Create(c, $"frame time ms (work):     median {median:0.000}  p99 {p99:0.000}  max {max:0.000}"));
        if (emptyMs.Count > 0)
        {
            var (eMedian, eP99, eMax) = RunReport.Summarise(emptyMs);
            b.AppendLine(string.Create(c, $"empty frame ms (clear, present): median {eMedian:0.000}  p99 {eP99:0.000}  max {eMax:0.000}  ({emptyMs.Count} frames before scrolling, same window, unpaced)"));
            b.AppendLine(string.Create(c, $"scroll / empty:           median {Ratio(median, eMedian)}  p99 {Ratio(p99, eP99)}"));
        }
        else b.AppendLine("empty frame: none measured (headless: nothing is presented)");
        b.Append("after each pass (GC heap MiB / working set MiB / live textures):");
        foreach (var (heap, ws, tex) in afterPass)
            b.Append(string.Create(c, $" {heap / 1048576.0:0.0}/{ws / 1048576.0:0}/{tex}"));
        b.AppendLine();
        if (afterPass.Count > 2)
        {
            var first = afterPass[1];
            var last = afterPass[^1];
            b.AppendLine(string.Create(c, $"growth from pass 1 to pass {afterPass.Count - 1}: GC heap {(last.Heap - first.Heap) / 1048576.0:+0.00;-0.00} MiB, working set {(last.WorkingSet - first.WorkingSet) / 1048576.0:+0.0;-0.0} MiB, textures {last.Textures - first.Textures:+0;-0;0}"));
        }
        return b.ToString();
    }

    private static string Ratio(double run, double empty) =>
        empty > 0 ? string.Create(CultureInfo.InvariantCulture, $"{run / empty:0.00}x") : "n/a";
}
