/*
 * Builds short interface effects from layout nodes, images and text, each timed by a clip that
 * computes its pose from the clip time. Judgement pop-ups are created directly under a parent and
 * returned as a player, so the caller replays "play" for each judgement. The finger sparkle,
 * flying coin and endless banner are instead registered by name in the resource store, which needs
 * RegisterTemplates to run before they are requested. The banner starts its own clip; the flying
 * coin has no motion of its own.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>Interface effects: judgement pop-ups, the finger sparkle, the flying coin, the endless banner.</summary>
public static class UiEffectArt
{
    public const string TapStar = EffectNames.TapStar;
    public const string FlyingCoin = EffectNames.FlyingCoin;
    public const string EndlessBanner = EffectNames.EndlessBanner;

    /// <summary>A judgement pop-up ("PERFECT", "COOL") that scales in, rises and fades in its clip "play".</summary>
    public static AnimationPlayer JudgementPopup(Node parent, string name, string text, Color top, Color glow) =>
        JudgementPopup(parent, name, text, top, glow, null);

    /// <summary>
    /// A judgement pop-up with its colour-blind-safe look: <paramref name="safe"/> gives the safe
    /// colour, glow and the mark drawn beside the word.
    /// </summary>
    public static AnimationPlayer JudgementPopup(Node parent, string name, string text, Color top, Color glow,
        (Color Top, Color Glow, IconKind Mark)? safe)
    {
        var n = UiKit.Rect(parent, name, new Vector2(0.5f, 0.36f), new Vector2(460, 110));
        var group = n.AddComponent<AlphaGroup>();
        group.BlocksInput = false;
        // Invisible from the start, because the node stays in place between judgements and would
        // otherwise show its word before the first play.
        group.Alpha = 0;
        // A copy of the word, slightly larger and shifted 6 down, placed as a coloured glow behind
        // the label.
        var shade = UiKit.Text(n, "Glow", text, new TextStyle(84f, true, glow.WithAlpha(0.55f)));
        shade.Node.GetComponent<RectLayout>()!.Stretch(0, 6, 0, -6);
        var label = UiKit.Text(n, "Text", text, new TextStyle(80f, true, top, Color.FromHex("#2A157090")));
        label.Node.GetComponent<RectLayout>()!.Stretch();
        if (safe is { } look)
        {
            // Above the word, not beside it: the pop-up keeps its width, which its placement relies on.
            var mark = UiKit.Icon(n, "Mark", look.Mark, 60, new Vector2(0.5f, 0f), new Vector2(0, -58));
            mark.RaycastTarget = false;
            mark.Node.SetActive(false);
            // Only pop-ups given a safe look get this component. It receives both colour sets, the
            // two texts and the hidden mark, so one pop-up can serve either look without being
            // rebuilt.
            var dress = n.AddComponent<JudgementLook>();
            (dress.Text, dress.Glow, dress.Mark) = (label, shade, mark);
            (dress.Normal, dress.NormalGlow, dress.Safe, dress.SafeGlow) = (top, glow, look.Top, look.Glow);
        }
        var player = n.AddComponent<AnimationPlayer>();
        player.Add(new AnimationClip("play", 0.7f, false, (node, t) =>
        {
            var k = t / 0.7f;
            var g = node.GetComponent<AlphaGroup>()!;
            // Zero at the very start, full up to 60% of the clip, then out to zero at the end, so
            // a finished pop-up needs no separate hiding.
            g.Alpha = k <= 0 ? 0 : 1 - TexturePaint.Smooth(0.6f, 1f, k);
            // The overshooting entry ends at 1.1 after a quarter of the clip, and the second
            // branch begins at that same 1.1 before settling to 1 at the halfway point, so the
            // size does not jump.
            var s = k < 0.25f ? Easing.Evaluate(Ease.BackOut, k / 0.25f) * 1.1f : 1.1f - 0.1f * TexturePaint.Smooth(0.25f, 0.5f, k);
            node.LocalScale = new Vector3(s, s, 1);
            // Vertical values grow downwards in this interface, so the negative offset lifts the
            // word: 20 units at 0.35 seconds, 40 at the end.
            node.LocalPosition = new Vector3(0, -40 * k, 0);
        }));
        return player;
    }

    public static void RegisterTemplates(ResourceStore store)
    {
        store.RegisterTemplate(TapStar, BuildTapStar);
        // This node has only a layout and an image, so whoever creates the coin must move it and
        // remove it.
        store.RegisterTemplate(FlyingCoin, parent =>
        {
            var n = new Node("coin", parent);
            n.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(56, 56));
            var img = n.AddComponent<Image>();
            img.Sprite = Icons.Get(IconKind.Coin);
            img.RaycastTarget = false;
            return n;
        });
        store.RegisterTemplate(EndlessBanner, BuildEndlessBanner);
    }

    private static Node BuildTapStar(Node? parent)
    {
        var root = new Node("ui_tapstar", parent);
        root.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        var sparkle = Icons.Get(IconKind.Star);
        for (var i = 0; i < 8; i++)
        {
            var s = new Node($"p{i}", root);
            s.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(26, 26));
            var img = s.AddComponent<Image>();
            img.Sprite = sparkle;
            img.RaycastTarget = false;
            // Gold and energy colours alternate. With alpha zero the sparkles, all stacked at the
            // centre, stay unseen until something raises it.
            img.Color = (i % 2 == 0 ? Palette.Gold : Palette.Energy).WithAlpha(0);
        }
        // Attached last, when the eight sparkles already exist as children.
        root.AddComponent<UiBurst>();
        return root;
    }

    private static Node BuildEndlessBanner(Node? parent)
    {
        var root = new Node("EndlessSpeed", parent);
        root.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.3f), new Vector2(620, 150));
        var endless = UiKit.Fill(root, "Endless");
        var band = endless.AddComponent<Image>();
        band.Color = Palette.Violet;
        band.GradientBottom = Palette.VioletDeep;
        band.CornerRadius = 40;
        band.ShadowColor = Color.FromHex("#FF4FD880");
        band.ShadowBlur = 30;
        band.OutlineWidth = 4;
        band.OutlineColor = Palette.Gold;
        var title = UiKit.Text(endless, "Title", "SPEED UP!", new TextStyle(54f, true, Palette.Gold, Color.FromHex("#2A157080")));
        title.Node.GetComponent<RectLayout>()!.Stretch(0, 10, 0, 60);
        var text = UiKit.Text(endless, "Text", "1", new TextStyle(44f, true, Color.White, Color.FromHex("#2A157080")));
        text.Node.GetComponent<RectLayout>()!.Stretch(0, 80, 0, 6);
        var player = root.AddComponent<AnimationPlayer>();
        // The clip poses the root while the visible panel is its "Endless" child, so band and both
        // texts scale and bob as one.
        player.Add(new AnimationClip("show", 3f, false, (n, t) =>
        {
            // Grows from nothing with a small overshoot during the first 0.35 seconds; the clamp
            // then holds it at full size.
            var inK = Easing.Evaluate(Ease.BackOut, Math.Clamp(t / 0.35f, 0, 1));
            var outK = TexturePaint.Smooth(2.6f, 3f, t);
            // On leaving, from 2.6 to 3 seconds, the height falls to zero while the width only
            // shrinks to 0.7, so the banner folds flat instead of shrinking to a point.
            n.LocalScale = new Vector3(inK * (1 - outK * 0.3f), inK * (1 - outK), 1);
            n.LocalPosition = new Vector3(0, MathF.Sin(t * 6) * 4, 0);
        }));
        // Makes each new banner play as soon as it starts, without a call from its creator; the
        // name has to match the clip added above.
        root.AddComponent<PlayOnStart>().Clip = "show";
        return root;
    }
}
