using System.Diagnostics;
using Zubrik.Engine.Raylib;

namespace Zubrik.App.Play;

/// <summary>
/// What a frame costs the window when nothing is drawn: clear and present, unpaced, in the window
/// the run will use. The benchmark sets the run's frames against it.
/// </summary>
public static class EmptyFrames
{
    public const int MaxFrames = 600;
    public const double MaxSeconds = 3;

    /// <summary>Presents empty frames (at most <see cref="MaxFrames"/> or <see cref="MaxSeconds"/>) and returns each one's milliseconds.</summary>
    public static List<double> Measure(RaylibBackend window)
    {
        var times = new List<double>(MaxFrames);
        // The first few presents set up the swap chain; they are not what a frame costs.
        for (var i = 0; i < 10; i++) window.PresentEmptyFrame();
        var total = Stopwatch.StartNew();
        while (times.Count < MaxFrames && total.Elapsed.TotalSeconds < MaxSeconds)
        {
            var start = Stopwatch.GetTimestamp();
            window.PresentEmptyFrame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }
}
