using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.App.Play;

/// <summary>
/// Where a control stands on the screen, and whether a press there would reach it: what a player
/// sees before tapping. The bot presses only a control that is in front and has stopped moving.
/// </summary>
internal static class UiPointer
{
    /// <summary>The centre of <paramref name="node"/>'s rectangle in window pixels, or null when it is not laid out on a canvas.</summary>
    public static Vector2? CenterOf(Node node, Vector2 screenSize)
    {
        if (node.GetComponent<RectLayout>() is not { } layout) return null;
        if (node.GetComponentInParent<Canvas>() is not { } canvas) return null;
        return canvas.ToScreen(screenSize).Apply(layout.CanvasRect.Center);
    }

    /// <summary>True when a press at <paramref name="point"/> lands on <paramref name="node"/> or one of its children.</summary>
    public static bool Reaches(EngineHost host, Node node, Vector2 point)
    {
        if (!node.ActiveInHierarchy) return false;
        var hit = UiSystem.For(host).Input.HitTest(point);
        for (var n = hit?.Node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, node)) return AlphaGroup.InteractableAt(node);
        return false;
    }
}

/// <summary>
/// One tap on a control through the pointer path: the press goes down once the control has stood
/// still in front for a frame, and comes up on the next frame at the same place.
/// </summary>
internal sealed class Tap(Node target)
{
    private Vector2? last;
    private Vector2 pressedAt;

    public Node Target { get; } = target;

    /// <summary>The tap went down and came up.</summary>
    public bool Done { get; private set; }

    public bool Pressed { get; private set; }

    /// <summary>The events of this frame's step of the tap (none while waiting for the control).</summary>
    public IReadOnlyList<PointerEvent> Next(EngineHost host, Vector2 screenSize)
    {
        if (Done) return [];
        if (Pressed)
        {
            Done = true;
            return [new PointerEvent(0, PointerPhase.Up, pressedAt)];
        }
        if (Target.IsDestroyed || UiPointer.CenterOf(Target, screenSize) is not { } point)
        {
            last = null;
            return [];
        }
        var still = last is { } before && Vector2.DistanceSquared(before, point) < 0.01f;
        last = point;
        if (!still || !UiPointer.Reaches(host, Target, point)) return [];
        Pressed = true;
        pressedAt = point;
        return [new PointerEvent(0, PointerPhase.Down, point)];
    }
}
