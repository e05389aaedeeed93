/*
 * Creates the nodes for these three parts of the dialog and stores on the panel the ones that are
 * needed later. Each builder gets the distance from the dialog's top and wires its input to the
 * panel: the pad through BarTouch to the ShotOn handlers, the login row and the buttons through
 * OnClick. Decorations have RaycastTarget off, so that a press on them still reaches the pad or
 * button beneath.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

// The lower half of the dialog: the test pad, the login row and the pause buttons.
public sealed partial class SettingPanel
{
    private static Node BuildPad(Node parent, SettingPanel panel, float top)
    {
        var pad = Row(parent, "shooterTouch", top, 170);
        var well = pad.AddComponent<Image>();
        well.Color = Palette.NightLight;
        well.GradientBottom = Palette.Night;
        well.CornerRadius = 30f;
        well.ShadowColor = Color.FromHex("#0A0C2430");
        well.ShadowBlur = 10f;
        well.ShadowOffset = new Vector2(0, 4);
        // The pad has no Slider inside it, so BarTouch.CanAdjust stays false here and the arrow
        // keys leave the puck alone.
        var t = pad.AddComponent<BarTouch>();
        t.Begin = panel.ShotOnBeginDrag;
        t.Drag = panel.ShotOnDrag;

        // Faint lanes, as on the run's track, so the puck's travel reads against something.
        foreach (var x in new[] { -115f, 0f, 115f })
        {
            var lane = UiKit.Rect(pad, "Lane", new Vector2(0.5f, 0.5f), new Vector2(4, 120), new Vector2(x, 8)).AddComponent<Image>();
            lane.Color = Color.White.WithAlpha(0.08f);
            lane.CornerRadius = 2f;
            lane.RaycastTarget = false;
        }
        var hint = UiKit.Text(pad, "Hint", PadHint, new TextStyle(24f, true, Color.White.WithAlpha(0.45f)));
        hint.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(400, 34), new Vector2(0, 10));
        hint.RaycastTarget = false;
        // The markers stand 230 either side of the middle, which is 50 inside the edges of the
        // 560-wide pad.
        panel.moveMin = Marker(pad, "moveMin", -PadMarkerX);
        panel.moveMax = Marker(pad, "moveMax", PadMarkerX);

        var puck = UiKit.Rect(pad, "shoter", new Vector2(0.5f, 0.5f), new Vector2(66), new Vector2(0, 12));
        var ball = puck.AddComponent<Image>();
        ball.Color = Palette.Orange;
        ball.GradientBottom = Palette.OrangeDeep;
        // Half of the 66-unit size, which makes the square image a full circle.
        ball.CornerRadius = 33f;
        ball.ShadowColor = Color.FromHex("#00000066");
        ball.ShadowBlur = 14f;
        ball.ShadowOffset = new Vector2(0, 8);
        ball.RaycastTarget = false;
        var shine = UiKit.Rect(puck, "Shine", new Vector2(0.5f, 0.5f), new Vector2(24, 16), new Vector2(-10, -14)).AddComponent<Image>();
        shine.Color = Color.White.WithAlpha(0.6f);
        shine.CornerRadius = 8f;
        shine.RaycastTarget = false;
        // The ShotOn handlers do nothing until these two are set.
        panel.shooterTouch = pad;
        panel.shoter = puck;
        return pad;
    }

    private static Node Marker(Node pad, string name, float x)
    {
        // Placed at the same 12 units below the middle as the puck, so the puck travels level with
        // both markers.
        var marker = UiKit.Rect(pad, name, new Vector2(0.5f, 0.5f), new Vector2(8, 96), new Vector2(x, 12));
        var bar = marker.AddComponent<Image>();
        bar.Color = Palette.Gold;
        bar.GradientBottom = Palette.GoldDeep;
        bar.CornerRadius = 4f;
        bar.RaycastTarget = false;
        return marker;
    }

    // The social login row: the player's picture and name once signed in, else a login with its reward.
    private static void BuildLogin(Node parent, SettingPanel panel, float top)
    {
        var row = Row(parent, "loginItem", top, 80);
        UiKit.Panel(row, PanelStyle.Card);
        row.AddComponent<Button>().OnClick.AddListener(panel.LoginClick);
        var icon = UiKit.Rect(row, "icon", new Vector2(0f, 0.5f), new Vector2(56), new Vector2(16, 0)).AddComponent<Image>();
        icon.Color = Palette.BlueDeep;
        icon.CornerRadius = 28f;
        icon.RaycastTarget = false;
        panel.loginIcon = icon;
        // Signed out, the disc carries the stand-in figure; signed in, the picture covers both.
        UiKit.Icon(icon.Node, "person", IconKind.Person, 36, new Vector2(0.5f, 0.5f)).RaycastTarget = false;
        panel.loginText = Caption(row, LoginLabel, 88);
        // Widens the caption from its usual 170 to make room for a player's name. It then ends at
        // 88 + 300 = 388, short of the coin, which starts at 560 - 96 - 48 = 416.
        panel.loginText.Node.GetComponent<RectLayout>()!.SizeDelta = new Vector2(300, 50);
        panel.loginCoin = UiKit.Icon(row, "icon_coin", IconKind.Coin, 48, new Vector2(1f, 0.5f), new Vector2(-96, 0)).Node;
        // Built empty: the reward's amount has to be filled in before the row is shown.
        var num = UiKit.Text(row, "Text_num", "", TextStyle.Number, TextAnchor.MiddleLeft);
        num.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(1f, 0.5f), new Vector2(86, 50), new Vector2(-8, 0));
        panel.addCoinText = num;
        panel.loginItem = row;
        // The row starts hidden, so whoever fills it in must also switch it on.
        row.SetActive(false);
    }

    /// <summary>
    /// The two upper buttons are 270 wide with centres 145 either side of the middle, so they span
    /// the 560 of a row with 20 between them. Resume starts 134 below their top: their height of
    /// 110 and a gap of 24.
    /// </summary>
    private static void BuildPauseButtons(Node parent, SettingPanel panel, float top)
    {
        var restart = IconLabelButton(parent, "restartBtn", RestartLabel, ButtonStyle.Secondary, SettingIcons.Kind.Restart, new Vector2(270, 110), new Vector2(-145, top));
        restart.OnClick.AddListener(panel.RestartGame);
        var home = IconLabelButton(parent, "homeBtn", HomeLabel, ButtonStyle.Accent, SettingIcons.Kind.Home, new Vector2(270, 110), new Vector2(145, top));
        home.OnClick.AddListener(panel.GoHome);
        var resume = UiKit.Button(parent, "resumeBtn", ResumeLabel, ButtonStyle.Primary with { FontSize = 44f }, new Vector2(RowWidth, 120), new Vector2(0.5f, 0f), new Vector2(0, top + 134), IconKind.Play);
        resume.OnClick.AddListener(panel.CloseClick);
        resume.KeyboardDefault = true;
        panel.restartBtn = restart.Node;
        panel.homeBtn = home.Node;
        panel.resumeBtn = resume.Node;
    }

    // The kit's button with one of this screen's icons beside its label.
    private static Button IconLabelButton(Node parent, string name, string text, ButtonStyle style, SettingIcons.Kind icon, Vector2 size, Vector2 position)
    {
        var button = UiKit.Button(parent, name, text, style, size, new Vector2(0.5f, 0f), position);
        // Relies on the node names inside the kit's button; if "Face/Content" or "Label" were
        // renamed there, this would fail on a null.
        var content = button.Node.Find("Face/Content")!;
        var label = content.Find("Label")!.GetComponent<Label>()!;
        const float gap = 10f;
        var iconSize = style.FontSize * 1.3f;
        // The label is measured once, with 4 units to spare. Changing its text later would leave
        // the pair off centre.
        var labelWidth = label.PreferredWidth + 4;
        // Icon, gap and label are centred as one group, so each moves by half of what the other
        // takes up. With an icon of 52 and a label of 120, the label's centre goes to 31 and the
        // icon's to -65: the icon covers -91 to -39, the label -29 to 91.
        label.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(labelWidth, size.Y), new Vector2((iconSize + gap) * 0.5f, 0));
        var img = UiKit.Rect(content, "Icon", new Vector2(0.5f, 0.5f), new Vector2(iconSize), new Vector2(-(labelWidth + gap) * 0.5f, 0)).AddComponent<Image>();
        img.Sprite = SettingIcons.Get(icon);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return button;
    }
}
