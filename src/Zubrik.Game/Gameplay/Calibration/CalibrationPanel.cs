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

    /// <summary>Where the clock reads real time from; the frame clock unless a window sets a finer one.</summary>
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

    protected override void Update()
    {
        if (clock is not { } c || player is not { } p) return;
        if (Stage is not (CalibrationStage.Tapping or CalibrationStage.Visual)) return;
        c.ProcessFrame();
        if (Stage == CalibrationStage.Tapping) TapStep(c, p);
        else VisualStep(c, p);
    }

    private void TapStep(SongClock c, AudioPlayer p)
    {
        var now = c.CurrentTimeMs;
        var input = Host.Input;
        foreach (var key in TapKeys)
            if (input.WasKeyPressed(key)) pendingTaps++;
        // Taps are read in the frame they arrived, as the run reads its input.
        for (; pendingTaps > 0; pendingTaps--)
        {
            taps.Add(now);
            MarkTap(now);
        }
        var beat = c.AwaitingFirstReport ? -1 : (int)Math.Floor((now - calibration.FirstBeatMs + 1e-6) / calibration.BeatMs);
        if (beat != lastBeat) ShowBeat(beat);
        var end = calibration.BeatTimeMs(calibration.Beats - 1) + calibration.BeatMs / 2;
        if (now >= end || !p.IsPlaying && !c.AwaitingFirstReport) FinishTapping();
    }

    private void VisualStep(SongClock c, AudioPlayer p)
    {
        var now = c.CurrentTimeMs;
        var input = Host.Input;
        var step = (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.D) ? 1 : 0) - (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.A) ? 1 : 0);
        var held = (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D) ? 1 : 0) - (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A) ? 1 : 0);
        heldSeconds = held == 0 || step != 0 ? 0 : heldSeconds + Host.Time.UnscaledDeltaTime;
        if (step != 0) SetVisualOffset(Math.Round(visualOffsetMs) + step);
        else if (heldSeconds > KeyRepeatDelaySeconds) SetVisualOffset(visualOffsetMs + held * KeyRepeatMsPerSecond * Host.Time.UnscaledDeltaTime);

        // The flash is drawn where the run would put the beat: on the clock shifted by the offset.
        var shown = now + visualOffsetMs - calibration.FirstBeatMs;
        var sinceBeat = shown - Math.Floor(shown / calibration.BeatMs) * calibration.BeatMs;
        var lit = shown < 0 || c.AwaitingFirstReport ? 0 : Math.Exp(-sinceBeat / FlashFadeMs);
        FlashLevel = (float)lit;
        ShowFlash(FlashLevel);
        // The track loops for as long as the player lines up.
        if (!p.IsPlaying && !c.AwaitingFirstReport || now >= Metronome.LengthMs - 1) StartTrack();
    }

    private void FinishTapping()
    {
        StopTrack();
        var estimate = calibration.Estimate(taps);
        Host.LoggerFactory.CreateLogger(typeof(CalibrationPanel).FullName!).LogInformation(
            "Tap test: {Outcome}, taps {Lag:0.0} ms after the clicks, spread {Spread:0.0} ms, {Good} of {Counted} taps kept (first taps at {Taps} ms)",
            estimate.Measured ? "measured" : estimate.Refusal.ToString(), estimate.LagMs, estimate.SpreadMs, estimate.GoodTaps, estimate.CountedTaps,
            string.Join(" ", taps.Take(6).Select(t => t.ToString("0", CultureInfo.InvariantCulture))));
        ShowResultOf(estimate);
    }

    /// <summary>The result page for <paramref name="estimate"/>: the offset with Apply and Retry, or why there is none.</summary>
    public void ShowResultOf(TapEstimate estimate)
    {
        ArgumentNullException.ThrowIfNull(estimate);
        StopTrack();
        LastEstimate = estimate;
        Show(CalibrationStage.Result);
        ShowResult(estimate);
    }

    private void StartTrack()
    {
        var clip = MetronomeClip.Get(Host);
        if (clip is null)
        {
            UIManager.Instance.ShowTip(NoClickText);
            ShowIntro();
            return;
        }
        if (player is null)
        {
            player = Node.AddComponent<AudioPlayer>();
            var realtime = RealtimeSource ?? new FrameRealtime(Host);
            clock = new SongClock(new MusicPosition(() => player, realtime), realtime);
        }
        lastBeat = -1;
        player.Stop();
        player.Clip = clip;
        player.Loop = false;
        player.Volume = 1f;
        player.Time = 0;
        clock!.Seek(0);
        player.Play();
    }

    private void StopTrack()
    {
        if (player is { IsDestroyed: false }) player.Stop();
    }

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
