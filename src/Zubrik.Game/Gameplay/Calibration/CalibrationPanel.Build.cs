/*
 * Builds the calibration dialog's node tree: the shared dialog shell, then four overlapping pages,
 * each filled by its own builder. The builders store the widgets that change later in the panel's
 * fields and wire buttons straight to the panel's handlers, so nothing is looked up by name
 * afterwards. Build leaves the pages as created; Show activates the one for the current stage,
 * sets its title and resizes the frame with HeightOf. Positions are fixed numbers counted from the
 * page's top, so moving or enlarging a widget may call for a new page height too.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class CalibrationPanel
{
    public const string Title = "Timing";
    public const string TapTitle = "Tap test";
    public const string ResultTitle = "Your timing";
    public const string VisualTitle = "Flash test";
    public const string IntroText = "Make every landing match what you hear.";
    public const string TapCardText = "Tap or press a key on each click. Measures sound delay and input lag together.";
    public const string VisualCardText = "Slide until flash and click feel together. Measures sound delay alone.";
    public const string TapButton = "Start";
    public const string VisualButton = "Line up";
    public const string OffsetCaption = "Audio offset";
    public const string TapHeading = "Tap on every click";
    public const string TapHint = "Tap the pad or press a key";
    /// <summary>
    /// Stands in the ring until the first click; ShowBeat then counts down the count-in and ends on
    /// TapNowText.
    /// </summary>
    public const string CountInText = "Listen…";
    public const string TapNowText = "TAP";
    /// <summary>
    /// Shown for any refusal other than BetweenBeats, which has its own text below.
    /// </summary>
    public const string NotEnoughText = "Not enough steady taps — try again";
    public const string BetweenBeatsText = "Your taps fell between the clicks — try again";
    /// <summary>
    /// The count-in length is written out as a word here, so it must be kept in step with
    /// Metronome.CountInBeats by hand.
    /// </summary>
    public const string RefusedHint = "Four clicks count in, then tap with each click until the end.";
    public const string VisualHint = "Slide until the flash and the click land together";
    public const string VisualKeysHint = "Left and right keys fine-tune";
    /// <summary>
    /// The flash runs on the clock plus the offset, so a larger offset brings it forward: at +40 ms
    /// it lights when the clock is still 40 ms short of the click. Lower offsets therefore mean
    /// "later" and higher ones "earlier".
    /// </summary>
    public const string LaterLabel = "Flash later";
    public const string EarlierLabel = "Flash earlier";
    public const string ApplyLabel = "Apply";
    public const string RetryLabel = "Retry";
    public const string BackLabel = "Back";
    /// <summary>
    /// StartTrack shows this as a tip when it gets no clip, then returns to the intro instead of
    /// leaving a silent test open.
    /// </summary>
    public const string NoClickText = "The click track could not be played.";

    public const float DialogWidth = 640f;
    /// <summary>
    /// The shell is created at this height, which is also the flash test's; its buttons end at 746
    /// + 110 = 856.
    /// </summary>
    public const float DialogHeight = 900f;

    /// <summary>The dialog's height on each page: each is as tall as what it holds.</summary>
    public static float HeightOf(CalibrationStage stage) => stage switch
    {
        CalibrationStage.Intro => 850f,
        CalibrationStage.Tapping => 820f,
        CalibrationStage.Result => 710f,
        _ => DialogHeight,
    };
    /// <summary>
    /// Width of the page content; centred in the dialog it leaves (640 − 560) / 2 = 40 on each
    /// side.
    /// </summary>
    public const float Inner = 560f;

    /// <summary>
    /// These widget fields stay null until Build has run, which is why the code that updates them
    /// checks first.
    /// </summary>
    public Label? titleText, currentOffsetText;
    public Node? introPage, tapPage, resultPage, visualPage;
    public Node? beatRing;
    public Label? beatText, tapStatusText;
    /// <summary>
    /// One dot per measured beat, without the count-in: dot i belongs to click CountInBeats + i.
    /// While the array is empty, ShowBeat paints no dots and MarkTap ignores its taps.
    /// </summary>
    public Image[] beatDots = [];
    public Label? resultValueText, resultCaptionText, resultDetailText;
    public Node? applyBtn, retryBtn, resultBackBtn;
    public Image? flash;
    /// <summary>
    /// VisualOnDrag measures the pointer against this node, so it has to be the same node that
    /// receives the touches.
    /// </summary>
    public Node? visualTouch;
    public Slider? visualSlider;
    public Label? visualValueText;

    /// <summary>The "UIPanel/CalibrationPanel" template: one dialog with the intro, tap test, result and flash test pages.</summary>
    public static Node Build(Node? parent)
    {
        var (root, dialog, panel) = PanelDialog.Build<CalibrationPanel>(parent, UIType.CALIBRATION, Title, new Vector2(DialogWidth, DialogHeight), p => p.CloseClick);
        panel.titleText = dialog.Title;
        // The pages hang directly on the dialog's panel and bring their own buttons, so the
        // shell's button row and content area are switched off.
        dialog.Buttons.SetActive(false);
        dialog.Content.SetActive(false);

        panel.introPage = BuildIntro(Page(dialog.Panel, "introPage"), panel);
        panel.tapPage = BuildTapping(Page(dialog.Panel, "tapPage"), panel);
        panel.resultPage = BuildResult(Page(dialog.Panel, "resultPage"), panel);
        panel.visualPage = BuildVisual(Page(dialog.Panel, "visualPage"), panel);
        // Both tests read the keys themselves (taps, fine-tuning); the focus ring would take them too.
        panel.tapPage.AddComponent<KeyboardCapture>();
        panel.visualPage.AddComponent<KeyboardCapture>();
        return root;
    }

    /// <summary>
    /// Stretches the page over the whole panel. All four pages thus cover the same area, and Show
    /// has to keep just one of them active.
    /// </summary>
    private static Node Page(Node panel, string name)
    {
        var page = new Node(name, panel);
        page.AddComponent<RectLayout>().Stretch();
        return page;
    }

    /// <summary>
    /// Centres a box horizontally and puts its upper edge `top` units below the parent's; a larger
    /// value sits lower.
    /// </summary>
    private static Node At(Node parent, string name, float top, Vector2 size) =>
        UiKit.Rect(parent, name, new Vector2(0.5f, 0f), size, new Vector2(0, top));

    /// <summary>
    /// The box gets the given name and the label is its child "Text". The box's width decides where
    /// lines break, so `size` must suit the longest text the label will show.
    /// </summary>
    private static Label Wrapped(Node parent, string name, string text, float top, Vector2 size, TextStyle style)
    {
        var label = UiKit.Text(At(parent, name, top, size), "Text", text, style);
        label.Wrap = true;
        return label;
    }

    private static Node BuildIntro(Node page, CalibrationPanel panel)
    {
        Wrapped(page, "intro", IntroText, 104, new Vector2(Inner, 70), TextStyle.Body with { FontSize = 28f });
        // Cards are 226 high, so the first ends at 416 and the second starts 24 below it. Changing
        // the card height in ModeCard means moving the second card and the pill as well.
        ModeCard(page, "tapCard", 190, TapTitle, TapCardText, SettingIcons.Kind.Timing, TapButton, "tapTestBtn", ButtonStyle.Primary, panel.StartTapping);
        ModeCard(page, "flashCard", 440, VisualTitle, VisualCardText, SettingIcons.Kind.Flash, VisualButton, "flashTestBtn", ButtonStyle.Secondary, panel.StartVisual);

        var pill = At(page, "offsetPill", 700, new Vector2(Inner, 84));
        UiKit.Panel(pill, PanelStyle.Well with { CornerRadius = 42f }).RaycastTarget = false;
        var caption = UiKit.Text(pill, "Caption", OffsetCaption, TextStyle.Heading with { FontSize = 30f }, TextAnchor.MiddleLeft);
        // Caption and value get mirrored insets and opposite alignment: their boxes overlap in the
        // middle, but the texts start from opposite ends of the pill.
        caption.Node.GetComponent<RectLayout>()!.Stretch(34, 0, 200, 0);
        // The "0 ms" is only a starting text; ShowIntro writes the stored offset each time the
        // intro opens.
        panel.currentOffsetText = UiKit.Text(pill, "currentOffsetText", "0 ms", TextStyle.Number with { FontSize = 36f, Color = Palette.VioletDeep }, TextAnchor.MiddleRight);
        panel.currentOffsetText.Node.GetComponent<RectLayout>()!.Stretch(200, 0, 34, 0);
        return page;
    }

    // A card for one test: its badge, name, what it measures, and the button that starts it.
    private static void ModeCard(Node page, string name, float top, string title, string text, SettingIcons.Kind icon, string buttonText, string buttonName,
        ButtonStyle style, Action start)
    {
        var card = At(page, name, top, new Vector2(Inner, 226));
        UiKit.Panel(card, PanelStyle.Card);
        var badge = UiKit.Rect(card, "icon", new Vector2(0f, 0f), new Vector2(84), new Vector2(24, 26)).AddComponent<Image>();
        badge.Sprite = SettingIcons.Get(icon);
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        var heading = UiKit.Text(UiKit.Rect(card, "Title", new Vector2(0f, 0f), new Vector2(400, 50), new Vector2(126, 22)), "Text", title, TextStyle.Heading with { FontSize = 36f }, TextAnchor.MiddleLeft);
        heading.RaycastTarget = false;
        var body = UiKit.Text(UiKit.Rect(card, "Body", new Vector2(0f, 0f), new Vector2(410, 96), new Vector2(126, 70)), "Text", text, TextStyle.Body with { FontSize = 25f }, TextAnchor.UpperLeft);
        body.Wrap = true;
        // Anchored to the card's lower right corner, hence the negative offsets, which move the
        // button inwards.
        var button = UiKit.Button(card, buttonName, buttonText, style with { FontSize = 32f }, new Vector2(200, 74), new Vector2(1f, 1f), new Vector2(-22, -18));
        button.OnClick.AddListener(start);
    }
}
