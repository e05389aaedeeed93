using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// What a platform gives the engine: a frame pace, input, a way to draw the node tree and the
/// size of the screen. The Raylib window is one; <see cref="HeadlessBackend"/> is the other.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Called once when the host starts, before the first frame.</summary>
    void Initialize(EngineHost host);

    /// <summary>True when the window was asked to close.</summary>
    bool CloseRequested { get; }

    /// <summary>The drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Waits for the next frame according to the target frame rate and returns the unscaled seconds since the previous one.</summary>
    double WaitForNextFrame(FrameTime time);

    /// <summary>Reads this frame's input into <paramref name="input"/> (already cleared for the frame).</summary>
    void PollInput(InputState input);

    /// <summary>Draws the 3D pass and the UI canvas of the current scenes, and presents.</summary>
    void Draw(EngineHost host);
}
