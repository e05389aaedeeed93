using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The results of a run that is not a battle: books the run into the profile once (best score,
/// stars, star total and star themes, coins, tasks) and shows it with a counting score, stars that
/// pop in with their sounds, the new-best ribbon, the theme banner and the coins, then offers
/// again, the next level or song, triple coins and the way back.
/// </summary>
public sealed partial class GameOverPanel : UIBase
{
    public const float CloseFadeSeconds = 2.5f;
    public const float FirstStarDelay = 0.9f;
    public const float StarDelayStep = 0.3f;
    public const float NewBestDelay = 1f;
    public const float RateDelay = 1.2f;
    public const string GoldVideoEvent = "video_get_coin_gameover";
    public const string CoinUnlockEvent = "coin_unlock_song";
    public const string VideoUnlockEvent = "video_unlock_song";
    public const string ClickVideoFailEvent = "click_video_fail";

    public static readonly string[] modeStrs = ["Hard mode", "Expert mode", "Endless mode"];
    public static readonly string[] StarSounds = [MusicName.star_01, MusicName.star_02, MusicName.star_03];

    public Label? songNameText;
    public Label? songDiffText;
    public Label? scoreText;
    public Label? scoreBestText;
    public Label? addCoinText;
    public Label? coinText;
    public Label? videoCoinText;
    public Node? songItem;
    public Node? closeBtn;
    public Node? coinObj;
    public Node? videoBtn;
    public Node? newScoreSp;
    public Node? btnPlay;
    public Node? btnAgain;
    public Node? btnVideoUnlock;
    public Node? btnCoinUnlock;
    public Node? btnRank;
    public Node? themeTip;
    public Node? adItem;
    public Image[] starImgObjs = [];
    public Image[] starGrayObjs = [];

    public SongData? curSong;
    /// <summary>The level offered on the action button (the song's endless level after three stars), or none.</summary>
    public SongData? referralSong;
    /// <summary>The song the next-song card shows.</summary>
    public SongData? nextSong;

    private int runNumber;
    private int bookedRun = -1;
    private bool leaving;
    private int showing;
    private int countTarget;
    private int countNum;
    private bool counting;

    /// <summary>Where the panel reads the run's result; the run by default (previews hand a sample).</summary>
    public Func<RunResult?> ReadResult { get; set; } = static () => RunResult.FromRun(GameManager.Instance);

    /// <summary>The booking this panel shows: made on the first show after a run, shown again on a later show of the same run.</summary>
    public ResultBooking? Booking { get; private set; }

    /// <summary>True while the score still counts up.</summary>
    public bool IsCounting => counting;

    protected override void Awake()
    {
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, this, _ => RefreshCoin());
        // Every run starts with this event (a restart too): the next show books anew.
        EventManager<MainSceneEvent, (SongData, AudioClip?, int)>.AddListener(MainSceneEvent.GamePlay, this, (_, _) => runNumber++);
    }

    public override void RefreshUI()
    {
        showing++;
        leaving = false;
        themeTip?.SetActive(false);
        newScoreSp?.SetActive(false);
        adItem?.SetActive(false);
        referralSong = null;
        videoBtn?.SetActive(true);
        AudioManager.Instance.PlayBGM();
        ResetStars();
        var booked = InitData();
        BtnRefresh();
        if (Booking is { } b && booked)
        {
            // Asking spends the one-time trial offer, so it is asked only once its panel can show it.
            if (Host.Resources.HasTemplate(UIManager.TemplatePath(UIType.TRIAL)) && PlayerLocalData.CanShowTrialTheme(b.Run.Song.SongName))
                UIManager.Instance.ShowPanel(UIType.TRIAL);
            else if (!b.WasFirstPlay && PlayerLocalData.CanShowRate()) After(RateDelay, ShowRate);
        }
        PlaceAdBanner();
        SetStarLooks(curSong?.Difficulty == SongDifficulty.Endless);
    }

    public override void OnHide(bool animation)
    {
        base.OnHide(animation);
        AudioManager.Instance.PauseBGM();
    }

    /// <summary>Books the run (once per run) and shows it; true when this show made the booking.</summary>
    public bool InitData()
    {
        FadeInClose();
        var run = ReadResult();
        var booked = false;
        if (run is not null && (Booking is null || bookedRun != runNumber || !ReferenceEquals(Booking.Run.Song, run.Song)))
        {
            ResultJournal.Commit(() => (Booking = ResultBooking.Plan(run, ProfileSnapshot.Read())).Writes, run.Song);
            bookedRun = runNumber;
            booked = true;
        }
        if (Booking is not { } b)
        {
            curSong = null;
            return false;
        }
        curSong = b.Run.Song;
        var s = b.Run.Star;
        if (addCoinText is not null) addCoinText.Text = "+ " + b.Run.ExtraCoins.ToString(CultureInfo.InvariantCulture);
        if (videoCoinText is not null) videoCoinText.Text = "X3";
        if (songNameText is not null) songNameText.Text = curSong.SongName;
        if (songDiffText is not null) songDiffText.Text = DifficultyText(curSong.Difficulty);
        if (scoreBestText is not null) scoreBestText.Text = BestText(b.OldBest);
        ScoreAction(scoreText, b.Run.Score, 0);

        var shown = showing;
        for (var k = 1; k <= s; k++)
        {
            var star = k;
            After(StarDelay(star), () => { if (shown == showing) PopStar(star); });
        }
        if (b.IsNewBest)
            After(NewBestDelay, () =>
            {
                if (shown != showing) return;
                if (scoreBestText is not null) scoreBestText.Text = BestText(b.Best);
                ShowNewBest();
            });
        if (b.Theme is not null) ShowThemeTip();
        RefreshCoin();
        nextSong = PlayerLocalData.GetNextPlaySongData(PlayerLocalData.GetPlayingSongIdx());
        ShowSongCard(nextSong);
        videoBtn?.SetActive(s == GameManager.StarPlaces);
        RefreshRank();
        return booked;
    }

    /// <summary>When star <paramref name="k"/> (1..3) pops in with its sound: 0.9 s, 1.2 s, 1.8 s.</summary>
    public static float StarDelay(int k)
    {
        var delay = FirstStarDelay;
        for (var i = 2; i <= k; i++) delay += (i - 1) * StarDelayStep;
        return delay;
    }

    public static string DifficultyText(string difficulty) =>
        difficulty.Length == 0 ? "" : char.ToUpperInvariant(difficulty[0]) + difficulty[1..];

    public static string BestText(int best) => "Best:" + best.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Starts counting <paramref name="text"/> up to <paramref name="score"/> from <paramref name="num"/>, one step a frame.</summary>
    public void ScoreAction(Label? text, int score, int num)
    {
        countTarget = score;
        countNum = num;
        counting = text is not null;
        if (counting) CountStep();
    }

    public void RefreshCoin()
    {
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (counting) CountStep();
    }

    private void CountStep()
    {
        countNum = ScoreCountUp.Next(countTarget, countNum);
        if (scoreText is null) return;
        scoreText.Text = ScoreCountUp.Shown(countTarget, countNum).ToString("N0", CultureInfo.InvariantCulture);
        if (!ScoreCountUp.IsDone(countTarget, countNum)) return;
        counting = false;
        var node = scoreText.Node;
        node.KillTweens();
        var pop = new Sequence().SetLink(this);
        pop.Append(node.ScaleTo(1.1f, 0.1f).SetEase(Ease.BackOut));
        pop.Append(node.ScaleTo(1f, 0.1f));
    }

    private void After(float seconds, Action action) => Invoke(action, seconds);

    private void FadeInClose()
    {
        if (closeBtn?.GetComponent<AlphaGroup>() is not { } group) return;
        group.KillTweens();
        group.Alpha = 0f;
        group.FadeTo(1f, CloseFadeSeconds).SetLink(this);
    }

    // r < 1 means a screen taller than the layout: the bottom banner has room there.
    private void PlaceAdBanner()
    {
        if (AdmobManager.GetInstance() is not { } admob) return;
        var screen = Host.Backend.ScreenSize;
        var reference = UIManager.Instance.Canvas.LayoutSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var r = reference.Y / (reference.X / screen.X * screen.Y);
        if (r < 1f) admob.ShowBanner();
        else admob.HideBanner();
    }

    private static Vector2 Centre(Node node) => node.GetComponent<RectLayout>()!.CanvasRect.Center;
}
