namespace Zubrik.Gameplay;

/// <summary>The steering keys as the frame read them: held on each side, and pressed this frame.</summary>
public readonly record struct SteerKeys(bool Left, bool Right, bool PressedLeft, bool PressedRight)
{
    /// <summary>+1 right, −1 left, 0 for neither or both.</summary>
    public int Direction => (Right ? 1 : 0) - (Left ? 1 : 0);
}
