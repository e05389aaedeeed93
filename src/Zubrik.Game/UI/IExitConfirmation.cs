namespace Zubrik.UI;

/// <summary>A panel that can ask the player whether to leave the game; the back key on the main view uses it.</summary>
public interface IExitConfirmation
{
    /// <summary>Turns the panel into the exit confirmation (true) or back into its normal request.</summary>
    void SetIsExit(bool isExit);
}
