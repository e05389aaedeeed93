/*
 * Builds the revive panel's node tree in code and hands the parts that change later to the panel's
 * fields. Build runs once per tree: it adds the RevivePanel component, wires the taps to its click
 * handlers, then lets BuildCoinCounter and BuildRing fill in coinText, fillImage and timeText.
 * Texts and fills set here are only starting values, because RefreshUI rewrites them at each
 * showing and Update drives the ring from there. Pulse runs later, called by ShowTime when the
 * displayed second changes.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class RevivePanel
{
    /// <summary>
    /// Also the base of the vertical layout: the pitch and both offer buttons are offset from it,
    /// so a larger ring pushes them down inside a dialog of fixed height.
    /// </summary>
    public const float RingSize = 250f;
    public const float RingWidth = 26f;
    public const string Title = "Continue?";
    public const string Pitch = "Pick up right where you fell!";
    public const string VideoLabel = "Free";
    public const string DeclineLabel = "No, thanks";

    /// <summary>
    /// Half the height also places the decline link: 375 + 30 + 70 puts it 475 below the centre, so
    /// it follows a change of height.
    /// </summary>
    private static readonly Vector2 DialogSize = new(600, 750);

    /// <summary>The ring's colour while there is time, and in the last two seconds.</summary>
    public static readonly Color RingCalm = Palette.Orange;
    public static readonly Color RingHurry = Palette.Red;

    /// <summary>The "UIPanel/RevivePanel" template: the coin counter, a dialog with the countdown ring and the two offers, and the decline link under it.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.REVIVE], parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, Title, DialogSize);
        var panel = root.AddComponent<RevivePanel>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        // The backdrop and the dialog body take the taps that hurry the countdown; buttons keep their own.
        dialog.Root.AddComponent<TapSurface>().OnTap.AddListener(panel.TouchClick);
        // The dialog's own close control and button row stay hidden, so the player leaves through
        // the handlers wired below, which post the run's outcome.
        dialog.Close.Node.SetActive(false);
        dialog.Buttons.SetActive(false);
        dialog.Content.GetComponent<RectLayout>()!.Stretch(40, 96, 40, 44);

        BuildCoinCounter(dialog.Root, panel);
        BuildRing(dialog.Content, panel);

        var pitch = UiKit.Text(dialog.Content, "Pitch", Pitch, TextStyle.Body);
        pitch.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(500, 48), new Vector2(0, RingSize + 40));

        var coin = UiKit.Button(dialog.Content, "CoinBtn", PriceText, ButtonStyle.Accent with { FontSize = 42f }, new Vector2(460, 116), new Vector2(0.5f, 0f), new Vector2(0, RingSize + 112), IconKind.Coin);
        coin.OnClick.AddListener(panel.CoinBtnClick);
        // The path must match the tree UiKit.Button builds; if it finds nothing, this line throws.
        // RefreshUI writes the price through this label.
        panel.revivecoinText = coin.Node.Find("Face/Content/Label")!.GetComponent<Label>();

        var video = UiKit.Button(dialog.Content, "VideoBtn", VideoLabel, ButtonStyle.Primary with { FontSize = 42f }, new Vector2(460, 116), new Vector2(0.5f, 0f), new Vector2(0, RingSize + 250), IconKind.Play);
        video.OnClick.AddListener(panel.VideoBtnClic);

        // Under the dialog, on the backdrop: a plain link, so that it reads as the way out and not as an offer.
        var decline = UiKit.Rect(dialog.Root, "CancelText", new Vector2(0.5f, 0.5f), new Vector2(360, 84), new Vector2(0, DialogSize.Y * 0.5f + 30 + 70));
        // An invisible image over the whole 360 by 84 area, so that a tap beside the letters can
        // still count.
        var hit = decline.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var link = UiKit.Text(decline, "Text", DeclineLabel, new TextStyle(38f, true, Color.White, Color.FromHex("#00000080")));
        // Measured from the finished link text, so it must come after it and follows a change of
        // wording.
        var underline = UiKit.Rect(decline, "Underline", new Vector2(0.5f, 1f), new Vector2(link.PreferredWidth, 4), new Vector2(0, -14));
        var bar = underline.AddComponent<Image>();
        bar.Color = Color.White.WithAlpha(0.7f);
        bar.CornerRadius = 2f;
        bar.RaycastTarget = false;
        var declineButton = decline.AddComponent<Button>();
        declineButton.Target = link;
        declineButton.PressedScale = 0.95f;
        declineButton.OnClick.AddListener(panel.CancelClick);
        panel.cancelText = decline;
        // Update shows it once the countdown has run out, and RefreshUI hides it again for the
        // next showing.
        decline.SetActive(false);
        return root;
    }

    private static void BuildCoinCounter(Node parent, RevivePanel panel)
    {
        var pill = UiKit.Rect(parent, "Coins", new Vector2(0f, 0f), new Vector2(250, 68), new Vector2(28, 36));
        UiKit.Panel(pill, PanelStyle.Pill).RaycastTarget = false;
        UiKit.Icon(pill, "Icon", IconKind.Coin, 64, new Vector2(0, 0.5f), new Vector2(2, 0));
        var value = UiKit.Text(pill, "Value", "0", TextStyle.Hud, TextAnchor.MiddleLeft);
        value.Node.GetComponent<RectLayout>()!.Stretch(78, 0, 12, 0);
        panel.coinText = value;
    }

    // A ring is a radial pie under a disc of the dialog's colour; the seconds sit on the disc.
    private static void BuildRing(Node parent, RevivePanel panel)
    {
        var ring = UiKit.Rect(parent, "Ring", new Vector2(0.5f, 0f), new Vector2(RingSize), new Vector2(0, 14));
        var track = ring.AddComponent<Image>();
        track.Color = Palette.Well;
        track.CornerRadius = RingSize * 0.5f;
        track.ShadowColor = Palette.Shadow.WithAlpha(0.25f);
        track.ShadowBlur = 14f;
        track.ShadowOffset = new Vector2(0, 6);
        track.RaycastTarget = false;

        var fill = UiKit.Fill(ring, "Fill").AddComponent<Image>();
        fill.Color = RingCalm;
        fill.GradientBottom = Palette.OrangeDeep;
        fill.CornerRadius = RingSize * 0.5f;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.LeftOrTop;
        fill.FillClockwise = false;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        panel.fillImage = fill;

        // The disc leaves a band of RingWidth on each side: 250 - 2 * 26 = 198. It is added after
        // the fill so that it covers the pie's middle.
        var discSize = RingSize - 2 * RingWidth;
        var disc = UiKit.Rect(ring, "Disc", new Vector2(0.5f, 0.5f), new Vector2(discSize)).AddComponent<Image>();
        disc.Color = Palette.Paper;
        disc.GradientBottom = Palette.PaperShade;
        disc.CornerRadius = discSize * 0.5f;
        disc.RaycastTarget = false;

        UiKit.Icon(disc.Node, "Heart", IconKind.Heart, 54, new Vector2(0.5f, 0f), new Vector2(0, 22));
        var time = UiKit.Text(disc.Node, "TimeText", "5", new TextStyle(92f, true, Palette.Ink));
        time.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(discSize, 110), new Vector2(0, 22));
        panel.timeText = time;
    }

    /// <summary>
    /// ShowTime calls this before it assigns the new text, with reviveTime already lowered. The
    /// ring changes colour only here, so a new showing gets its calm colour back through the text
    /// change when the countdown restarts.
    /// </summary>
    private void Pulse(Node node)
    {
        // Taps can change the number again within the 0.28 seconds, so the running tween is
        // stopped before the scale is reset.
        node.KillTweens();
        node.LocalScale = new Vector3(1.22f);
        node.ScaleTo(1f, 0.28f).SetEase(Ease.BackOut).SetLink(this);
        if (fillImage is not null)
        {
            // The limit matches the label's rounding: 2.6 shows as 3 and stays calm, while 2.4
            // shows as 2 and hurries.
            var hurry = reviveTime < 2.5f;
            fillImage.Color = hurry ? RingHurry : RingCalm;
            fillImage.GradientBottom = hurry ? Palette.RedDeep : Palette.OrangeDeep;
        }
    }
}
