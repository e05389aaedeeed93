using System.Numerics;

namespace Zubrik.Engine;

/// <summary>Tweens of a node's transform. Each tween targets the node, so <see cref="KillTweens(EngineObject, bool)"/> stops it.</summary>
public static class NodeTweens
{
    /// <summary>Moves the node to a world position.</summary>
    public static Tween MoveTo(this Node node, Vector3 target, float seconds) =>
        Vec(node, () => node.Position, v => node.Position = v, target, seconds);

    /// <summary>Moves the node's world x.</summary>
    public static Tween MoveXTo(this Node node, float x, float seconds) =>
        Float(node, () => node.Position.X, v => node.Position = node.Position with { X = v }, x, seconds);

    /// <summary>Moves the node's world y.</summary>
    public static Tween MoveYTo(this Node node, float y, float seconds) =>
        Float(node, () => node.Position.Y, v => node.Position = node.Position with { Y = v }, y, seconds);

    /// <summary>Moves the node's world z.</summary>
    public static Tween MoveZTo(this Node node, float z, float seconds) =>
        Float(node, () => node.Position.Z, v => node.Position = node.Position with { Z = v }, z, seconds);

    /// <summary>Moves the node to a position in its parent's space.</summary>
    public static Tween LocalMoveTo(this Node node, Vector3 target, float seconds) =>
        Vec(node, () => node.LocalPosition, v => node.LocalPosition = v, target, seconds);

    /// <summary>Moves the node's local x.</summary>
    public static Tween LocalMoveXTo(this Node node, float x, float seconds) =>
        Float(node, () => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, x, seconds);

    /// <summary>Moves the node's local y.</summary>
    public static Tween LocalMoveYTo(this Node node, float y, float seconds) =>
        Float(node, () => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, y, seconds);

    /// <summary>Moves the node's local z.</summary>
    public static Tween LocalMoveZTo(this Node node, float z, float seconds) =>
        Float(node, () => node.LocalPosition.Z, v => node.LocalPosition = node.LocalPosition with { Z = v }, z, seconds);

    /// <summary>Scales the node (local scale).</summary>
    public static Tween ScaleTo(this Node node, Vector3 scale, float seconds) =>
        Vec(node, () => node.LocalScale, v => node.LocalScale = v, scale, seconds);

    /// <summary>Scales the node uniformly.</summary>
    public static Tween ScaleTo(this Node node, float scale, float seconds) => node.ScaleTo(new Vector3(scale), seconds);

    /// <summary>Scales the node's x, keeping y and z.</summary>
    public static Tween ScaleXTo(this Node node, float x, float seconds) =>
        Float(node, () => node.LocalScale.X, v => node.LocalScale = node.LocalScale with { X = v }, x, seconds);

    /// <summary>Scales the node's y, keeping x and z.</summary>
    public static Tween ScaleYTo(this Node node, float y, float seconds) =>
        Float(node, () => node.LocalScale.Y, v => node.LocalScale = node.LocalScale with { Y = v }, y, seconds);

    /// <summary>Scales the node's z, keeping x and y.</summary>
    public static Tween ScaleZTo(this Node node, float z, float seconds) =>
        Float(node, () => node.LocalScale.Z, v => node.LocalScale = node.LocalScale with { Z = v }, z, seconds);

    /// <summary>Turns the node's world rotation to Euler angles in degrees.</summary>
    public static Tween RotateTo(this Node node, Vector3 eulerDegrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        Rotation(node, () => MathUtil.ToEulerDegrees(node.Rotation), v => node.Rotation = MathUtil.FromEulerDegrees(v), eulerDegrees, seconds, mode);

    /// <summary>Turns the node's local rotation to Euler angles in degrees.</summary>
    public static Tween LocalRotateTo(this Node node, Vector3 eulerDegrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        Rotation(node, () => node.LocalEulerAngles, v => node.LocalEulerAngles = v, eulerDegrees, seconds, mode);

    /// <summary>
    /// Moves the node in world space from where it is at the start through <paramref name="points"/>
    /// along a Catmull-Rom curve sampled with <paramref name="resolution"/> pieces per segment, at constant speed.
    /// </summary>
    public static Tween PathTo(this Node node, IEnumerable<Vector3> points, float seconds, int resolution = 10) =>
        new PathTween(node, points, seconds, resolution, local: false);

    /// <summary>As <see cref="PathTo"/>, with the points in the parent's space.</summary>
    public static Tween LocalPathTo(this Node node, IEnumerable<Vector3> points, float seconds, int resolution = 10) =>
        new PathTween(node, points, seconds, resolution, local: true);

    /// <summary>
    /// Kills every tween on this object (for a node: on the node or any of its components),
    /// sequences that animate it included. With <paramref name="complete"/> they jump to their end first.
    /// </summary>
    public static int KillTweens(this EngineObject obj, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var runner = TweenRunner.Current;
        if (obj is not Node node) return runner.Kill(obj, complete);
        return runner.KillWhere(t => Matches(t, node), complete);
    }

    private static bool Matches(Tween t, Node node)
    {
        if (t.Animates(node)) return true;
        foreach (var c in node.Components)
            if (t.Animates(c)) return true;
        return false;
    }

    private static Tween Vec(Node node, Func<Vector3> get, Action<Vector3> set, Vector3 end, float seconds)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ValueTween<Vector3>(get, set, end, seconds, TweenMath.LerpVector3, TweenMath.AddVector3) { target = node };
    }

    private static Tween Float(Node node, Func<float> get, Action<float> set, float end, float seconds)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ValueTween<float>(get, set, end, seconds, TweenMath.LerpFloat, TweenMath.AddFloat) { target = node };
    }

    private static Tween Rotation(Node node, Func<Vector3> get, Action<Vector3> set, Vector3 end, float seconds, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ValueTween<Vector3>(get, set, end, seconds, TweenMath.LerpVector3, TweenMath.AddVector3,
            mode == RotateMode.Shortest ? TweenMath.ShortestAngles : null) { target = node };
    }
}
