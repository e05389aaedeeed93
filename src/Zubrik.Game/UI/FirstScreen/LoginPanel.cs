using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// The first screen: the animated title, the start button and the menu tune. It loads the game
/// scene in the background while the player looks at it; start lets that scene in and then goes
/// straight into the first song on the very first launch, or to the main view afterwards.
/// </summary>
public sealed partial class LoginPanel : UIBase
{
    public const string GameSceneName = "GameScene";
    public const float ButtonDrop = 60f;
    public const float TitleDelaySeconds = 0.5f;
    public const int LoginReward = 100;
    public const string IntroClip = "animation";
    public const string LoopClip = "animation2";

    /// <summary>The title's animation player: "animation" once, then "animation2" looping.</summary>
    public AnimationPlayer? titleSkeleton;
    public Button? startBtn;
    /// <summary>The social login button; shown once sign-in exists and only while signed out.</summary>
    public Node? loginBtn;
    public Label? rewardText;
    /// <summary>The first screen's music.</summary>
    public AudioPlayer? audioSource;
    /// <summary>The background load of the game scene, held until start.</summary>
    public SceneLoadOperation? asyScene;

    private bool started;

    /// <summary>True once start was pressed.</summary>
    public bool Started => started;

    protected override void Start()
    {
        foreach (var button in new[] { loginBtn, startBtn?.Node })
            if (button?.GetComponent<RectLayout>() is { } layout) layout.AnchoredPosition += new Vector2(0, ButtonDrop);

        if (Host.Scenes.IsRegistered(GameSceneName))
        {
            asyScene = Host.Scenes.LoadSceneAsync(GameSceneName);
            asyScene.AllowSceneActivation = false;
        }
        else Log.LogError("The first screen cannot go on: no scene is registered as {Scene}", GameSceneName);

        if (audioSource is not null)
        {
            audioSource.Volume = PlayerLocalData.BgmVolume;
            audioSource.Loop = true;
            audioSource.Play();
        }
        if (rewardText is not null) rewardText.Text = "+" + LoginReward.ToString(CultureInfo.InvariantCulture);
        rewardText?.Node.Parent?.SetActive(SocialLogin.RewardPending);
        loginBtn?.SetActive(FBManager.GetInstance() is { } fb && !fb.IsLoggedIn());
        AdmobManager.GetInstance()?.HideBanner();
        Invoke(TittleAction, TitleDelaySeconds);
    }

    /// <summary>The social login: nothing when signed in; on success the button goes (the coins and tips are the login's).</summary>
    public void LoginBtnClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        SocialLogin.Start(ok =>
        {
            if (ok && loginBtn is { IsDestroyed: false } button) button.SetActive(false);
        });
    }

    /// <summary>Plays the title's intro once, then its loop.</summary>
    public void TittleAction()
    {
        if (titleSkeleton is not { IsDestroyed: false } title || !title.Has(IntroClip)) return;
        title.Play(IntroClip, loop: false, onComplete: () =>
        {
            if (!title.IsDestroyed && title.Has(LoopClip)) title.Play(LoopClip, loop: true);
        });
    }

    public void StartBtnClick()
    {
        if (started) return;
        started = true;
        DownloadMgr.Instance.ClearAllDownloads();
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (startBtn is not null) startBtn.Interactable = false;
        var firstPlay = PlayerLocalData.IsFirstPlay;
        if (!firstPlay) UIManager.Instance.ShowPanel(UIType.DOWNLOAD, false);
        if (asyScene is null)
        {
            Log.LogError("Start was pressed but the game scene is not loading");
            return;
        }
        // This screen is gone once the game scene is in: what follows must not depend on it.
        var log = Log;
        asyScene.Completed += _ => GameSceneLoaded(firstPlay, log);
        asyScene.AllowSceneActivation = true;
    }

    /// <summary>The first song's first level of the "normal" list: where a first launch starts.</summary>
    public static SongData? FirstLevel()
    {
        var dm = DataManager.Instance;
        var songs = dm.GetAllSongList(SongDifficulty.Normal);
        if (songs.Count == 0) return null;
        var levels = dm.GetLevelListBySongID(songs[0].SongID);
        return levels.Count > 0 ? levels[0] : songs[0];
    }

    private static void GameSceneLoaded(bool firstPlay, ILogger log)
    {
        var ui = UIManager.Instance;
        if (firstPlay)
        {
            // The first run starts without the menu.
            StartThroughDownload(ui, FirstLevel(), log);
            return;
        }
        ui.HidePanel(UIType.DOWNLOAD, false);
        if (ui.ShowPanel(UIType.MAIN, true) is null)
        {
            // Until the main view exists, a later launch goes on with the song the player was playing.
            StartThroughDownload(ui, PlayerLocalData.GetNextPlaySongDataMain(PlayerLocalData.GetPlayingSongIdx()), log);
        }
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.ReScene, ui);
    }

    private static void StartThroughDownload(UIManager ui, SongData? level, ILogger log)
    {
        if (level is null)
        {
            log.LogError("No song to start: the catalogue is empty");
            return;
        }
        if (ui.ShowPanel(UIType.DOWNLOAD, false) is ILevelDownload download) download.InitData(level);
        else log.LogWarning("The download screen cannot start {Song}: its panel is not built yet", level.SongName);
    }

    private ILogger Log => Host.LoggerFactory.CreateLogger<LoginPanel>();
}
