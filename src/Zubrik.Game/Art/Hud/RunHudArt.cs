/*
 * Assembles the in-run interface as one tree of named nodes under the canvas and returns the
 * pieces that change during play in a RunHudParts. Build keeps no state of its own and only sets
 * the starting look: empty bars, dark stars, the first fever images and a hidden countdown.
 * Updating them afterwards is up to the holder of the returned parts. Anchors run from 0 at the
 * top to 1 at the bottom, so elements near the lower edge have negative vertical offsets.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>Builds the in-run interface: score, star places, fever meter, progress, pause, hints and counters.</summary>
public static class RunHudArt
{
    public const string TemplateName = "Hud/RunHud";

    public static RunHudParts Build(Node canvas, GameResources res)
    {
        var root = UiKit.Fill(canvas, "GameUI");

        // A shade under the top of the interface keeps the white score and icons readable over a bright sky or sun.
        var band = UiKit.Rect(root, GameManager.HudBandName, new Vector2(0.5f, 0f), new Vector2(1600, 440), Vector2.Zero).AddComponent<Image>();
        // The shade reaches over the pause button's area, so it must not catch touches; its alpha
        // runs down to zero, leaving no visible lower edge.
        band.Color = Color.FromHex("#0A0820E8"); band.GradientBottom = Color.FromHex("#0A082000"); band.RaycastTarget = false;

        var progressBack = UiKit.Rect(root, "Progress", new Vector2(0.5f, 0f), new Vector2(560, 14), new Vector2(0, 34));
        var back = progressBack.AddComponent<Image>();
        back.Color = Color.FromHex("#FFFFFF30"); back.CornerRadius = 7;
        var fill = UiKit.Fill(progressBack, "Fill").AddComponent<Image>();
        fill.Color = Palette.Energy; fill.GradientBottom = Palette.EnergyDeep; fill.CornerRadius = 7;
        // Starts empty; progress is shown by raising FillAmount from 0 towards 1, not by resizing
        // the node.
        fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 0;

        var pause = UiKit.IconButton(root, "Pause", IconKind.Pause, ButtonStyle.Quiet, 84, new Vector2(0f, 0f), new Vector2(24, 62));
        // The bars are painted white: on the paper-white button they take the ink colour to read.
        if (pause.Node.Find("Face/Content/Icon")?.GetComponent<Image>() is { } bars) bars.Color = Palette.Ink;

        var score = UiKit.Text(root, "Score", "0", new TextStyle(86f, true, Color.White, Color.FromHex("#000000C0")));
        score.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(420, 110), new Vector2(0, 70));

        var starsRow = UiKit.Rect(root, "Stars", new Vector2(0.5f, 0f), new Vector2(240, 64), new Vector2(0, 176));
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -72, 0 and 72, leaving gaps of 14 between stars 58 wide.
            var s = UiKit.Rect(starsRow, $"Star{i + 1}", new Vector2(0.5f, 0.5f), new Vector2(58, 58), new Vector2((i - 1) * 72, 0)).AddComponent<Image>();
            s.Sprite = res.starDarkSprite; s.RaycastTarget = false;
            stars[i] = s;
        }

        var meter = UiKit.Rect(root, "Fever", new Vector2(0.5f, 1f), new Vector2(480, 44), new Vector2(0, -80));
        var glow = UiKit.Fill(meter, "Glow", -18).AddComponent<Image>();
        // The meter takes its starting images from entry 0, so feverImages must hold at least one
        // entry when Build runs.
        glow.Sprite = res.feverImages[0].bg; glow.RaycastTarget = false;
        var frame = meter.AddComponent<Image>();
        frame.Color = Color.FromHex("#0F1230C0"); frame.CornerRadius = 22; frame.OutlineWidth = 3; frame.OutlineColor = Color.FromHex("#FFFFFF50");
        var feverFill = UiKit.Fill(meter, "Fill", 6).AddComponent<Image>();
        // With 6 taken off each side of the 44-high meter the fill is 32 high, so a radius of 16
        // gives it fully rounded ends like the frame's 22.
        feverFill.Sprite = res.feverImages[0].progressBar; feverFill.CornerRadius = 16;
        feverFill.FillMethod = FillMethod.Horizontal; feverFill.FillAmount = 0;
        // The ornaments are handed out as materials, not images: MaterialImage copies the main
        // texture to the image on waking and again every LateUpdate, so setting a new texture on
        // the material is enough to change what is shown. Each side has its own material.
        var ornaments = new Material[2];
        for (var i = 0; i < 2; i++)
        {
            // The index doubles as the horizontal anchor, placing the first ornament on the
            // meter's left end and the second on its right.
            var o = UiKit.Rect(meter, i == 0 ? "OrnamentL" : "OrnamentR", new Vector2(i, 0.5f), new Vector2(70, 70));
            var img = o.AddComponent<Image>();
            img.RaycastTarget = false;
            var m = new Material($"FeverOrnament{i}");
            m.SetTexture(Material.MainTex, res.feverImages[0].collect);
            o.AddComponent<MaterialImage>().Material = m;
            ornaments[i] = m;
        }
        var feverLabel = UiKit.Text(meter, "Label", "FEVER", new TextStyle(26f, true, Color.White, Color.FromHex("#000000C0")));
        feverLabel.Node.GetComponent<RectLayout>()!.Stretch();

        var hint = UiKit.Rect(root, "StartHint", new Vector2(0.5f, 0.72f), new Vector2(520, 120));
        var hintBack = hint.AddComponent<Image>();
        hintBack.Color = Color.FromHex("#0F1230A0"); hintBack.CornerRadius = 60;
        UiKit.Icon(hint, "Hand", IconKind.Play, 72, new Vector2(0f, 0.5f), new Vector2(30, 0));
        var hintText = UiKit.Text(hint, "Text", "Hold and drag to start", new TextStyle(34f, true, Color.White));
        hintText.Node.GetComponent<RectLayout>()!.Stretch(100, 0, 20, 0);
        // Pulse writes this node's scale every frame, so any other scale set on the hint is
        // overwritten while it is active.
        hint.AddComponent<Pulse>();

        var countdown = UiKit.Text(root, "Countdown", "3", new TextStyle(200f, true, Palette.Gold, Color.FromHex("#2A157090")));
        countdown.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.45f), new Vector2(300, 260));
        // Built inactive, so the placeholder "3" is not seen until the countdown is switched on.
        countdown.Node.SetActive(false);

        var bonus = UiKit.Rect(root, "BonusCoins", new Vector2(1f, 0f), new Vector2(190, 64), new Vector2(-24, 70));
        UiKit.Panel(bonus, PanelStyle.Pill);
        UiKit.Icon(bonus, "Icon", IconKind.Coin, 58, new Vector2(0, 0.5f), new Vector2(4, 0));
        var bonusText = UiKit.Text(bonus, "Value", "0", TextStyle.Hud, TextAnchor.MiddleLeft);
        // The 72 on the left clears the coin icon, which ends at 62.
        bonusText.Node.GetComponent<RectLayout>()!.Stretch(72, 0, 12, 0);

        var skin = UiKit.IconButton(root, "Skin", IconKind.Star, ButtonStyle.Accent, 84, new Vector2(1f, 1f), new Vector2(-24, -150));

        // Arguments go by position, and several neighbours share a type: swapping feverFill and
        // glow, or hint and countdown, would still compile.
        return new RunHudParts(root, score, stars, feverFill, glow, ornaments, fill, pause, hint, countdown, bonus, bonusText, skin.Node);
    }
}
