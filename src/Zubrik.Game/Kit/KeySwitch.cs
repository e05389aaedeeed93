using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>
/// Lets left and right set a two-way switch while it has the keyboard focus: right turns it on,
/// left off (Enter still flips it through its button).
/// </summary>
public sealed class KeySwitch : Component, IKeyboardAdjustable
{
    /// <summary>Whether the switch is on now.</summary>
    public Func<bool>? IsOn { get; set; }

    /// <summary>Flips it, as a tap on it does.</summary>
    public Action? Flip { get; set; }

    public bool CanAdjust => IsOn is not null && Flip is not null && AlphaGroup.InteractableAt(Node);

    public bool Adjust(int direction)
    {
        if (!CanAdjust || direction == 0) return false;
        if (IsOn!() != direction > 0) Flip!();
        return true;
    }
}
