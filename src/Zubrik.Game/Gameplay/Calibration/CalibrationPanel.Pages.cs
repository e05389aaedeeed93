/*
 * Lays out the tap test, result and flash test pages and hands the parts that change to the
 * panel's fields. Input goes from the pad to Tap and from the slider strip to VisualOnDrag; the
 * panel's Update then advances the test and repaints the ring, dots and flash through those
 * fields. The result page holds the widgets for both a measured and a refused test, and ShowResult
 * picks between them. Build calls each builder with the page it has to fill.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

// The tap test, its result and the flash test.
public sealed partial class CalibrationPanel
{
    /// <summary>
    /// Half of this is the ring's corner radius, which is what turns the square image into a
    /// circle; FlashSize works the same way for the disc.
    /// </summary>
    public const float RingSize = 250f;
    public const float FlashSize = 230f;
    /// <summary>
    /// Shared by the three result buttons; at 110 high they end at 640, inside that page's dialog
    /// height of 710.
    /// </summary>
    public const float ResultButtonsTop = 530f;

    private static Node BuildTapping(Node page, CalibrationPanel panel)
    {
        UiKit.Text(At(page, "heading", 100, new Vector2(Inner, 56)), "Text", TapHeading, TextStyle.Heading);
        UiKit.Text(At(page, "hint", 154, new Vector2(Inner, 40)), "Text", TapHint, TextStyle.Body with { FontSize = 26f });

        var pad = At(page, "tapPad", 212, new Vector2(Inner, 430));
        var well = pad.AddComponent<Image>();
        well.Color = Palette.NightLight;
        well.GradientBottom = Palette.Night;
        well.CornerRadius = 40f;
        well.ShadowColor = Color.FromHex("#0A0C2430");
        well.ShadowBlur = 12f;
        well.ShadowOffset = new Vector2(0, 5);
        var tap = pad.AddComponent<TapPad>();
        tap.Target = well;
        tap.Pressed = new ControlLook(new Color(0.86f, 0.86f, 0.95f));
        // A press is only counted here. TapStep stamps it with the clock's time at the next
        // update, so presses that arrive between two updates get the same time.
        tap.OnPress = panel.Tap;

        // The ring pulses on each click; the pad under it stays still so a script's tap can find it.
        var ring = UiKit.Rect(pad, "beatRing", new Vector2(0.5f, 0.5f), new Vector2(RingSize));
        var face = ring.AddComponent<Image>();
        face.Color = Palette.Violet;
        face.GradientBottom = Palette.VioletDeep;
        face.CornerRadius = RingSize / 2;
        face.OutlineColor = Color.White.WithAlpha(0.35f);
        face.OutlineWidth = 8f;
        face.ShadowColor = Palette.Violet.WithAlpha(0.5f);
        face.ShadowBlur = 36f;
        // The ring lies over the middle of the pad; as a raycast target it would take presses
        // meant for the pad.
        face.RaycastTarget = false;
        panel.beatRing = ring;
        // A child of the ring, so the text scales along with each pulse.
        panel.beatText = UiKit.Text(ring, "beatText", CountInText, new TextStyle(64f, true, Color.White, Palette.VioletDeep.WithAlpha(0.8f)));

        // Count-in clicks get no dot, since only the beats after them are marked.
        var measured = Metronome.Beats - Metronome.CountInBeats;
        const float dot = 22f, gap = 11f;
        // n dots have n − 1 gaps between them, hence the one gap taken off: 10 dots need 10 × 33 −
        // 11 = 319. Up to 17 dots (550) fit within Inner.
        var row = At(page, "beatDots", 672, new Vector2(measured * (dot + gap) - gap, dot));
        panel.beatDots = new Image[measured];
        for (var i = 0; i < measured; i++)
        {
            // Placed from the row's left edge in steps of 33, so dot 2 starts at 66. The colour is
            // left to ShowBeat, which StartTapping calls with −1 before the track starts.
            var d = UiKit.Rect(row, "dot" + i, new Vector2(0f, 0.5f), new Vector2(dot), new Vector2(i * (dot + gap), 0)).AddComponent<Image>();
            d.CornerRadius = dot / 2;
            d.RaycastTarget = false;
            panel.beatDots[i] = d;
        }
        panel.tapStatusText = UiKit.Text(At(page, "status", 712, new Vector2(Inner, 44)), "Text", "", TextStyle.Body with { FontSize = 28f });
        return page;
    }

    private static Node BuildResult(Node page, CalibrationPanel panel)
    {
        var pill = At(page, "valuePill", 120, new Vector2(Inner, 250));
        var well = pill.AddComponent<Image>();
        well.Color = Palette.NightLight;
        well.GradientBottom = Palette.Night;
        well.CornerRadius = 40f;
        well.RaycastTarget = false;
        panel.resultCaptionText = UiKit.Text(At(pill, "caption", 26, new Vector2(Inner - 40, 44)), "Text", OffsetCaption, new TextStyle(30f, true, Color.White.WithAlpha(0.7f)));
        panel.resultValueText = UiKit.Text(At(pill, "resultValue", 76, new Vector2(Inner - 40, 150)), "Text", "", new TextStyle(96f, true, Palette.Gold, Palette.GoldDeep.WithAlpha(0.5f)));
        // The same label shows either a short offset in large type or a whole refusal sentence,
        // and the sentence needs to wrap.
        panel.resultValueText.Wrap = true;
        panel.resultDetailText = Wrapped(page, "detail", "", 392, new Vector2(Inner - 20, 110), TextStyle.Body with { FontSize = 28f });

        // Centres at −145 and +145 with a width of 270 leave a gap of 20 and fill Inner exactly
        // (560).
        var apply = UiKit.Button(page, "applyBtn", ApplyLabel, ButtonStyle.Primary, new Vector2(270, 110), new Vector2(0.5f, 0f), new Vector2(145, ResultButtonsTop), IconKind.Check);
        apply.OnClick.AddListener(panel.ApplyClick);
        var retry = UiKit.Button(page, "retryBtn", RetryLabel, ButtonStyle.Secondary, new Vector2(270, 110), new Vector2(0.5f, 0f), new Vector2(-145, ResultButtonsTop));
        retry.OnClick.AddListener(panel.RetryClick);
        // Takes the same place as Apply. ShowResult activates one or the other, so the two must
        // never be shown together.
        var back = UiKit.Button(page, "resultBackBtn", BackLabel, ButtonStyle.Quiet, new Vector2(270, 110), new Vector2(0.5f, 0f), new Vector2(145, ResultButtonsTop));
        back.OnClick.AddListener(panel.BackClick);
        panel.applyBtn = apply.Node;
        panel.retryBtn = retry.Node;
        panel.resultBackBtn = back.Node;
        return page;
    }

    private static Node BuildVisual(Node page, CalibrationPanel panel)
    {
        Wrapped(page, "hint", VisualHint, 100, new Vector2(Inner, 80), TextStyle.Heading with { FontSize = 32f });

        var stage = At(page, "flashStage", 196, new Vector2(Inner, 300));
        var well = stage.AddComponent<Image>();
        well.Color = Palette.NightLight;
        well.GradientBottom = Palette.Night;
        well.CornerRadius = 40f;
        well.RaycastTarget = false;
        // Gets no fill or shadow colour here, because ShowFlash sets them in each frame of the
        // flash test.
        var disc = UiKit.Rect(stage, "flash", new Vector2(0.5f, 0.5f), new Vector2(FlashSize)).AddComponent<Image>();
        disc.CornerRadius = FlashSize / 2;
        disc.OutlineColor = Color.White.WithAlpha(0.25f);
        disc.OutlineWidth = 6f;
        disc.ShadowBlur = 56f;
        // Without an offset the blurred shadow spreads evenly and reads as a glow around the disc.
        disc.ShadowOffset = Vector2.Zero;
        disc.RaycastTarget = false;
        panel.flash = disc;

        var pill = At(page, "valuePill", 524, new Vector2(200, 60));
        UiKit.Panel(pill, PanelStyle.Well with { CornerRadius = 30f }).RaycastTarget = false;
        panel.visualValueText = UiKit.Text(pill, "visualValueText", "0 ms", TextStyle.Number with { FontSize = 34f, Color = Palette.VioletDeep });

        var touch = At(page, "visualTouch", 590, new Vector2(Inner - 40, 70));
        var (slider, _) = SettingPanel.Bar(touch, "visualBar", Palette.Violet, Palette.VioletDeep, 50, 22);
        // Both callbacks share one handler, which turns the position on the strip into an offset.
        // SetVisualOffset then moves the slider without notifying, so the bar follows the offset:
        // 0 ms puts it at 0.5, +125 ms at 0.75.
        SettingPanel.Touchable(touch, panel.VisualOnDrag, panel.VisualOnDrag);
        panel.visualTouch = touch;
        panel.visualSlider = slider;
        var ends = At(page, "ends", 660, new Vector2(Inner - 20, 36));
        // The labels follow the bar's direction, from −250 ms at the left end to +250 ms at the
        // right.
        UiKit.Text(ends, "later", LaterLabel, TextStyle.Body with { FontSize = 24f }, TextAnchor.MiddleLeft);
        UiKit.Text(ends, "earlier", EarlierLabel, TextStyle.Body with { FontSize = 24f }, TextAnchor.MiddleRight);
        UiKit.Text(At(page, "keys", 698, new Vector2(Inner, 34)), "Text", VisualKeysHint, TextStyle.Body with { FontSize = 22f, Color = Palette.InkMuted.WithAlpha(0.8f) });

        var back = UiKit.Button(page, "visualBackBtn", BackLabel, ButtonStyle.Quiet, new Vector2(270, 110), new Vector2(0.5f, 0f), new Vector2(-145, 746));
        back.OnClick.AddListener(panel.BackClick);
        var apply = UiKit.Button(page, "visualApplyBtn", ApplyLabel, ButtonStyle.Primary, new Vector2(270, 110), new Vector2(0.5f, 0f), new Vector2(145, 746), IconKind.Check);
        // ApplyClick also serves the result page and chooses the value by stage: here the slider's
        // offset, there the estimate's. Enter reaches it through VisualStep.
        apply.OnClick.AddListener(panel.ApplyClick);
        return page;
    }
}
