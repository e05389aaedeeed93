using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

/// <summary>A headless host with a 540 × 960 screen (0.75 pixels per canvas unit) and a canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    public const float Scale = 0.75f;

    public UiFixture(Vector2? screen = null)
    {
        Backend = new HeadlessBackend(60, screen ?? new Vector2(540, 960));
        Host = new TestHostBuilder().Backend(Backend).Build();
        Canvas = new Node("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public Node Canvas { get; }

    public static Node Box(Node parent, string name, Vector2 centre, Vector2 size, bool image = true)
    {
        var n = new Node(name, parent);
        // Anchored at the parent's top left, so positions read as canvas coordinates of the centre.
        var layout = n.AddComponent<RectLayout>();
        layout.AnchorMin = layout.AnchorMax = Vector2.Zero;
        layout.Pivot = new Vector2(0.5f, 0.5f);
        layout.SizeDelta = size;
        layout.AnchoredPosition = centre;
        if (image) n.AddComponent<Image>();
        return n;
    }

    /// <summary>One frame with the given pointer events, positions in canvas units.</summary>
    public void Frame(params (PointerPhase Phase, Vector2 At)[] events)
    {
        Backend.QueueInput(input =>
        {
            foreach (var (phase, at) in events) input.AddPointer(new PointerEvent(0, phase, at * Scale));
        });
        Host.RunFrame();
    }

    public void Tap(Vector2 at)
    {
        Frame((PointerPhase.Down, at));
        Frame((PointerPhase.Up, at));
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        Frame((PointerPhase.Down, from));
        for (var i = 1; i <= steps; i++) Frame((PointerPhase.Move, Vector2.Lerp(from, to, i / (float)steps)));
        if (release) Frame((PointerPhase.Up, to));
    }

    public void Dispose() => Host.Dispose();
}
