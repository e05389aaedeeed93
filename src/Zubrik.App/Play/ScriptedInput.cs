using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.App.Play;

/// <summary>
/// The backend with pointer events (and the back key) added after its own input each frame: how
/// the autoplay bot reaches the drag surface and the panels through the routing a mouse or finger takes.
/// </summary>
public sealed class ScriptedInput(IBackend inner) : IBackend
{
    public IBackend Inner { get; } = inner;

    /// <summary>Gives the events to add to the frame about to run; null adds none.</summary>
    public Func<Vector2, IReadOnlyList<PointerEvent>>? Script { get; set; }

    /// <summary>Says whether to press the back key in the frame about to run.</summary>
    public Func<bool>? Back { get; set; }

    /// <summary>Keys to hold down in the frame about to run; a key missing from it that was held is released.</summary>
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>Files to drop on the window in the frame about to run, through the same input a real drop takes.</summary>
    public Queue<string> DroppedFiles { get; } = new();

    private readonly HashSet<Key> heldBefore = new();

    public bool CloseRequested => Inner.CloseRequested;
    public Vector2 ScreenSize => Inner.ScreenSize;

    public void Initialize(EngineHost host) => Inner.Initialize(host);

    public double WaitForNextFrame(FrameTime time) => Inner.WaitForNextFrame(time);

    public void PollInput(InputState input)
    {
        Inner.PollInput(input);
        if (Back?.Invoke() == true) input.PressBack();
        while (DroppedFiles.TryDequeue(out var file)) input.AddDroppedFile(file);
        if (Script is { } script)
            foreach (var e in script(Inner.ScreenSize)) input.AddPointer(e);
        // The window's own keyboard poll releases keys it does not see held, so a held key is put back without a new press.
        foreach (var k in HeldKeys)
            if (heldBefore.Contains(k)) input.KeepKeyHeld(k);
            else input.SetKey(k, true);
        foreach (var k in heldBefore)
            if (!HeldKeys.Contains(k)) input.SetKey(k, false);
        heldBefore.Clear();
        heldBefore.UnionWith(HeldKeys);
    }

    public void Draw(EngineHost host) => Inner.Draw(host);

    public void Dispose() => Inner.Dispose();
}
