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

    /// <summary>Opens the sound device; off runs silent on the wall clock.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Colour of the bars around the letterboxed canvas when no 3D camera draws.</summary>
    public Engine.Color LetterboxColor { get; init; } = new(0.05f, 0.05f, 0.09f);
}
