using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// Lets an overlay of the main view (not a panel of the manager's stack) answer the back key while
/// it is open, so Escape closes it instead of asking whether to leave; gives the key back on release.
/// </summary>
public sealed class OverlayBack
{
    private Func<bool>? before;
    private Func<bool>? mine;

    public bool Held => mine is not null;

    public void Take(Action onBack)
    {
        if (mine is not null) return;
        var manager = UIManager.Instance;
        before = manager.BackWithoutDialog;
        mine = () =>
        {
            onBack();
            return true;
        };
        manager.BackWithoutDialog = mine;
    }

    public void Release()
    {
        if (mine is null) return;
        // Someone who took the key after this overlay keeps it.
        if (UIManager._instance is { } manager && ReferenceEquals(manager.BackWithoutDialog, mine)) manager.BackWithoutDialog = before;
        mine = null;
        before = null;
    }
}
