using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Scenes;

/// <summary>
/// What stands in for a vibration on a machine without one: the camera bobs up and down for the
/// asked duration, fading out. Only its own offset is added and taken back, so whatever else moves
/// the camera keeps its say.
/// </summary>
public sealed class CameraNudge : Behaviour, IVibration
{
    /// <summary>Height of the first bob for the strongest vibration setting, in world units.</summary>
    public const float MaxAmplitude = 0.03f;

    /// <summary>The longest vibration the run asks for: the top setting, in fever.</summary>
    public const double StrongestMs = Core.GameConfig.maxVibration * 1.5;

    /// <summary>One bob down and up.</summary>
    public const double PeriodMs = 40;

    private double totalMs;
    private double leftMs;
    private float applied;

    /// <summary>The frame clock the bob runs on (unscaled, so a paused run still ends its bob).</summary>
    public FrameTime Clock { get; init; } = null!;

    /// <summary>The camera to bob; asked each frame, since the run makes its camera when it wakes.</summary>
    public Func<Node?> Camera { get; init; } = static () => null;

    /// <summary>The duration of the last vibration asked for, in milliseconds.</summary>
    public int LastMilliseconds { get; private set; }

    /// <summary>The camera's current offset from where the rest of the game put it.</summary>
    public float Offset => applied;

    public bool IsNudging => leftMs > 0;

    public void Vibrate(int milliseconds)
    {
        LastMilliseconds = milliseconds;
        if (milliseconds <= 0) return;
        totalMs = leftMs = milliseconds;
    }

    protected override void LateUpdate()
    {
        if (leftMs <= 0 && applied == 0) return;
        leftMs = Math.Max(0, leftMs - Clock.UnscaledDeltaTime * 1000.0);
        var elapsed = totalMs - leftMs;
        var strength = MaxAmplitude * (float)Math.Min(1, totalMs / StrongestMs);
        var next = leftMs <= 0 ? 0f : -strength * (float)(leftMs / totalMs * Math.Sin(Math.PI * 2 * elapsed / PeriodMs));
        if (Camera() is { IsDestroyed: false } camera) camera.LocalPosition += new Vector3(0, next - applied, 0);
        applied = next;
    }

}
