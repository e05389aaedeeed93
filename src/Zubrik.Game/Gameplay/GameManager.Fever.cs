/*
 * Runs the visible side of fever, while Scoring holds the energy, the time left and whether fever
 * is on. Energy goes into Scoring, and when that reports a start, ShowFeverFed switches sound,
 * effects, ball, camera and meter together. FeverCountdown drains the time and ExitFever ends it
 * early, both finishing in ShowFeverEnd; ExitFeverNoAnimation resets the camera and meter at once
 * instead.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public const int feverEnergyLimit = RunScore.FeverEnergyLimit;
    public const float feverDurationTime = (float)(RunScore.FeverDurationMs / 1000.0);
    private const float FeverCameraSeconds = 1.5f;
    private static readonly Vector3 NormalCameraAngles = new(10, 0, 0);
    private static readonly Vector3 FeverCameraAngles = new(13, 0, 0);

    public bool IsFever => Scoring.IsFever;
    public int feverEnergy => Scoring.FeverEnergy;
    /// <summary>Fever seconds left.</summary>
    public float feverTime => (float)(Scoring.FeverLeftMs / 1000.0);
    public ParticleEmitter? lineParticle, lineFeverParticle;

    public void AddFeverEnergy(int num)
    {
        // Energy offered during fever is dropped, so it neither extends the fever nor restarts it.
        if (IsFever) return;
        ShowFeverFed(Scoring.AddFeverEnergy(num));
    }

    /// <summary>The meter took energy (the model already counted it); <paramref name="started"/> when it filled.</summary>
    private void ShowFeverFed(bool started)
    {
        // Plays for any energy taken, even when the meter has not filled.
        if (!feverParticle.IsPlaying) feverParticle.Play();
        if (!started) return;

        Sounds.PlaySound(MusicName.fever);
        Effects.FeverSwitch(true);
        BallObj?.BallPlayFever(true);
        lineParticle?.Stop();
        lineFeverParticle?.Play();
        TweenCamera(feverFOV, FeverCameraAngles);
        DressMeter(1);
        foreach (var p in collectParticle)
        {
            // Looping keeps these running through fever; CloseFeverParticle turns it off again.
            p.Loop = true;
            p.Play();
        }
    }

    /// <summary>Fever's part of the per-frame step: it drains only while the ball is alive and playing.</summary>
    private void FeverCountdown(double ms)
    {
        // A dead ball holds the remaining time, but a missing ball does not.
        if (!IsFever || BallObj is { IsAlive: false }) return;
        if (Scoring.DrainFever(ms)) ShowFeverEnd();
    }

    public void ExitFever()
    {
        // Without this guard the ending would play with no fever to end.
        if (!IsFever) return;
        Scoring.EndFever();
        ShowFeverEnd();
    }

    private void ShowFeverEnd()
    {
        BallObj?.BallPlayFever(false);
        lineParticle?.Play();
        lineFeverParticle?.Stop();
        TweenCamera(normalFOV, NormalCameraAngles);
        CloseFeverParticle();
        Effects.FeverSwitch(false);
    }

    public void ExitFeverNoAnimation()
    {
        if (!IsFever) return;
        Scoring.EndFever();
        // A camera tween still running would carry the fever view into the new run.
        mainCamera.KillTweens();
        bgCamera.KillTweens();
        // Set directly, after the tweens are killed, so nothing overwrites these values on later
        // frames.
        mainCamera.FieldOfView = normalFOV;
        bgCamera.LocalEulerAngles = NormalCameraAngles;
        CloseFeverParticle();
    }

    public void CloseFeverParticle()
    {
        lineFeverParticle?.Stop();
        DressMeter(0);
        foreach (var p in collectParticle) p.Loop = false;
    }

    /// <summary>Dresses the meter with entry 0 (normal) or 1 (fever) of the game's meter pictures.</summary>
    private void DressMeter(int index)
    {
        // The game's own pictures go through the HUD; with no entry at this index, the feverImages
        // set is applied directly to the meter's parts.
        if (index < GameAssets.feverImages.Count)
        {
            hud.DressFever(GameAssets.feverImages[index]);
            return;
        }
        var look = feverImages[index];
        feverParticleImage.Sprite = look.bg;
        feverProgressBar.Sprite = look.progressBar;
        foreach (var m in feverCollect) m.SetTexture(Material.MainTex, look.collect);
    }

    private void TweenCamera(float fov, Vector3 angles)
    {
        // Stops a turn still under way, so two rotations do not pull the camera towards different
        // angles.
        bgCamera.KillTweens();
        Tween.To(() => mainCamera.FieldOfView, v => mainCamera.FieldOfView = v, fov, FeverCameraSeconds).SetTarget(mainCamera);
        bgCamera.LocalRotateTo(angles, FeverCameraSeconds);
    }
}
