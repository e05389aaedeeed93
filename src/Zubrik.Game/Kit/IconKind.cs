namespace Zubrik.Kit;

/// <summary>Icons the interface uses, drawn in code.</summary>
public enum IconKind
{
    Coin,
    Energy,
    Star,
    StarEmpty,
    Gear,
    Back,
    Play,
    Pause,
    Lock,
    Heart,
    Close,
    Check,
    Plus,
    Person,
}
