using System.Globalization;
using System.Numerics;

namespace Zubrik.Engine.Raylib;

/// <summary>How the native window opens.</summary>
public sealed class RaylibBackendOptions
{
    public string Title { get; init; } = "Zubrik";

    /// <summary>Window size in windowed mode; portrait 540 × 960 by default.</summary>
    public Vector2 WindowedSize { get; init; } = new(540, 960);

    /// <summary>Start in borderless fullscreen (F11 toggles it at any time).</summary>
    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Opens the window hidden (benchmarks, unattended screenshots).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Waits for the GPU after the 3D pass and after the UI pass, so that each pass's time holds its
    /// rasterising (the benchmark); a little slower, since the CPU no longer runs ahead.
    /// </summary>
    public bool TimePassesOnGpu { get; init; }

    /// <summary>
    /// With <see cref="TimePassesOnGpu"/>, one frame in this many waits for the GPU; the others run as a
    /// player's frames do, the CPU building the next pass while the GPU draws the last.
    /// </summary>
    public int GpuTimedFrameInterval { get; init; } = 1;

    /// <summary>Opens the window with 4× multisampling; only its creation can set it.</summary>
    public bool Multisample { get; init; }

    /// <summary>Opens the sound device; off runs silent on the wall clock.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Resource path of the font for labels without one ("Fonts/Quicksand-Bold"); else the first font loaded.</summary>
    public string? DefaultFont { get; init; }

    /// <summary>Width over height of what the game draws; the window shows it centred, with bars, whatever its own shape.</summary>
    public float ContentAspect { get; init; } = Viewport.PortraitAspect;

    /// <summary>Colour of the bars around the viewport, and of the viewport when no 3D camera draws.</summary>
    public Engine.Color LetterboxColor { get; init; } = new(0.05f, 0.05f, 0.09f);

    /// <summary>Reads a window size written "W×H" or "WxH" (as in <c>--windowed 540x960</c>); each side 160..16384.</summary>
    public static bool TryParseSize(string? text, out Vector2 size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split(['x', 'X', '×'], 2);
        if (parts.Length != 2
            || !int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < 160 or > 16384 || h is < 160 or > 16384) return false;
        size = new Vector2(w, h);
        return true;
    }
}
