namespace Zubrik.Engine;

/// <summary>One state of an <see cref="Animator"/>.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed, string? Next);
