/*
 * Builds in code the node tree of the tasks dialog and of its rows, and stores the parts that
 * change in the fields of TaskPanel and TaskItem. Build lays out the dialog, the tabs, their red
 * dots and the scroll view, then hands BuildItem to the list as its row template. The class's
 * other methods work through those fields: ShowType recolours the tabs and reloads the list, and
 * RefreshRed switches the dots.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Features;

public sealed partial class TaskPanel
{
    /// <summary>
    /// Both the list's item size and the row root use these two values, so a row and its slot keep
    /// the same size.
    /// </summary>
    public const float RowWidth = 600f;
    public const float RowHeight = 150f;
    private static readonly Vector2 DialogSize = new(660, 1060);

    /// <summary>The "UIPanel/TaskPanel" template: a dialog with the two tabs over the task list.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.TASK], parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, "Tasks", DialogSize);
        var panel = root.AddComponent<TaskPanel>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        dialog.Close.OnClick.AddListener(panel.CloseClick);
        dialog.Buttons.SetActive(false);
        // The list takes the room the button row would have had.
        dialog.Content.GetComponent<RectLayout>()!.Stretch(30, 96, 30, 40);

        // The strip is 560 wide and holds a 272 wide tab at each end, which leaves 16 between
        // them.
        var tabs = UiKit.Rect(dialog.Content, "Tabs", new Vector2(0.5f, 0f), new Vector2(560, 84));
        panel.dailyBtn = MakeTab(tabs, "Daily", "Daily", new Vector2(0f, 0.5f));
        panel.achiveBtn = MakeTab(tabs, "Achievements", "Achievements", new Vector2(1f, 0.5f));
        // ShowType passes this number on to the list: 1 is daily, 0 is achievements. Any other
        // value plays the click sound and changes nothing.
        panel.dailyBtn.OnClick.AddListener(() => panel.ShowType(1));
        panel.achiveBtn.OnClick.AddListener(() => panel.ShowType(0));
        // The dots hang on the strip, not on the tabs, so x counts from the strip's left edge: 262
        // is near the Daily tab's right end at 272, and 560 is the strip's own right end.
        panel.daRed = RedDot(tabs, "DailyRed", new Vector2(262, -6));
        panel.acRed = RedDot(tabs, "AchieveRed", new Vector2(560, -6));

        var viewport = new Node("Viewport", dialog.Content);
        // The top inset of 104 clears the 84 high tab strip and leaves 20 below it.
        viewport.AddComponent<RectLayout>().Stretch(0, 104, 0, 0);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        var contentLayout = content.AddComponent<RectLayout>();
        // Pinned along the viewport's top edge: as wide as the viewport, with a height of 0 at
        // this point.
        contentLayout.AnchorMin = new Vector2(0, 0);
        contentLayout.AnchorMax = new Vector2(1, 0);
        contentLayout.SizeDelta = Vector2.Zero;
        scroll.Content = contentLayout;
        var list = content.AddComponent<TaskListView>();
        list.itemSizeDelta = new Vector2(RowWidth, RowHeight);
        list.itemTemplate = new Template("TaskItem", BuildItem);
        list.ScrollView = scroll;
        panel.taskView = list;
        return root;
    }

    /// <summary>
    /// Starts a tab in the Well style, the same as the unselected entry of btnSp. Tab later changes
    /// only the colour and gradient, so the corner radius set here stays.
    /// </summary>
    private static Button MakeTab(Node parent, string name, string title, Vector2 anchor)
    {
        var node = UiKit.Rect(parent, name, anchor, new Vector2(272, 80));
        var image = UiKit.Panel(node, PanelStyle.Well);
        image.CornerRadius = 30;
        // Tab looks this node up by the name "Text_title" to recolour it; under another name the
        // title would silently keep its colour.
        var label = UiKit.Text(node, "Text_title", title, new TextStyle(32f, true, Color.White));
        label.Node.GetComponent<RectLayout>()!.Stretch();
        var button = node.AddComponent<Button>();
        button.PressedScale = 0.96f;
        return button;
    }

    private static Node RedDot(Node parent, string name, Vector2 at)
    {
        var dot = UiKit.Rect(parent, name, Vector2.Zero, new Vector2(30), at);
        var image = dot.AddComponent<Image>();
        image.Color = Palette.RedDeep;
        image.CornerRadius = 15;
        image.OutlineColor = Color.White;
        image.OutlineWidth = 4;
        // Lets a press on the dot reach the tab beneath it.
        image.RaycastTarget = false;
        return dot;
    }

    /// <summary>One row: a card with the type icon, the description over a progress bar, the reward and the claim button.</summary>
    public static Node BuildItem(Node? parent)
    {
        var root = new Node("TaskItem", parent);
        root.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(RowWidth, RowHeight));
        var card = UiKit.Rect(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(RowWidth - 8, RowHeight - 14));
        UiKit.Panel(card, PanelStyle.Card);
        var item = root.AddComponent<TaskItem>();
        item.iconSp = TaskIcons.All();
        // Only the position tells the two apart: 0 is the coin, 1 is energy.
        item.rewardSp = [Icons.Get(IconKind.Coin), Icons.Get(IconKind.Energy)];

        var iconWell = UiKit.Rect(card, "IconWell", new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(16, 0));
        UiKit.Panel(iconWell, PanelStyle.Well).CornerRadius = 26;
        item.icon = UiKit.Icon(iconWell, "Icon", IconKind.Star, 78, new Vector2(0.5f, 0.5f));

        item.desText = UiKit.Text(card, "Desc", "", new TextStyle(27f, true, Palette.Ink), TextAnchor.MiddleLeft);
        item.desText.Wrap = true;
        // The insets clear the neighbours in the card: left 132 is the icon well's 16 + 100 plus
        // 16, right 190 is the button's 16 + 160 plus 14, and bottom 58 is the bar's 20 + 34 plus
        // 4.
        item.desText.Node.GetComponent<RectLayout>()!.Stretch(132, 14, 190, 58);

        var bar = UiKit.Rect(card, "Bar", new Vector2(0f, 1f), new Vector2(262, 34), new Vector2(132, -20));
        UiKit.Panel(bar, PanelStyle.Well).CornerRadius = 17;
        var fillNode = UiKit.Fill(bar, "Fill", 4);
        item.progress = fillNode.AddComponent<Image>();
        item.progress.FillMethod = FillMethod.Horizontal;
        // The bar's radius of 17 less the 4 given to Fill, so the two outlines stay parallel at
        // the corners.
        item.progress.CornerRadius = 13;
        item.progress.RaycastTarget = false;
        item.progressText = UiKit.Text(bar, "Text", "", new TextStyle(22f, true, Palette.Ink));

        // The claim button carries the reward: its icon and amount.
        item.getBtn = UiKit.Button(card, "Get", "000", ButtonStyle.Quiet with { FontSize = 34f, CornerRadius = 24f }, new Vector2(160, 76), new Vector2(1f, 0.5f), new Vector2(-16, 0), IconKind.Coin);
        item.getBtn.OnClick.AddListener(item.BtnGetClick);
        // The button's own icon and label serve as the reward display. They are found by path, and
        // a path that matches nothing throws here, while the row is built.
        item.rewardIcon = item.getBtn.Node.Find("Face/Content/Icon")!.GetComponent<Image>();
        item.valueText = item.getBtn.Node.Find("Face/Content/Label")!.GetComponent<Label>();

        // Same size, anchor and offset as the claim button, so the badge takes its exact place. It
        // starts hidden.
        var done = UiKit.Rect(card, "Claimed", new Vector2(1f, 0.5f), new Vector2(160, 76), new Vector2(-16, 0));
        UiKit.Panel(done, PanelStyle.Well with { CornerRadius = 24f });
        UiKit.Icon(done, "Check", IconKind.Check, 40, new Vector2(0f, 0.5f), new Vector2(16, 0)).Color = Palette.GreenDeep;
        UiKit.Text(done, "Text", "Done", new TextStyle(28f, true, Palette.GreenDeep)).Node.GetComponent<RectLayout>()!.Stretch(50, 0, 8, 0);
        item.compeletIcon = done;
        done.SetActive(false);
        return root;
    }
}
