using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The timing calibration: a tap test (the player taps to a click track; how late the taps come on
/// the song clock is sound delay plus input lag) and a flash test (the player slides a flash into
/// line with the clicks: sound delay alone). Apply stores the offset every run then uses.
/// </summary>
public sealed partial class CalibrationPanel : UIBase
{
    /// <summary>How far the flash test's slider reaches either way, in ms.</summary>
    public const int VisualRangeMs = 250;

    /// <summary>A held arrow key moves the flash test's offset this fast, after <see cref="KeyRepeatDelaySeconds"/>.</summary>
    public const double KeyRepeatMsPerSecond = 60;
    public const double KeyRepeatDelaySeconds = 0.35;

    /// <summary>The flash fades to a third of its brightness in this time after its beat: short enough to read as a moment.</summary>
    public const double FlashFadeMs = 110;

    private static readonly Key[] TapKeys = [Key.Space, Key.Enter, Key.A, Key.D, Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.S];

    private readonly List<double> taps = new();
    private AudioPlayer? player;
    private SongClock? clock;
    private TapCalibration calibration = Metronome.NewCalibration();
    private int pendingTaps;
    private int lastBeat = -1;
    private double visualOffsetMs;
    private double heldSeconds;

    public CalibrationStage Stage { get; private set; }

    /// <summary>The last tap test's figure (null before one ended).</summary>
    public TapEstimate? LastEstimate { get; private set; }

    /// <summary>Song-clock times of this test's taps, count-in included.</summary>
    public IReadOnlyList<double> Taps => taps;

    /// <summary>The flash test's offset as the slider stands, whole ms.</summary>
    public int VisualOffsetMs => PlayerLocalData.ClampAudioOffset(visualOffsetMs);

    /// <summary>How bright the flash test's light is this frame, 0..1 (1 on the beat as shifted by the offset).</summary>
    public float FlashLevel { get; private set; }

    /// <summary>The click track's clock (ms of the track) while a test runs.</summary>
    public double ClockMs => clock?.CurrentTimeMs ?? 0;

    /// <summary>Where the clock reads real time from; unset, the one every run reads (the window's machine clock, else the frame clock).</summary>
    public IRealtimeSource? RealtimeSource { get; set; }

    /// <summary>Raised after Apply stored a new offset.</summary>
    public event Action<int>? Applied;

    public override void RefreshUI() => ShowIntro();

    public override void OnHide(bool animation)
    {
        StopTrack();
        base.OnHide(animation);
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.CALIBRATION, true);
    }

    public void ShowIntro()
    {
        StopTrack();
        Show(CalibrationStage.Intro);
        if (currentOffsetText is not null) currentOffsetText.Text = OffsetText(PlayerLocalData.AudioOffsetMs);
    }

    /// <summary>Starts the tap test from its count-in.</summary>
    public void StartTapping()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        taps.Clear();
        pendingTaps = 0;
        LastEstimate = null;
        calibration = Metronome.NewCalibration();
        Show(CalibrationStage.Tapping);
        ShowBeat(-1);
        StartTrack();
    }

    /// <summary>Starts the flash test at the stored offset.</summary>
    public void StartVisual()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        SetVisualOffset(PlayerLocalData.AudioOffsetMs);
        Show(CalibrationStage.Visual);
        StartTrack();
    }

    /// <summary>A tap of the tap test (the pad's press or a key); stamped on the clock in this frame's step.</summary>
    public void Tap()
    {
        if (Stage == CalibrationStage.Tapping) pendingTaps++;
    }

    /// <summary>Stores the measured or lined-up offset and goes back.</summary>
    public void ApplyClick()
    {
        int offset;
        if (Stage == CalibrationStage.Result && LastEstimate is { Measured: true } estimate) offset = estimate.OffsetMs;
        else if (Stage == CalibrationStage.Visual) offset = VisualOffsetMs;
        else return;
        AudioManager.Instance.PlaySound(MusicName.btn);
        PlayerLocalData.AudioOffsetMs = offset;
        Host.LoggerFactory.CreateLogger(typeof(CalibrationPanel).FullName!).LogInformation("Audio offset {Offset} ms stored from the {Test}", PlayerLocalData.AudioOffsetMs,
            Stage == CalibrationStage.Visual ? "flash test" : "tap test");
        Applied?.Invoke(PlayerLocalData.AudioOffsetMs);
        UIManager.Instance.HidePanel(UIType.CALIBRATION, true);
    }

    public void RetryClick() => StartTapping();

    public void BackClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        ShowIntro();
    }

    /// <summary>Moves the flash test's offset to <paramref name="ms"/> (kept within the slider's reach).</summary>
    public void SetVisualOffset(double ms)
    {
        visualOffsetMs = Math.Clamp(double.IsFinite(ms) ? ms : 0, -VisualRangeMs, VisualRangeMs);
        visualSlider?.SetValueWithoutNotify((float)((visualOffsetMs + VisualRangeMs) / (2.0 * VisualRangeMs)));
        if (visualValueText is not null) visualValueText.Text = OffsetText(VisualOffsetMs);
    }

    public void VisualOnDrag(PointerEventData e)
    {
        if (visualTouch is null) return;
        SetVisualOffset(Math.Round(SettingPanel.BarValue(visualTouch, e) * 2.0 * VisualRangeMs - VisualRangeMs));
    }

    /// <summary>"+12 ms", "-40 ms", "0 ms".</summary>
    public static string OffsetText(int ms) =>
        (ms > 0 ? "+" : "") + ms.ToString(CultureInfo.InvariantCulture) + " ms";

    private void Show(CalibrationStage stage)
    {
        Stage = stage;
        introPage?.SetActive(stage == CalibrationStage.Intro);
        tapPage?.SetActive(stage == CalibrationStage.Tapping);
        resultPage?.SetActive(stage == CalibrationStage.Result);
        visualPage?.SetActive(stage == CalibrationStage.Visual);
        if (bgform?.GetComponent<RectLayout>() is { } frame) frame.SizeDelta = new Vector2(frame.SizeDelta.X, HeightOf(stage));
        if (titleText is not null) titleText.Text = stage switch
        {
            CalibrationStage.Tapping => TapTitle,
            CalibrationStage.Result => ResultTitle,
            CalibrationStage.Visual => VisualTitle,
            _ => Title,
        };
    }
}
