using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Tweening;

/// <summary>A headless host with a fixed frame time; frame n (from 1) runs at time (n - 1) × frame.</summary>
internal sealed class TweenHost : IDisposable
{
    public TweenHost(int framesPerSecond = 8)
    {
        Backend = new HeadlessBackend(framesPerSecond);
        Host = new TestHostBuilder().Backend(Backend).Build();
        Runner = TweenRunner.Current;
        Runner.DefaultEase = Ease.Linear;
    }

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public TweenRunner Runner { get; }

    /// <summary>Time of the frame that ran last.</summary>
    public double Now => Host.Time.GameTime;
    public long Frame => Host.Time.FrameCount;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
