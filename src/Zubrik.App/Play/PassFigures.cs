using System.Globalization;
using System.Text;
using Zubrik.Engine.Raylib;
using Zubrik.Gameplay;

namespace Zubrik.App.Play;

/// <summary>The window's passes over the frames of play: each pass's time and draw calls, and the 3D pass's resolution.</summary>
public sealed class PassFigures
{
    private readonly List<double> scene3DMs = new(16384);
    private readonly List<double> uiMs = new(16384);
    private readonly List<double> bloomMs = new(16384);
    private readonly List<double> presentMs = new(16384);
    private readonly List<double> outsideMs = new(16384);
    private readonly List<double> scene3DCalls = new(16384);
    private readonly List<double> uiCalls = new(16384);
    private readonly List<double> uiCallsInListOrder = new(16384);
    private readonly Dictionary<(int Width, int Height), int> resolutions = new();

    /// <summary>Frames whose passes were timed.</summary>
    public int Frames => uiMs.Count;

    /// <summary>Takes the figures of the frame the window just drew, whose whole work took <paramref name="frameWorkMs"/>.</summary>
    public void Add(RaylibBackend window, double frameWorkMs)
    {
        // A frame that waited for the GPU times its passes; the others show what a player's frame spends around them.
        if (!window.LastFrameTimedOnGpu)
        {
            presentMs.Add(window.LastPresentMs);
            // What the frame spent before the window drew: input, behaviours, routines, tweens, queues.
            outsideMs.Add(Math.Max(0, frameWorkMs - window.LastDrawMs));
            if (window.PassesTimedOnGpu) return;
        }
        scene3DMs.Add(window.Last3DPassMs);
        uiMs.Add(window.LastUiPassMs);
        bloomMs.Add(window.LastBloomPassMs);
        scene3DCalls.Add(window.LastMeshDrawCalls);
        uiCalls.Add(window.LastUiDrawCalls);
        uiCallsInListOrder.Add(window.LastUiCallsInListOrder);
        var r = window.Last3DResolution;
        resolutions[r] = resolutions.GetValueOrDefault(r) + 1;
    }

    /// <summary>Appends the benchmark's pass lines (one line saying why there are none when headless).</summary>
    public void Write(StringBuilder b, RaylibBackend? window)
    {
        var c = CultureInfo.InvariantCulture;
        if (window is null || Frames == 0)
        {
            b.AppendLine("passes: none measured (headless: nothing is drawn)");
            return;
        }
        b.AppendLine(window.PassesTimedOnGpu
            ? string.Create(c, $"pass times: with the GPU's work, over {Frames} frames (each waits for the GPU after each pass; present and update over the others)")
            : "pass times: CPU only (no glFinish here; the GPU's work shows in the frame, not the pass)");
        Line(b, "3D pass ms:", scene3DMs, scene3DCalls, null);
        Line(b, "UI pass ms:", uiMs, uiCalls, uiCallsInListOrder);
        var (bMedian, bP99, bMax) = RunReport.Summarise(bloomMs);
        b.AppendLine(string.Create(c, $"bloom pass ms:            median {bMedian:0.000}  p99 {bP99:0.000}  max {bMax:0.000}"));
        var (pMedian, pP99, pMax) = RunReport.Summarise(presentMs);
        b.AppendLine(string.Create(c, $"present ms:               median {pMedian:0.000}  p99 {pP99:0.000}  max {pMax:0.000}"));
        var (uMedian, uP99, uMax) = RunReport.Summarise(outsideMs);
        b.AppendLine(string.Create(c, $"update ms (before draw):  median {uMedian:0.000}  p99 {uP99:0.000}  max {uMax:0.000}"));
        var (most, count) = resolutions.MaxBy(p => p.Value);
        var viewport = window.Viewport;
        var share = viewport.Width > 0 ? most.Width / (double)viewport.Width : 0;
        b.AppendLine(most == default
            ? "internal resolution: none (no 3D camera drew)"
            : string.Create(c, $"internal resolution:      {most.Width}x{most.Height} ({share:0.00} of the viewport {viewport.Width}x{viewport.Height}; {count} of {Frames} frames)"));
    }

    private static void Line(StringBuilder b, string name, List<double> ms, List<double> calls, List<double>? inListOrder)
    {
        var (median, p99, max) = RunReport.Summarise(ms);
        var (cMedian, _, cMax) = RunReport.Summarise(calls);
        var order = inListOrder is null ? "" : string.Create(CultureInfo.InvariantCulture, $" ({RunReport.Summarise(inListOrder).Median:0} in list order)");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-26}median {median:0.000}  p99 {p99:0.000}  max {max:0.000}; draw calls median {cMedian:0}  max {cMax:0}{order}"));
    }
}
