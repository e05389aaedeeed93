namespace Zubrik.Engine;

/// <summary>
/// Marks a subtree that reads the keys itself (a timing test tapped with Space, a text field):
/// while it is shown, the keyboard focus takes no key and shows no ring, and it comes back to
/// where it was once the subtree is hidden.
/// </summary>
public sealed class KeyboardCapture : Component
{
    /// <summary>False lets the focus work again without hiding the subtree.</summary>
    public bool Capturing { get; set; } = true;
}
