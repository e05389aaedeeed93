using System.Numerics;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class EffectManager
{
    public const float MissFlashSeconds = 0.35f;
    public const float MissFlashAlpha = 0.45f;
    public const float ShakeSeconds = 0.3f;
    public const float ShakeMetres = 0.08f;

    /// <summary>How far above the ball, in fractions of the screen's height, the judgement pop-ups stand.</summary>
    public const float PopupLift = 0.11f;

    private AnimationPlayer? missEffect;
    private Image? missFlash;
    private float shakeLeft;

    /// <summary>Where the judgement pop-ups stand (the ball, in world space), or null to leave them where their art puts them.</summary>
    public Func<Vector3?> PopupTarget { get; set; } = static () => null;

    /// <summary>The miss pop-up, the flash over the screen and the shake still running, for tests.</summary>
    public (bool PopupPlaying, float FlashAlpha, float ShakeSeconds) MissState =>
        (missEffect?.IsPlaying ?? false, missFlash?.Color.A ?? 0, shakeLeft);

    private void BuildMiss(Node canvas)
    {
        if (gameResources.missPopup is { } popup) missEffect = Popup(popup, canvas);
        var flash = new Node("MissFlash", canvas);
        flash.AddComponent<RectLayout>().Stretch();
        missFlash = flash.AddComponent<Image>();
        missFlash.Color = new Color(1f, 0.12f, 0.16f, 0f);
        missFlash.RaycastTarget = false;
    }

    public void PlayMissEffect()
    {
        currentPlayEffect?.Stop(rewind: true);
        if (missEffect is not null)
        {
            currentPlayEffect = missEffect;
            DressJudgement(missEffect);
            missEffect.Play("play");
        }
        // With reduced flashes the word "MISS" stays; the red screen and the shaking view do not.
        if (AccessOptions.ReducedFlashes) return;
        if (missFlash is not null)
        {
            var image = missFlash;
            image.Color = image.Color.WithAlpha(MissFlashAlpha);
            Tween.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, MissFlashSeconds).SetEase(Ease.SineOut).SetTarget(image).SetLink(this);
        }
        shakeLeft = ShakeSeconds;
    }

    /// <summary>Moves the shown pop-up over the ball and shakes the view while a shake lasts.</summary>
    private void FollowAndShake(Camera cam, Vector2 screen)
    {
        if (currentPlayEffect is { IsPlaying: true } shown && PopupTarget() is { } target && screen.Y > 0
            && shown.Node.GetComponent<RectLayout>() is { } layout)
        {
            var p = cam.WorldToScreenPoint(target, screen);
            if (p.Z > 0)
            {
                var at = new Vector2(Math.Clamp(p.X / screen.X, 0.25f, 0.75f), Math.Clamp(p.Y / screen.Y - PopupLift, 0.2f, 0.8f));
                layout.AnchorMin = layout.AnchorMax = at;
            }
        }
        if (shakeLeft > 0)
        {
            shakeLeft = MathF.Max(0, shakeLeft - Host.Time.UnscaledDeltaTime);
            // A fading wobble on two unrelated frequencies, so it never reads as a regular bounce.
            var k = shakeLeft / ShakeSeconds * ShakeMetres;
            var t = shakeLeft * 60f;
            cam.ViewOffset = new Vector3(MathF.Sin(t * 1.7f) * k, MathF.Sin(t * 2.3f + 1f) * k * 0.6f, 0);
        }
        else cam.ViewOffset = Vector3.Zero;
    }
}
