namespace Zubrik.Engine;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    Space,
    Enter,
    Escape,
    F11,
    P,
    B,
    Tab,
    /// <summary>Either shift key.</summary>
    Shift,
    PageUp,
    PageDown,
    Home,
    End,
}
