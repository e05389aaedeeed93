namespace Zubrik.Engine;

/// <summary>One draw command in screen pixels; <see cref="Clip"/> is the scissor rect, if any.</summary>
public readonly record struct UiCommand(UiCommandKind Kind, int First, int Count, Texture? Texture, UiRect? Clip);
