namespace Zubrik.Engine;

/// <summary>The look of a control in one state: a tint multiplied into the target's colour and an optional sprite.</summary>
public readonly record struct ControlLook(Color Tint, object? Sprite = null);
