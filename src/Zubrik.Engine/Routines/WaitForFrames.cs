namespace Zubrik.Engine;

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
