/*
 * Turns the pointer events that BarTouch delivers into stored settings. The volume and vibration
 * handlers write the touched value to their slider without notification, then call a setter that
 * reads the slider back, so that order matters; sensitivity hands its value on directly. The pad's
 * handlers move the puck by the pointer's travel, with touchPoint carrying the last position from
 * one event to the next. Handlers do nothing while their nodes are missing, but the three slider
 * setters need their slider to exist.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Gameplay;

// The four bars and the test pad: a touch's place on a bar is its value, stored and applied as it moves.
public sealed partial class SettingPanel
{
    /// <summary>Where a touch <paramref name="localX"/> units from a bar's left edge lands on it, 0..1; the ends snap to exactly 0 and 1.</summary>
    public static float ToBarValue(float localX, float width)
    {
        // A bar with no width yet gives 0 instead of a division by zero.
        if (width <= 0) return 0f;
        var v = localX / width;
        // The snap also catches touches beyond the ends. On a bar 250 wide, 249.9 gives 0.9996 and
        // so 1, while -10 gives -0.04 and so 0.
        if (v > 0.999f) return 1f;
        if (v < 0.001f) return 0f;
        return v;
    }

    /// <summary>The value under the pointer on <paramref name="bar"/>.</summary>
    public static float BarValue(Node bar, PointerEventData e)
    {
        // The pointer is in canvas units; inverting the bar's transform gives its place inside the
        // bar, in the same units as size.X even when the dialog is shrunk.
        UiLayout.Resolve(bar, out var toCanvas, out var size);
        return ToBarValue(toCanvas.Invert(e.Position).X, size.X);
    }

    public void BgmOnBeginDrag(PointerEventData e) => BgmOnDrag(e);

    public void BgmOnDrag(PointerEventData e)
    {
        if (bgmTouch is null || bgmSlider is null) return;
        bgmSlider.SetValueWithoutNotify(BarValue(bgmTouch, e));
        SetBGMValue();
    }

    public void SoundOnBeginDrag(PointerEventData e) => SoundOnDrag(e);

    public void SoundOnDrag(PointerEventData e)
    {
        if (soundTouch is null || soundSlider is null) return;
        soundSlider.SetValueWithoutNotify(BarValue(soundTouch, e));
        SetSoundsValue();
    }

    /// <summary>
    /// Has no step check, unlike VibrOnDrag, so a tap or a key press counts however small the
    /// change.
    /// </summary>
    public void VibrOnBeginDrag(PointerEventData e)
    {
        if (vibrTouch is null || shakeSlider is null) return;
        shakeSlider.SetValueWithoutNotify(BarValue(vibrTouch, e));
        SetShakeValue();
    }

    public void VibrOnDrag(PointerEventData e)
    {
        if (vibrTouch is null || shakeSlider is null) return;
        var v = BarValue(vibrTouch, e);
        // Every accepted value is saved and buzzes, so small moves are dropped. The comparison is
        // with the last accepted value, not the last event, so a slow drag still adds up to a
        // step.
        if (MathF.Abs(v - shakeSlider.Value) <= VibrationStep) return;
        shakeSlider.SetValueWithoutNotify(v);
        SetShakeValue();
    }

    public void SensiOnBeginDrag(PointerEventData e) => SensiOnDrag(e);

    public void SensiOnDrag(PointerEventData e)
    {
        if (sensiTouch is null) return;
        ChangeSensitivity(BarValue(sensiTouch, e));
    }

    public void ShotOnBeginDrag(PointerEventData e)
    {
        if (shooterTouch is null) return;
        // Only the starting point is noted: the puck stays where it is instead of jumping to the
        // finger.
        touchPoint = PadPoint(e);
    }

    public void ShotOnDrag(PointerEventData e)
    {
        if (shooterTouch is null || shoter?.GetComponent<RectLayout>() is not { } puck) return;
        var p = PadPoint(e);
        // Sensitivity 0 moves the puck exactly as far as the finger; at 0.5 a travel of 10 units
        // moves it 15.
        var x = puck.AnchoredPosition.X + (p.X - touchPoint.X) * (1f + PlayerLocalData.Sensitivity);
        if (x < minX) x = minX;
        else if (x > maxX) x = maxX;
        puck.AnchoredPosition = puck.AnchoredPosition with { X = x };
        // Updated even when the puck is held at an edge, so it leaves the edge as soon as the
        // finger turns back.
        touchPoint = p;
    }

    public void SetBGMValue()
    {
        var v = bgmSlider!.Value;
        AudioManager.Instance.SetBgmVolume(v);
        PlayerLocalData.BgmVolume = v;
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.BgmVolume, this);
        ShowPercents();
    }

    public void SetSoundsValue()
    {
        var v = soundSlider!.Value;
        AudioManager.Instance.SetSoundVolume(v);
        PlayerLocalData.SoundsVolume = v;
        ShowPercents();
    }

    public void SetShakeValue()
    {
        // The bar's 0..1 becomes a whole number from 0 to 100, which is both stored and used as
        // the length of the buzz: 0.37 gives 37.
        var ms = (int)Math.Round(shakeSlider!.Value * 100.0, MidpointRounding.ToEven);
        PlayerLocalData.Vibration = ms;
        ShowPercents();
        // The buzz lets the player feel the new strength.
        (Run ?? GameManager.Instance)?.Vibration?.Vibrate(ms);
    }

    public void ChangeSensitivity(float value)
    {
        ShowSensitivity(value);
        PlayerLocalData.Sensitivity = value;
    }

    private Vector2 PadPoint(PointerEventData e)
    {
        UiLayout.Resolve(shooterTouch!, out var toCanvas, out var size);
        return toCanvas.Invert(e.Position) - size * 0.5f;
    }

    /// <summary>
    /// Updates the field, the bar and the text without saving; ChangeSensitivity adds the saving.
    /// </summary>
    private void ShowSensitivity(float value)
    {
        sensitivity = value;
        sensiSlider?.SetValueWithoutNotify(value);
        if (sensitivityText is not null) sensitivityText.Text = value.ToString("F2", CultureInfo.InvariantCulture);
    }

    private void ShowPercents()
    {
        // Rounded to a whole percent, 0.456 giving "46%"; a missing slider gives an empty text.
        static string Percent(Slider? s) => s is null ? "" : ((int)MathF.Round(s.Value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (bgmValueText is not null) bgmValueText.Text = Percent(bgmSlider);
        if (soundValueText is not null) soundValueText.Text = Percent(soundSlider);
        if (shakeValueText is not null) shakeValueText.Text = Percent(shakeSlider);
    }
}
