using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

/// <summary>Pieces both shops are built from: a counter pill on the backdrop and an offer row.</summary>
internal static class ShopParts
{
    public const float RowHeight = 150f;

    /// <summary>
    /// A shop's template root for panel <paramref name="type"/>: a dialog without its button row, the shop
    /// component on the root with its frame and alpha set and the close button wired.
    /// </summary>
    public static (Node Root, DialogParts Dialog, T Shop) Dialog<T>(Node? parent, UIType type, string title, Vector2 size, Func<T, Action> close)
        where T : UI.UIBase, new()
    {
        var (root, dialog, shop) = UI.PanelDialog.Build(parent, type, title, size, close, closeName: null);
        dialog.Buttons.SetActive(false);
        dialog.Content.GetComponent<RectLayout>()!.Stretch(40, 96, 40, 44);
        return (root, dialog, shop);
    }

    /// <summary>A counter pill at the top of the screen: icon, value, and a plus button when <paramref name="plus"/> is set.</summary>
    public static (Node pill, Node icon, Label value) Counter(Node parent, string name, IconKind kind, Vector2 position, float width, Action? plus = null)
    {
        var pill = UiKit.Rect(parent, name, new Vector2(0f, 0f), new Vector2(width, 68), position);
        UiKit.Panel(pill, PanelStyle.Pill).RaycastTarget = false;
        var icon = UiKit.Icon(pill, "Icon", kind, 64, new Vector2(0, 0.5f), new Vector2(2, 0));
        var value = UiKit.Text(pill, "Value", "0", TextStyle.Hud, TextAnchor.MiddleLeft);
        value.Node.GetComponent<RectLayout>()!.Stretch(78, 0, plus is null ? 12 : 58, 0);
        if (plus is not null)
            UiKit.IconButton(pill, "Plus", IconKind.Plus, ButtonStyle.Primary, 52, new Vector2(1f, 0.5f), new Vector2(-8, 0)).OnClick.AddListener(plus);
        return (pill, icon.Node, value);
    }

    /// <summary>An offer card: a tinted badge with the reward's icon and amount, a line of text, and its buy button on the right.</summary>
    public static Button Offer(Node parent, string name, float top, IconKind reward, string amount, string line, Color badgeTop, Color badgeBottom,
        string buttonText, ButtonStyle buttonStyle, IconKind buttonIcon)
    {
        var card = UiKit.Rect(parent, name, new Vector2(0.5f, 0f), new Vector2(520, RowHeight), new Vector2(0, top));
        UiKit.Panel(card, PanelStyle.Card).RaycastTarget = false;

        var badge = UiKit.Rect(card, "Badge", new Vector2(0f, 0.5f), new Vector2(118), new Vector2(16, 0));
        var disc = badge.AddComponent<Image>();
        disc.Color = badgeTop;
        disc.GradientBottom = badgeBottom;
        disc.CornerRadius = 30f;
        disc.RaycastTarget = false;
        UiKit.Icon(badge, "Icon", reward, 84, new Vector2(0.5f, 0.5f));

        var heading = UiKit.Text(card, "Amount", amount, new TextStyle(40f, true, Palette.Ink), TextAnchor.MiddleLeft);
        heading.Node.GetComponent<RectLayout>()!.Stretch(150, 22, 230, RowHeight * 0.5f - 4);
        var text = UiKit.Text(card, "Line", line, TextStyle.Body with { FontSize = 26f }, TextAnchor.MiddleLeft);
        text.Node.GetComponent<RectLayout>()!.Stretch(150, RowHeight * 0.5f + 4, 230, 26);

        return UiKit.Button(card, "BuyBtn", buttonText, buttonStyle with { FontSize = 34f }, new Vector2(200, 96), new Vector2(1f, 0.5f), new Vector2(-16, 0), buttonIcon);
    }
}
