using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// No window and no sound device: every frame lasts exactly <see cref="FrameSeconds"/>, and input
/// comes from what a test queued for a given frame.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Queue<Action<InputState>> pending = new();

    public HeadlessBackend(int framesPerSecond = 60, Vector2? screenSize = null)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        FrameSeconds = 1.0 / framesPerSecond;
        ScreenSize = screenSize ?? new Vector2(540, 960);
    }

    /// <summary>The fixed length of every frame.</summary>
    public double FrameSeconds { get; set; }

    public bool CloseRequested { get; set; }

    public Vector2 ScreenSize { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Called at the draw step of each frame; lets a test look at the tree as it would be drawn.</summary>
    public Action<EngineHost>? OnDraw { get; set; }

    /// <summary>The textures decoded or made on this backend that are not yet released.</summary>
    public TextureLedger TextureLedger { get; } = new();

    public void Initialize(EngineHost host)
    {
        HeadlessMedia.Register(host.Resources, TextureLedger);
        host.Services.GetOrCreate<ITextureFactory>(() => new HeadlessTextureFactory(TextureLedger));
    }

    public double WaitForNextFrame(FrameTime time) => FrameSeconds;

    /// <summary>Queues input for the next frame; each call is one frame's worth, applied in order.</summary>
    public void QueueInput(Action<InputState> apply) => pending.Enqueue(apply);

    public void PollInput(InputState input)
    {
        if (pending.Count > 0) pending.Dequeue()(input);
    }

    public void Draw(EngineHost host)
    {
        FramesDrawn++;
        OnDraw?.Invoke(host);
    }

    public void Dispose() { }
}
