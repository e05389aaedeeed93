/*
 * Assembles the whole dialog as one tree of nodes, with rows at fixed distances from its top.
 * Build makes the frame in its menu form, then calls a builder per row; these store on the panel
 * the nodes that its handlers and display methods use later. The same tree also carries the pause
 * buttons, so both uses of the dialog share it. Bar draws a slider and Touchable makes its area
 * respond: the Slider only shows a value, while BarTouch sends touches and keys to the panel's
 * handlers.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class SettingPanel
{
    public const string MenuTitle = "Settings";
    public const string PauseTitle = "Paused";
    public const string MusicLabel = "Music";
    public const string SoundsLabel = "Sounds";
    public const string VibrationLabel = "Vibration";
    public const string QualityLabel = "Quality";
    public const string SensitivityLabel = "Sensitivity";
    public const string PadHint = "Drag to try it";
    public const string RestartLabel = "Restart";
    public const string HomeLabel = "Home";
    public const string ResumeLabel = "Resume";
    public const string LowLabel = "Low";
    public const string HighLabel = "High";

    public const float DialogWidth = 640f;
    public const float MenuHeight = 850f + AccessRowSpace + TimingRowGrowth;
    /// <summary>
    /// Comes to 1010 + 116 = 1126. The resume button ends at 828 + 134 + 120 = 1082, which leaves
    /// 44 below it; moving the pause buttons means changing this as well.
    /// </summary>
    public const float PauseHeight = 1010f + AccessRowSpace;

    private const float CloseOverhang = 24f;

    /// <summary>The banner's height on the 720-wide canvas, kept free below the dialog.</summary>
    public static readonly float BannerRoom = AdSize.GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(720).Height;
    /// <summary>
    /// Leaves 40 free on either side of the 640-wide dialog. The tiles, the sensitivity bar and the
    /// resume button take their widths from it.
    /// </summary>
    public const float RowWidth = 560f;
    public const float PadMarkerX = 230f;

    /// <summary>
    /// White is for the label that lies on the violet knob, the muted ink for the one on the pale
    /// well.
    /// </summary>
    private static readonly Color QualityPicked = Color.White;
    private static readonly Color QualityIdle = Palette.InkMuted;

    /// <summary>The "UIPanel/SetPanel" template: one dialog with the slider rows, the quality switch, the sensitivity bar and its pad, and the pause buttons.</summary>
    public static Node Build(Node? parent)
    {
        var (root, dialog, panel) = PanelDialog.Build<SettingPanel>(parent, UIType.SETTING, MenuTitle, new Vector2(DialogWidth, MenuHeight), p => p.CloseClick);
        // The menu's dialog is the tallest of all: it keeps clear of the banner under the menu (and shrinks to fit above it).
        root.GetComponent<RectLayout>()!.Stretch(bottom: BannerRoom);
        // Room for the close button riding over the corner, so a shrunk dialog keeps it on screen too.
        dialog.Panel.GetComponent<RectLayout>()!.ShrinkMargin = CloseOverhang;
        // Kept so that the title can change after building, as the dialog is always built with the
        // menu's.
        panel.titleText = dialog.Title;
        // The rows hang directly on the dialog's panel, so the frame's own button row and content
        // area are switched off.
        dialog.Buttons.SetActive(false);
        dialog.Content.SetActive(false);
        var body = dialog.Panel;

        (panel.bgmTouch, panel.bgmSlider, panel.bgmValueText) = SliderRow(body, "bgm", SettingIcons.Kind.Music, MusicLabel, 100, Palette.Violet, Palette.VioletDeep, panel.BgmOnBeginDrag, panel.BgmOnDrag);
        (panel.soundTouch, panel.soundSlider, panel.soundValueText) = SliderRow(body, "sound", SettingIcons.Kind.Sound, SoundsLabel, 196, Palette.Blue, Palette.BlueDeep, panel.SoundOnBeginDrag, panel.SoundOnDrag);
        (panel.vibrTouch, panel.shakeSlider, panel.shakeValueText) = SliderRow(body, "vibr", SettingIcons.Kind.Vibration, VibrationLabel, 292, Palette.Orange, Palette.OrangeDeep, panel.VibrOnBeginDrag, panel.VibrOnDrag);
        // The four rows of 88 stand 96 apart, at 100, 196, 292 and 388, so 8 lies between them and
        // the last ends at 476. Sensitivity then covers 512 to 622, the pad 632 to 802 and the
        // accessibility row 818 to 922. Changing one height means moving what follows by hand.
        BuildQuality(body, panel, 388);
        // The slots have a fixed order, with sensitivity first, then the pad, then the
        // accessibility row; code that reads fixItems by index depends on it.
        panel.fixItems[0] = BuildSensitivity(body, panel, 512);
        panel.fixItems[1] = BuildPad(body, panel, 632);
        panel.fixItems[2] = BuildAccess(body, panel, AccessRowTop);
        BuildTiming(body, panel, TimingRowTop);
        BuildLogin(body, panel, LoginRowTop);
        BuildPauseButtons(body, panel, 712 + AccessRowSpace);
        return root;
    }

    /// <summary>
    /// Anchored to the middle of the parent's top edge, so top counts downward from there and the
    /// row stays centred whatever the dialog's width.
    /// </summary>
    private static Node Row(Node parent, string name, float top, float height) =>
        UiKit.Rect(parent, name, new Vector2(0.5f, 0f), new Vector2(RowWidth, height), new Vector2(0, top));

    /// <summary>
    /// Placed at the row's left edge, halfway down. At 64 it leaves 12 above and below in a row of
    /// 88, and the captions at 80 start 16 to its right.
    /// </summary>
    private static Image RowIcon(Node row, SettingIcons.Kind kind, float size = 64)
    {
        var n = UiKit.Rect(row, "icon", new Vector2(0f, 0.5f), new Vector2(size));
        var img = n.AddComponent<Image>();
        img.Sprite = SettingIcons.Get(kind);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The box is 170 wide; callers with longer texts, such as the login row and the sensitivity
    /// head, replace its SizeDelta afterwards.
    /// </summary>
    private static Label Caption(Node row, string text, float left)
    {
        var label = UiKit.Text(row, "Text", text, TextStyle.Heading with { FontSize = 32f }, TextAnchor.MiddleLeft);
        label.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(170, 50), new Vector2(left, 0));
        return label;
    }

    /// <summary>
    /// Builds an icon, a caption, a bar and a percent text, and returns the three parts the panel
    /// needs later. The name is a prefix: "bgm" gives bgmItem, bgmTouch and bgmSlider.
    /// </summary>
    private static (Node Touch, Slider Slider, Label Value) SliderRow(Node parent, string name, SettingIcons.Kind icon, string caption, float top,
        Color fillTop, Color fillBottom, Action<PointerEventData> begin, Action<PointerEventData> drag)
    {
        var row = Row(parent, name + "Item", top, 88);
        RowIcon(row, icon);
        Caption(row, caption, 80);
        // The touch area runs from 222 to 472 and the value text from 480 to 560, so a finger at
        // the bar's end does not cover the number.
        var touch = UiKit.Rect(row, name + "Touch", new Vector2(0f, 0.5f), new Vector2(250, 88), new Vector2(222, 0));
        var (slider, _) = Bar(touch, name + "Slider", fillTop, fillBottom, 44, 20);
        Touchable(touch, begin, drag);
        // Starts empty; ShowPercents writes the number.
        var value = UiKit.Text(row, "Value", "", TextStyle.Number with { FontSize = 30f }, TextAnchor.MiddleRight);
        value.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(1f, 0.5f), new Vector2(80, 50));
        return (touch, slider, value);
    }

    /// <summary>
    /// Makes a node react to touches, and to keys if a Bar lies inside it. BarTouch looks the
    /// Slider up when it is needed, so this may be called before or after Bar. A key press reaches
    /// begin as a made-up pointer event, so begin must do the whole job of setting a value.
    /// </summary>
    internal static void Touchable(Node touch, Action<PointerEventData> begin, Action<PointerEventData> drag)
    {
        // Invisible but hit: the whole row height takes the finger, not just the thin track.
        var hit = touch.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var t = touch.AddComponent<BarTouch>();
        t.Begin = begin;
        t.Drag = drag;
    }

    // A rounded track with a gradient fill up to the value and a round handle on it.
    internal static (Slider Slider, Node Handle) Bar(Node touch, string name, Color fillTop, Color fillBottom, float handleSize, float height)
    {
        var trackNode = new Node(name, touch);
        var tr = trackNode.AddComponent<RectLayout>();
        // The anchors stretch the track across the full width of the touch area, with nothing
        // added by SizeDelta.X, so a place on the touch area is the same share of the track.
        // BarValue measures the former and relies on this.
        tr.AnchorMin = new Vector2(0, 0.5f);
        tr.AnchorMax = new Vector2(1, 0.5f);
        tr.SizeDelta = new Vector2(0, height);
        var track = trackNode.AddComponent<Image>();
        track.Color = Palette.Well;
        track.GradientBottom = Palette.PaperShade;
        // Half the height gives fully round ends.
        track.CornerRadius = height * 0.5f;
        track.OutlineColor = Color.FromHex("#C9D0E6");
        track.OutlineWidth = 2f;
        track.RaycastTarget = false;

        var fillNode = new Node("Fill", trackNode);
        var fr = fillNode.AddComponent<RectLayout>();
        fr.AnchorMin = Vector2.Zero;
        fr.AnchorMax = Vector2.One;
        // With the pivot on the left, a change of width leaves the fill's left edge in place.
        fr.Pivot = new Vector2(0, 0.5f);
        fr.SizeDelta = Vector2.Zero;
        var fill = fillNode.AddComponent<Image>();
        fill.Color = fillTop;
        fill.GradientBottom = fillBottom;
        fill.CornerRadius = height * 0.5f;
        fill.RaycastTarget = false;

        var handleNode = new Node("Handle", trackNode);
        var hr = handleNode.AddComponent<RectLayout>();
        hr.AnchorMin = hr.AnchorMax = new Vector2(0, 0.5f);
        // The handle's centre marks the value, so at the far left half of it hangs over the
        // track's end.
        hr.Pivot = new Vector2(0.5f, 0.5f);
        hr.SizeDelta = new Vector2(handleSize);
        var knob = handleNode.AddComponent<Image>();
        knob.Color = Palette.Paper;
        knob.GradientBottom = Palette.PaperShade;
        knob.CornerRadius = handleSize * 0.5f;
        knob.ShadowColor = Palette.Shadow;
        knob.ShadowBlur = 10f;
        knob.ShadowOffset = new Vector2(0, 4);
        knob.OutlineColor = fillBottom;
        knob.OutlineWidth = 4f;
        knob.RaycastTarget = false;
        var dot = UiKit.Rect(handleNode, "Dot", new Vector2(0.5f, 0.5f), new Vector2(handleSize * 0.36f)).AddComponent<Image>();
        dot.Color = fillTop;
        dot.GradientBottom = fillBottom;
        dot.CornerRadius = handleSize * 0.18f;
        dot.RaycastTarget = false;

        var slider = trackNode.AddComponent<Slider>();
        // The slider takes no input of its own. BarTouch is the only way in, and a second one
        // would move the value past the handlers that store and apply it.
        slider.Interactable = false;
        slider.Fill = fr;
        slider.Handle = hr;
        return (slider, handleNode);
    }

    /// <summary>
    /// Builds a two-way switch: a knob that lies under one of two labels. A tap and the keyboard
    /// both end in SetQuality.
    /// </summary>
    private static void BuildQuality(Node parent, SettingPanel panel, float top)
    {
        var row = Row(parent, "qualityItem", top, 88);
        RowIcon(row, SettingIcons.Kind.Quality);
        Caption(row, QualityLabel, 80);
        var control = UiKit.Rect(row, "Switch", new Vector2(1f, 0.5f), new Vector2(172, 62));
        var well = UiKit.Panel(control, PanelStyle.Well with { CornerRadius = 31f });
        well.OutlineColor = Color.FromHex("#C9D0E6");
        well.OutlineWidth = 2f;
        // The knob starts on the High side whatever the stored level is, so the display has to be
        // brought in line after building. It is made before the labels so that the words are drawn
        // over it.
        var knob = UiKit.Rect(control, "qualityIcon", new Vector2(0.5f, 0.5f), new Vector2(84, 54), new Vector2(QualityKnobX, 0));
        var face = knob.AddComponent<Image>();
        face.Color = Palette.Violet;
        face.GradientBottom = Palette.VioletDeep;
        face.CornerRadius = 27f;
        face.ShadowColor = Palette.Shadow;
        face.ShadowBlur = 8f;
        face.ShadowOffset = new Vector2(0, 3);
        face.RaycastTarget = false;
        panel.qualityLowText = SwitchLabel(control, "Low", LowLabel, -QualityKnobX);
        panel.qualityHighText = SwitchLabel(control, "High", HighLabel, QualityKnobX);
        var button = control.AddComponent<Button>();
        button.Target = well;
        button.PressedScale = 0.96f;
        button.OnClick.AddListener(panel.SetQuality);
        var keys = control.AddComponent<KeySwitch>();
        // Reads the level at the time of asking, so the keys go by the current state even after a
        // tap has changed it.
        keys.IsOn = static () => GameQuality.Level == QualityLevel.High;
        keys.Flip = panel.SetQuality;
        panel.qualityItem = row;
        panel.qualityIcon = knob;
    }

    /// <summary>
    /// Has the knob's size, 84 by 54, and the same offset from the middle, so the word sits centred
    /// on the knob when it is on that side. Both labels start in the idle colour.
    /// </summary>
    private static Label SwitchLabel(Node control, string name, string text, float x)
    {
        var label = UiKit.Text(control, name, text, new TextStyle(28f, true, QualityIdle));
        label.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(84, 54), new Vector2(x, 0));
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Has two levels, unlike the slider rows: a 64-high head with icon, caption and value, and
    /// below it a bar across nearly the whole row, for finer control.
    /// </summary>
    private static Node BuildSensitivity(Node parent, SettingPanel panel, float top)
    {
        var row = Row(parent, "sensiItem", top, 110);
        var head = UiKit.Rect(row, "Head", new Vector2(0.5f, 0f), new Vector2(RowWidth, 64));
        RowIcon(head, SettingIcons.Kind.Sensitivity);
        Caption(head, SensitivityLabel, 80).Node.GetComponent<RectLayout>()!.SizeDelta = new Vector2(260, 50);
        var pill = UiKit.Rect(head, "ValuePill", new Vector2(1f, 0.5f), new Vector2(104, 50));
        UiKit.Panel(pill, PanelStyle.Well with { CornerRadius = 25f }).RaycastTarget = false;
        // Uses the two decimals that ShowSensitivity writes; the zero stands only until that has
        // run.
        panel.sensitivityText = UiKit.Text(pill, "sensitivityText", "0.00", TextStyle.Number with { FontSize = 30f });

        // The area is 520 wide, with 20 left free at each side because the 48-wide handle sticks
        // out past the track's ends.
        var touch = UiKit.Rect(row, "sensiTouch", new Vector2(0.5f, 0f), new Vector2(RowWidth - 40, 56), new Vector2(0, 62));
        var (slider, handle) = Bar(touch, "sensiBar", Palette.Green, Palette.GreenDeep, 48, 22);
        handle.Name = "sensitivityBtn";
        Touchable(touch, panel.SensiOnBeginDrag, panel.SensiOnDrag);
        // SensiOnDrag ignores touches until this is set, and measures them against this node.
        panel.sensiTouch = touch;
        panel.sensiSlider = slider;
        panel.sensitivityBtn = handle;
        return row;
    }
}
