using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.UI;

/// <summary>The start every dialog panel's template shares: its root, the dialog, the panel with its frame and alpha, the close button wired.</summary>
public static class PanelDialog
{
    /// <summary>
    /// Panel <paramref name="type"/>'s root stretched over its parent holding a dialog, with the panel
    /// component <typeparamref name="T"/> on the root; the close button (renamed <paramref name="closeName"/>
    /// when given, the name scripts and tests know it by) calls <paramref name="close"/>.
    /// </summary>
    public static (Node Root, DialogParts Dialog, T Panel) Build<T>(Node? parent, UIType type, string title, Vector2 size, Func<T, Action> close, string? closeName = "closeBtn")
        where T : UIBase, new()
    {
        var root = new Node(UIManager.UInames[(int)type], parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, title, size);
        var panel = root.AddComponent<T>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        if (closeName is not null) dialog.Close.Node.Name = closeName;
        dialog.Close.OnClick.AddListener(close(panel));
        return (root, dialog, panel);
    }
}
