using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The per-scene look and one-shot effects: backdrops, day/night/fever colours and fog, judgement
/// pop-ups, the star, clear, full-combo and coin bursts.
/// </summary>
public sealed partial class EffectManager : Behaviour
{
    public const float FadeSeconds = 2f;

    private sealed class Slot { public EffectManager? instance; }

    public static EffectManager? Instance =>
        EngineHost.Current?.Services.TryGet<Slot>()?.instance is { IsDestroyed: false } m ? m : null;

    private GameResources gameResources = null!;
    public AnimationPlayer? currentPlayEffect;
    public Node gameParticle = null!;
    public List<AnimationPlayer> comboEffects = new();
    public Backdrop bg1 = null!, bg2 = null!, feverBg = null!;
    public List<SceneColor.MaterialStruct> materialColors = new();
    public List<SceneColor.MaterialStruct> feverColors = new();
    public ParticleEmitter? starParticle, clearSystem, allComboSystem, feverTail, coinEffParticle;
    public Color dayFogColor, nightFogColor, feverFogColor;
    public bool isNight;
    private Node backdrops = null!;

    /// <summary>Whether the run is in fever; the run's logic sets it (colour switches wait while it is on).</summary>
    public Func<bool> IsFever { get; set; } = static () => false;

    /// <summary>Whether the run so far is a full combo (the clear burst adds the full-combo burst).</summary>
    public Func<bool> IsFullCombo { get; set; } = static () => false;

    public GameResources Resources => gameResources;

    protected override void Awake()
    {
        Host.Services.GetOrCreate(static () => new Slot()).instance = this;
        gameResources = GameResources.Current;
        backdrops = new Node("Backdrops", Node);
        var size = new Vector2(760, 430);
        bg1 = Backdrop.Create("bg1", backdrops, 300, size);
        bg2 = Backdrop.Create("bg2", backdrops, 298, size);
        feverBg = Backdrop.Create("feverBg", backdrops, 296, size);
        feverBg.Sprite = gameResources.feverSky;
        gameParticle = new Node("gameParticle", Node);
        var canvas = UiKit.Canvas("EffectCanvas", 5);
        canvas.SetParent(Node);
        comboEffects.Add(Popup(gameResources.perfectPopup, canvas));
        comboEffects.Add(Popup(gameResources.coolPopup, canvas));
        BuildMiss(canvas);
    }

    private static AnimationPlayer Popup(Template? template, Node canvas) =>
        (template ?? throw new InvalidOperationException("The run's art has no judgement pop-up."))
            .Instantiate(canvas).GetComponent<AnimationPlayer>()
        ?? throw new InvalidOperationException($"The pop-up '{template.Name}' has no animation.");

    protected override void LateUpdate()
    {
        // The sky and the screen-space bursts travel with the view.
        if (MainCamera.Find() is not { } cam) return;
        backdrops.Position = cam.Node.Position;
        backdrops.Rotation = Quaternion.Identity;
        FitBackdrops(cam, Host.Backend.ScreenSize);
        FollowAndShake(cam, Host.Backend.ScreenSize);
        gameParticle.Position = cam.Node.Position + new Vector3(0, -0.2f, 4f);
    }

    /// <summary>
    /// Sizes the sky to the view: as wide as the frustum at its distance, tall enough to reach
    /// above the top of the screen, with the picture's horizon at eye level.
    /// </summary>
    private void FitBackdrops(Camera cam, Vector2 screen)
    {
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 0.5625f;
        var halfTan = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        foreach (var b in new[] { bg1, bg2, feverBg })
        {
            var d = b.Node.LocalPosition.Z;
            var w = 2f * d * halfTan * aspect * 1.15f;
            var h = d * 0.72f;
            b.Node.LocalScale = new Vector3(w, h, 1);
            b.Node.LocalPosition = new Vector3(0, h * (gameResources.skyHorizon - 0.5f), d);
        }
    }

    protected override void OnDestroy()
    {
        if (Host.Services.TryGet<Slot>() is { } s && ReferenceEquals(s.instance, this)) s.instance = null;
    }

    public void InitSceneData(GameResources.SceneAsset asset)
    {
        bg1.Sprite = asset.daySprite;
        bg2.Sprite = asset.nightSprite;
        materialColors = asset.colorConfig.materialStructs;
        feverColors = asset.feverConfig.materialStructs;
        dayFogColor = asset.dayFogColor;
        nightFogColor = asset.nightFogColor;
        feverFogColor = gameResources.feverFogColor;
        SetDefaultColor();
    }

    public void SetDefaultColor()
    {
        foreach (var m in materialColors) { TweenRunner.Current.Kill(m.material); m.material.Color = Color.White; }
        foreach (var m in feverColors) TweenRunner.Current.Kill(m.material);
        foreach (var b in new[] { bg1, bg2, feverBg }) TweenRunner.Current.Kill(b.Material);
        bg1.Color = Color.White;
        bg2.Color = Color.White.WithAlpha(0);
        feverBg.Color = Color.White.WithAlpha(0);
        isNight = false;
    }

    /// <summary>0 day, 1 night; in fever only the choice is recorded.</summary>
    public void SwitchSceneColor(int colorType)
    {
        isNight = colorType == 1;
        if (IsFever()) return;
        TweenRunner.Current.Kill(bg1.Material);
        TweenRunner.Current.Kill(bg2.Material);
        bg1.FadeTo(1 - colorType, FadeSeconds);
        bg2.FadeTo(colorType, FadeSeconds);
        RenderSettings.Current.FogColor = isNight ? nightFogColor : dayFogColor;
        foreach (var m in materialColors)
        {
            TweenRunner.Current.Kill(m.material);
            m.material.ColorTo(isNight ? m.color : Color.White, FadeSeconds).SetEase(Ease.Linear);
        }
    }

    public void SwitchSceneColor(bool night) => SwitchSceneColor(night ? 1 : 0);

    /// <summary>How opaque the fever sky gets: fully, or with reduced flashes a softer veil over the day or night sky.</summary>
    public static float FeverSkyAlpha(bool reducedFlashes) => reducedFlashes ? SoftFeverSkyAlpha : 1f;

    public const float SoftFeverSkyAlpha = 0.4f;

    private bool inFever;

    public void FeverSwitch(bool isFever)
    {
        inFever = isFever;
        TweenRunner.Current.Kill(feverBg.Material);
        feverBg.FadeTo(isFever ? FeverSkyAlpha(AccessOptions.ReducedFlashes) : 0, FadeSeconds);
        if (!isFever)
        {
            SwitchSceneColor(isNight ? 1 : 0);
            return;
        }
        RenderSettings.Current.FogColor = feverFogColor;
        foreach (var m in feverColors)
        {
            TweenRunner.Current.Kill(m.material);
            m.material.ColorTo(m.color, FadeSeconds).SetEase(Ease.Linear);
        }
    }

    public void PlayComboEffect(int index)
    {
        if (comboEffects.Count == 0 || index < 0 || index >= comboEffects.Count) return;
        var last = currentPlayEffect ?? comboEffects[0];
        last.Stop(rewind: true);
        currentPlayEffect = comboEffects[index];
        DressJudgement(currentPlayEffect);
        currentPlayEffect.Play("play");
    }

    // The pop-up takes the colour-blind option as it is now, so a change in the settings shows on the next judgement.
    private static void DressJudgement(AnimationPlayer popup) =>
        popup.Node.GetComponent<JudgementLook>()?.Dress(AccessOptions.ColourBlindTiles);

    /// <summary>
    /// Takes a change of the reduced-flashes option at once: a flash or shake under way stops, and a
    /// fever sky on screen fades to its new strength.
    /// </summary>
    public void ApplyReducedFlashes()
    {
        var reduced = AccessOptions.ReducedFlashes;
        if (reduced)
        {
            shakeLeft = 0;
            if (missFlash is not null)
            {
                TweenRunner.Current.Kill(missFlash);
                missFlash.Color = missFlash.Color.WithAlpha(0);
            }
        }
        if (!inFever) return;
        TweenRunner.Current.Kill(feverBg.Material);
        feverBg.FadeTo(FeverSkyAlpha(reduced), FadeSeconds);
    }

    private ParticleEmitter Make(EffectAsset? asset, Node parent) =>
        (asset ?? throw new InvalidOperationException("The game resources lack an effect template.")).Instantiate(parent).GetComponent<ParticleEmitter>()!;

    public void PlayStarEffect(Vector3 pos)
    {
        starParticle ??= Make(gameResources.starSystem, Node);
        starParticle.Node.Position = pos;
        starParticle.Play();
    }

    /// <summary>The bursts over the whole view at the song's end; with reduced flashes they stay off.</summary>
    public void PlayClearEffect()
    {
        if (AccessOptions.ReducedFlashes) return;
        clearSystem ??= Make(gameResources.clearSystem, gameParticle);
        clearSystem.Play();
        if (!IsFullCombo()) return;
        allComboSystem ??= Make(gameResources.allComboSystem, gameParticle);
        allComboSystem.Play();
    }

    public void PlayCollectCoinEffect(Vector3 pos)
    {
        coinEffParticle ??= Make(gameResources.coinSystem, Node);
        coinEffParticle.Node.Position = pos;
        coinEffParticle.Clear();
        coinEffParticle.Play();
    }
}
