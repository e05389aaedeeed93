using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>Plays a clip of its node's animation player when it starts.</summary>
public sealed class PlayOnStart : Behaviour
{
    public string Clip { get; set; } = "show";

    protected override void Start() => Node.GetComponent<AnimationPlayer>()?.Play(Clip);
}
