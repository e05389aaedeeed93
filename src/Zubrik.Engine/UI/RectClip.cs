namespace Zubrik.Engine;

/// <summary>Clips everything below its node to the node's rect (scroll views' viewports).</summary>
public sealed class RectClip : Component
{
}
