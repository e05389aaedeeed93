/*
 * Fills one GameResources with textures, effects, templates and colours generated in code. Install
 * hands CreateResources to GameResources as the provider for a host, and CreateResources then runs
 * with a current EngineHost in place. Textures such as the dot and sparkle are painted once and
 * passed to several effects. Templates and the HUD are stored as delegates, so their nodes are
 * built when something asks for them, not while the resources are assembled.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>Builds the run's <see cref="GameResources"/> from the art in code, and registers its templates.</summary>
public static class GameArt
{
    /// <summary>A neutral head-and-shoulders silhouette on a soft gradient.</summary>
    private static Texture AvatarArt() => TexturePaint.Make("default_avatar", 128, 128, (u, v) =>
    {
        // The shapes are signed distances, negative inside: a head of radius 0.18 around (0.5,
        // 0.4), and a body circle.
        var p = new Vector2(u, v);
        var bg = TexturePaint.Mix(Palette.Blue, Palette.Violet, v);
        var head = Vector2.Distance(p, new Vector2(0.5f, 0.4f)) - 0.18f;
        // Scaling v by 0.8 stretches the circle into an ellipse centred at v = 0.9 / 0.8 = 1.125,
        // beyond the picture's edge, so just its cap shows, starting at v = 0.75.
        var body = Vector2.Distance(new Vector2(u, v * 0.8f), new Vector2(0.5f, 0.9f)) - 0.3f;
        // Min joins the two shapes; the blend spans 0.016 of the width, about two of the 128
        // pixels, which softens the outline.
        var shape = 1 - TexturePaint.Smooth(-0.008f, 0.008f, MathF.Min(head, body));
        return TexturePaint.Mix(bg, Palette.PaperShade, shape);
    });

    /// <summary>Installs the game's art on <paramref name="host"/>: its run resources are built from here on first use.</summary>
    public static void Install(EngineHost host) => GameResources.Provide(host, CreateResources);

    /// <summary>
    /// Lets the judgement pop-ups reject a null parent with a clear message at instantiation.
    /// </summary>
    private static Node Require(Node? parent) => parent ?? throw new ArgumentNullException(nameof(parent), "A pop-up is built under a canvas.");

    public static GameResources CreateResources()
    {
        var host = EngineHost.RequireCurrent();
        var res = new GameResources();
        var dot = TexturePaint.Dot("fx_dot");
        var sparkle = TexturePaint.Sparkle("fx_sparkle");
        var star = TexturePaint.Star("fx_star", Palette.Gold);
        // The broken material is handed over here before its colour is set from the first theme
        // further down.
        foreach (var theme in Themes.All) res.sceneObjects.Add(new SceneArt(theme, res.brokenMaterial).ToAsset());
        res.ballTextures.AddRange(BallArt.SkinTextures());
        res.star = EffectArt.StarDecoration(sparkle);
        res.getCoins = EffectArt.CoinPopup(sparkle);
        res.extraCoin = EffectArt.ExtraCoin(dot);
        // Normal goes in before fever, and readers of the list by index depend on that order.
        res.feverImages.Add(MeterArt.Normal());
        res.feverImages.Add(MeterArt.Fever());
        res.feverFogColor = Color.FromHex("#7A1E8A");
        res.starBrightSprite = Icons.Get(IconKind.Star);
        res.starDarkSprite = Icons.Get(IconKind.StarEmpty);
        res.feverTail = EffectArt.FeverTail(dot);
        res.tapSystem = EffectArt.TapSystem(sparkle);
        res.tapFeverSystem = EffectArt.TapFeverSystem(sparkle);
        res.starSystem = EffectArt.StarSystem(star);
        res.brokenMaterial.Color = Themes.All[0].Broken;
        res.feverBrokenMaterial.Color = Themes.All[0].FeverBroken;
        res.breakStone = EffectArt.BreakStone(dot);
        // The second colour of each burst ends in 00, an alpha of zero.
        res.clearSystem = EffectArt.Burst("ClearEffect", star, 60, Color.FromHex("#FFF0A0"), Color.FromHex("#FF6FB100"), 5f, 0.22f, 1.6f);
        res.allComboSystem = EffectArt.Burst("AllComboEffect", sparkle, 80, Color.FromHex("#7DF4FF"), Color.FromHex("#8E6BFF00"), 6f, 0.25f, 1.8f);
        res.coinSystem = EffectArt.Burst("CoinEffect", dot, 18, Color.FromHex("#FFE066"), Color.FromHex("#FFB03A00"), 2.2f, 0.12f, 0.7f);
        res.defaultAvatar = AvatarArt();
        // The lookup waits until instantiation because the banner's template may not be registered
        // until the end of this method; by then it must exist.
        res.endlessSpeed = new Template(UiEffectArt.EndlessBanner, p => host.Resources.Load<Template>(UiEffectArt.EndlessBanner)!.Instantiate(p));
        res.sphereModel = new Template("Ball/sphere", p => BallArt.BuildSphere(p, dot));
        res.kidModel = new Template("Ball/kid", KidArt.Build);
        // The safe looks differ in brightness as well as hue (light yellow, mid sky blue, dark
        // vermilion-brown) and each has its own mark, so no deficiency merges two of them.
        res.perfectPopup = new Template("Effects/perfect", p => UiEffectArt.JudgementPopup(Require(p), "perfect", "PERFECT", Palette.Gold, Palette.OrangeDeep,
            (SafeJudgements.Perfect, SafeJudgements.PerfectGlow, IconKind.Star)).Node);
        res.missPopup = new Template("Effects/miss", p => UiEffectArt.JudgementPopup(Require(p), "miss", "MISS", Palette.Red, Palette.RedLip,
            (SafeJudgements.Miss, SafeJudgements.MissGlow, IconKind.Close)).Node);
        res.coolPopup = new Template("Effects/cool", p => UiEffectArt.JudgementPopup(Require(p), "cool", "COOL", Palette.Energy, Palette.BlueDeep,
            (SafeJudgements.Cool, SafeJudgements.CoolGlow, IconKind.Check)).Node);
        res.feverSky = SkyPainter.Fever();
        res.skyHorizon = SkyPainter.Horizon;
        // Captures res itself, so the HUD is built from the completed resources.
        res.hud = canvas => RunHudArt.Build(canvas, res);
        // TapStar stands for the whole set: if it is present, registration is skipped, so building
        // resources again on the same host does not register twice.
        if (!host.Resources.HasTemplate(UiEffectArt.TapStar)) UiEffectArt.RegisterTemplates(host.Resources);
        // Called by hand once the fields above are filled, so it runs against complete data.
        res.OnEnable();
        return res;
    }
}
