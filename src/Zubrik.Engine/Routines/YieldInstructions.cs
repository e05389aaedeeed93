namespace Zubrik.Engine;

/// <summary>Something a routine can wait on; the routine resumes on the first frame it stops waiting.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds : IYieldInstruction
{
    private readonly float seconds;
    private double until = double.NaN;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = EngineHost.RequireCurrent().Time.GameTime;
            if (double.IsNaN(until)) until = now + seconds;
            return now < until;
        }
    }
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : IYieldInstruction
{
    private readonly float seconds;
    private double until = double.NaN;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = EngineHost.RequireCurrent().Time.UnscaledTime;
            if (double.IsNaN(until)) until = now + seconds;
            return now < until;
        }
    }
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>Waits a number of frames (1 is the same as yielding null).</summary>
public sealed class WaitForFrames(int frames) : IYieldInstruction
{
    private long until = -1;

    public bool KeepWaiting
    {
        get
        {
            var now = EngineHost.RequireCurrent().Time.FrameCount;
            if (until < 0) until = now + Math.Max(1, frames);
            return now < until;
        }
    }
}
