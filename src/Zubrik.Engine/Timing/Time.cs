namespace Zubrik.Engine;

/// <summary>Static access to the current host's <see cref="FrameTime"/>.</summary>
public static class Time
{
    private static FrameTime Clock => EngineHost.RequireCurrent().Time;

    /// <inheritdoc cref="FrameTime.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;
    /// <inheritdoc cref="FrameTime.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <inheritdoc cref="FrameTime.GameTime"/>
    public static double GameTime => Clock.GameTime;
    /// <inheritdoc cref="FrameTime.UnscaledTime"/>
    public static double UnscaledTime => Clock.UnscaledTime;
    /// <inheritdoc cref="FrameTime.FrameCount"/>
    public static long FrameCount => Clock.FrameCount;
    /// <inheritdoc cref="FrameTime.TimeScale"/>
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    /// <inheritdoc cref="FrameTime.TargetFrameRate"/>
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
}
