namespace Zubrik.Engine;

/// <summary>The engine's frame clock: advanced once per frame by the host, read by everything else.</summary>
public sealed class FrameTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame (0 on the first frame).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary><see cref="DeltaTime"/> in milliseconds.</summary>
    public double DeltaTimeMs => DeltaTime * 1000.0;

    /// <summary><see cref="UnscaledDeltaTime"/> in milliseconds.</summary>
    public double UnscaledDeltaTimeMs => UnscaledDeltaTime * 1000.0;

    /// <summary><see cref="UnscaledTime"/> in milliseconds.</summary>
    public double UnscaledTimeMs => UnscaledTime * 1000.0;

    /// <summary>Frames processed so far; the first frame has count 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.") : value;
    }

    /// <summary>Frames per second the backend paces to; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Longest step one frame may take, so a hitch does not fling everything forward.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(double unscaledSeconds)
    {
        var dt = (float)Math.Clamp(unscaledSeconds, 0.0, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        UnscaledTime += dt;
        GameTime += DeltaTime;
    }
}
