using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Turns raylib's input into the engine's: the left mouse button (and, on desktop, touch, which
/// GLFW reports as the mouse) as pointer 0, extra touch points as pointers 1 and up, keys, the back
/// key, focus changes and dropped files. Positions are given relative to the viewport's origin, so
/// a press in the bars lands outside the screen and hits nothing, while a drag that wanders there goes on.
/// </summary>
internal sealed unsafe class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.P, Key.P), (KeyboardKey.B, Key.B),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
    ];

    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<int> seen = new();
    private Vector2 lastMouse = new(float.NaN);
    private bool mouseDown;
    private bool? focused;

    public void Poll(InputState input, Vector2 origin)
    {
        var mouse = GetMousePosition() - origin;
        if (IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
        {
            mouseDown = true;
            input.AddPointer(new PointerEvent(0, PointerPhase.Down, mouse));
        }
        else if (mouse != lastMouse && !float.IsNaN(lastMouse.X))
        {
            input.AddPointer(new PointerEvent(0, PointerPhase.Move, mouse));
        }
        if (mouseDown && !IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = false;
            input.AddPointer(new PointerEvent(0, PointerPhase.Up, mouse));
        }
        lastMouse = mouse;
        if (GetMouseWheelMove() is var wheel and not 0f) input.AddWheel(wheel);
        PollExtraTouches(input, origin);

        foreach (var (rk, ek) in Keys)
        {
            var down = IsKeyDown(rk);
            if (down != input.IsKeyDown(ek)) input.SetKey(ek, down);
            else if (IsKeyPressed(rk)) input.PressKey(ek);
        }
        // Two keys, one meaning: only whether either is held matters (Shift+Tab).
        var shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        if (shift != input.IsKeyDown(Key.Shift)) input.SetKey(Key.Shift, shift);

        var nowFocused = IsWindowFocused();
        if (focused is { } was && was != nowFocused) input.SetFocus(nowFocused);
        focused = nowFocused;

        if (IsFileDropped())
        {
            var files = LoadDroppedFiles();
            for (var i = 0; i < files.Count; i++) input.AddDroppedFile(new string((sbyte*)files.Paths[i]));
            UnloadDroppedFiles(files);
        }
    }

    private void PollExtraTouches(InputState input, Vector2 origin)
    {
        // The first touch is the mouse on desktop; further fingers become their own pointers.
        seen.Clear();
        var count = GetTouchPointCount();
        for (var i = 1; i < count; i++)
        {
            var id = GetTouchPointId(i) + 1;
            var pos = GetTouchPosition(i) - origin;
            seen.Add(id);
            if (!touches.TryGetValue(id, out var old)) input.AddPointer(new PointerEvent(id, PointerPhase.Down, pos));
            else if (old != pos) input.AddPointer(new PointerEvent(id, PointerPhase.Move, pos));
            touches[id] = pos;
        }
        foreach (var (id, pos) in touches.ToArray())
        {
            if (seen.Contains(id)) continue;
            input.AddPointer(new PointerEvent(id, PointerPhase.Up, pos));
            touches.Remove(id);
        }
    }
}
