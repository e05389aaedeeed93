using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The settings screen from the menu and the pause menu of a run: music, sound and vibration
/// sliders, the steering sensitivity with a test pad, the graphics quality, and in pause mode
/// restart and home. Every change is stored in the profile and applied as it is made.
/// </summary>
public sealed partial class SettingPanel : UIBase
{
    public const float PauseRowsLift = 122f;
    public const float QualityKnobX = 40f;
    public const float QualityKnobSeconds = 0.05f;
    public const float GoHomeDelaySeconds = 0.2f;
    /// <summary>A vibration drag must move the value this much before it changes (and buzzes) again.</summary>
    public const float VibrationStep = 0.1f;

    public Slider? bgmSlider, soundSlider, shakeSlider;
    public Node? bgmTouch, soundTouch, vibrTouch;
    public Node? sensiTouch;
    public Node? sensitivityBtn;
    public Label? sensitivityText;
    public Slider? sensiSlider;
    public Node? shooterTouch;
    public Node? shoter;
    public Node? moveMin, moveMax;
    public Node? qualityItem;
    public Node? qualityIcon;
    public Label? qualityLowText, qualityHighText;
    public Node? loginItem;
    public Label? addCoinText;
    public Node? restartBtn, homeBtn, resumeBtn;
    public Label? titleText;
    public Label? bgmValueText, soundValueText, shakeValueText;
    public Node?[] fixItems = new Node?[3];

    public bool isGameing;
    public float sensitivity;
    public float minX = -300f, maxX = 300f;
    public Vector2[] fixItemPos = new Vector2[3];
    public Vector2 touchPoint;

    /// <summary>The run this menu pauses (its vibration gives the slider's feedback); the open run when not set.</summary>
    public GameManager? Run { get; set; }

    /// <summary>The player left the run for the main view (home in pause mode).</summary>
    public event Action? LeftRun;

    private bool remembered;

    // Read once the template has set the widgets (the first show comes before the first frame).
    private void Remember()
    {
        if (remembered) return;
        remembered = true;
        for (var i = 0; i < fixItems.Length; i++)
            if (fixItems[i]?.GetComponent<RectLayout>() is { } r) fixItemPos[i] = r.AnchoredPosition;
        if (addCoinText is not null) addCoinText.Text = "+" + GameConfig.loginCoin.ToString(CultureInfo.InvariantCulture);
        if (moveMin?.GetComponent<RectLayout>() is { } lo) minX = lo.AnchoredPosition.X;
        if (moveMax?.GetComponent<RectLayout>() is { } hi) maxX = hi.AnchoredPosition.X;
    }

    /// <summary>Menu mode (false) or the pause menu of a running game (true); set on every opening.</summary>
    public void SetIsGameing(bool value)
    {
        Remember();
        isGameing = value;
        restartBtn?.SetActive(value);
        homeBtn?.SetActive(value);
        resumeBtn?.SetActive(value);
        qualityItem?.SetActive(!value);
        timingItem?.SetActive(!value);
        for (var i = 0; i < fixItems.Length; i++)
            if (fixItems[i]?.GetComponent<RectLayout>() is { } r)
                r.AnchoredPosition = fixItemPos[i] - new Vector2(0, value ? PauseRowsLift : 0);
        if (titleText is not null) titleText.Text = value ? PauseTitle : MenuTitle;
        if (bgform?.GetComponent<RectLayout>() is { } frame)
            frame.SizeDelta = new Vector2(frame.SizeDelta.X, value ? PauseHeight : MenuHeight);
        RefreshLogin();
    }

    public override void RefreshUI()
    {
        SetIsGameing(isGameing);
        bgmSlider?.SetValueWithoutNotify(PlayerLocalData.BgmVolume);
        soundSlider?.SetValueWithoutNotify(PlayerLocalData.SoundsVolume);
        shakeSlider?.SetValueWithoutNotify(PlayerLocalData.Vibration / 100f);
        ShowPercents();
        ShowSensitivity(PlayerLocalData.Sensitivity);
        MoveQualityKnob(GameQuality.Level == QualityLevel.High);
        ShowAccess();
        ShowTiming();
    }

    public void SetQuality()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        var high = GameQuality.Level != QualityLevel.High;
        GameQuality.Level = high ? QualityLevel.High : QualityLevel.Low;
        MoveQualityKnob(high);
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.SETTING, true);
        if (isGameing) EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.ResumeTouch, this);
    }

    public override void OnHide(bool animation)
    {
        var shown = Node.ActiveSelf && !IsHiding;
        base.OnHide(animation);
        // Whatever closes the pause menu, the run takes touches again.
        if (shown && isGameing) EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.ResumeTouch, this);
    }

    public void RestartGame()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!isGameing || leaving) return;
        leaving = true;
        ShowInterstitialThen(() =>
        {
            leaving = false;
            EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Restart, this);
            UIManager.Instance.HidePanel(UIType.SETTING, false);
        });
    }

    public void GoHome()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!isGameing || leaving) return;
        leaving = true;
        ShowInterstitialThen(() =>
        {
            UIManager.Instance.HidePanel(UIType.SETTING, false);
            // The panel is hidden, so the call waits on the manager, which lives for the process.
            UIManager.Instance.Invoke(() =>
            {
                leaving = false;
                GoToMain();
            }, GoHomeDelaySeconds);
            if (PlayerLocalData.IsFirstPlay) PlayerLocalData.IsFirstPlay = false;
        });
    }

    public void GoToMain()
    {
        // The song is read before the run is torn down.
        var song = (Run ?? GameManager.Instance)?.CurrentSong;
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, this);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.ReScene, this);
        LeftRun?.Invoke();
        var manager = UIManager.Instance;
        // Until the main view exists, home goes back to the song just played, through the download screen.
        if (Host.Resources.HasTemplate(UIManager.TemplatePath(UIType.MAIN))) manager.ShowPanel(UIType.MAIN, true);
        else if (song is not null) DownloadScreen.Open(song);
    }

    // One restart or home at a time: a second press while the interstitial shows does nothing.
    private bool leaving;

    // A loaded network interstitial goes on at once; otherwise a house ad, going on when it closes.
    private void ShowInterstitialThen(Action next)
    {
        var admob = AdmobManager.GetInstance();
        if (admob is not null && admob.IsLoadInterstitial())
        {
            admob.ShowInterstitial();
            next();
            return;
        }
        var audio = AudioManager.Instance;
        var tuneWasPlaying = audio.BGM is { IsDestroyed: false, IsPlaying: true };
        audio.PauseBGM();
        OurAdsManager.ShowInterstitial(_ =>
        {
            if (tuneWasPlaying) audio.PlayBGM();
            next();
        });
    }

    private void MoveQualityKnob(bool high)
    {
        if (qualityIcon?.GetComponent<RectLayout>() is { } knob)
        {
            var to = new Vector2(high ? QualityKnobX : -QualityKnobX, knob.AnchoredPosition.Y);
            Tween.To(() => knob.AnchoredPosition, v => knob.AnchoredPosition = v, to, QualityKnobSeconds).SetUnscaled().SetLink(this);
        }
        if (qualityLowText is not null) qualityLowText.Color = high ? QualityIdle : QualityPicked;
        if (qualityHighText is not null) qualityHighText.Color = high ? QualityPicked : QualityIdle;
    }
}
