namespace Zubrik.Engine;

/// <summary>
/// A control whose value the left and right keys change while it has the keyboard focus (a
/// slider, a two-way switch). A node with one can take the focus even without a button.
/// </summary>
public interface IKeyboardAdjustable
{
    /// <summary>False while the control does not react (then the keys move the focus instead).</summary>
    bool CanAdjust { get; }

    /// <summary>Moves the value one step: -1 left, +1 right. True when the key was used.</summary>
    bool Adjust(int direction);
}
