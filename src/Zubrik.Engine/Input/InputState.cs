using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// What the backend read this frame: pointer events in order, keys held and pressed, the back
/// key, focus changes and files dropped on the window.
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> pointerEvents = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly List<string> droppedFiles = new();

    /// <summary>Pointer events of this frame in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => pointerEvents;

    /// <summary>Last known pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the primary pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The back key (Escape on desktop) was pressed this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Set when focus changed this frame: true gained, false lost.</summary>
    public bool? FocusChanged { get; private set; }

    /// <summary>Files dropped on the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => droppedFiles;

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsKeyDown(Key key) => held.Contains(key);

    /// <summary>True on the frame <paramref name="key"/> went down.</summary>
    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>Clears what only lasts one frame; held keys and the pointer position stay.</summary>
    public void BeginFrame()
    {
        pointerEvents.Clear();
        pressed.Clear();
        droppedFiles.Clear();
        BackPressed = false;
        WheelDelta = 0;
        FocusChanged = null;
    }

    public void AddPointer(PointerEvent e)
    {
        pointerEvents.Add(e);
        PointerPosition = e.Position;
        if (e.PointerId == 0)
        {
            if (e.Phase == PointerPhase.Down) PointerHeld = true;
            else if (e.Phase == PointerPhase.Up) PointerHeld = false;
        }
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key)) pressed.Add(key);
            if (key == Key.Escape) BackPressed = true;
        }
        else
        {
            held.Remove(key);
        }
    }

    /// <summary>Holds <paramref name="key"/> as still down from an earlier frame, without a new press (input replayed over a live keyboard).</summary>
    public void KeepKeyHeld(Key key) => held.Add(key);

    /// <summary>A key that went down and up within one frame (or a platform back button).</summary>
    public void PressKey(Key key)
    {
        pressed.Add(key);
        if (key == Key.Escape) BackPressed = true;
    }

    public void PressBack() => BackPressed = true;

    /// <summary>Wheel notches turned this frame (positive away from the player: the content moves down).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Adds <paramref name="notches"/> of wheel turn to this frame's.</summary>
    public void AddWheel(float notches)
    {
        if (float.IsFinite(notches)) WheelDelta += notches;
    }

    public void SetFocus(bool hasFocus) => FocusChanged = hasFocus;

    public void AddDroppedFile(string path) => droppedFiles.Add(path);
}
