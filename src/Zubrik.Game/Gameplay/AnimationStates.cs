using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// A small animation state holder: the state playing, its speed, triggers set, and every state
/// played in order. The procedural models read it to pose themselves.
/// </summary>
public sealed class AnimationStates : Component
{
    private readonly List<string> played = new();
    private readonly List<string> triggers = new();

    public string State { get; private set; } = "";

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of (scaled) time since the state began, at its speed, as advanced by the owner.</summary>
    public float StateTime { get; private set; }

    public IReadOnlyList<string> Played => played;

    public IReadOnlyList<string> Triggers => triggers;

    public void Play(string state)
    {
        State = state;
        StateTime = 0;
        played.Add(state);
    }

    public void SetTrigger(string trigger) => triggers.Add(trigger);

    public void Advance(float seconds) => StateTime += seconds * Speed;
}
