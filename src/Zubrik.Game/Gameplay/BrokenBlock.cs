namespace Zubrik.Gameplay;

/// <summary>A cracked tile beside a note: it stands still and breaks when stepped on.</summary>
public sealed class BrokenBlock : Block
{
    public bool isBroken;
}
