using Zubrik.Core;

namespace Zubrik.UI;

public sealed partial class UIManager
{
    // The back key is Escape on desktop (and the platform's back button where there is one).
    protected override void Update()
    {
        if (Host.Input.BackPressed) OnBackKey();
    }

    /// <summary>
    /// What the back key does when no dialog is open (a run pauses); true when it acted. Checked
    /// before the main view's exit question. The scene that owns the handler sets it.
    /// </summary>
    public Func<bool>? BackWithoutDialog { get; set; }

    /// <summary>
    /// Closes the front dialog (hide, then its own back action, then the next one resumes); with
    /// no dialog open, lets <see cref="BackWithoutDialog"/> act, else on the main view asks whether to leave the game; otherwise does nothing.
    /// </summary>
    public void OnBackKey()
    {
        // A full-screen ad answers the back key itself.
        if (Zubrik.Services.AdScreens.OwnsBackKey) return;
        // So does the waiting browser sign-in: Escape cancels it, nothing else.
        if (Zubrik.Services.FBManager.GetInstance()?.OwnsBackKey == true) return;
        if (panelStack.Count > 0)
        {
            var top = panelStack.Pop();
            if (!top.IsDestroyed)
            {
                Safe(top, static (p, _) => p.OnHide(true), false);
                Safe(top, static (p, _) => p.KeyBackAction(), false);
            }
            ResumeTop();
            return;
        }
        if (BackWithoutDialog?.Invoke() == true) return;
        if (IsActive(UIType.MAIN) && !IsActive(UIType.DOWNLOAD))
            (ShowPanel(UIType.RATE, true) as IExitConfirmation)?.SetIsExit(true);
    }
}
