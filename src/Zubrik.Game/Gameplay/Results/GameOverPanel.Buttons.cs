using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class GameOverPanel
{
    /// <summary>True while the panel takes a choice: shown, not hiding, no way out chosen yet.</summary>
    public bool IsOpen => !leaving && Node.ActiveSelf && !IsHiding;

    public void GameAgain()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!IsOpen || curSong is not { } song) return;
        if (!HasEnergy())
        {
            LackOfEnergy();
            return;
        }
        leaving = true;
        var offer = showing;
        LeaveInterstitial.Show(() =>
        {
            // The ad may outlast this showing (the run's results shown anew): the old choice is dropped.
            if (offer != showing || !Node.ActiveSelf) return;
            if (PlayerLocalData.Power > 0) PlayerLocalData.Power -= 1;
            PlayerLocalData.DeUseTrialTheme(song.SongName);
            EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Restart, this);
            UIManager.Instance.HideAllPanel(false);
        });
    }

    /// <summary>The action button: the offered level through the download screen.</summary>
    public void GamePlayNext()
    {
        if (referralSong is { } level) PlayLevel(level);
    }

    /// <summary>The next-song card: that song through the download screen, when it can be played.</summary>
    public void SongItemClick()
    {
        if (nextSong is not { } level) return;
        if (!PlayerLocalData.IsSongUnlock(level))
        {
            AudioManager.Instance.PlaySound(MusicName.btn);
            UIManager.Instance.ShowTip(level.UnlockType switch
            {
                SongUnlockType.Coin => GameStrings.payCoinPlay,
                SongUnlockType.Video => GameStrings.videoPlay,
                _ => GameStrings.getStarPay,
            });
            return;
        }
        PlayLevel(level);
    }

    public void CoinUnlock()
    {
        if (!IsOpen || referralSong is not { } level) return;
        var manager = UIManager.Instance;
        if (PlayerLocalData.Coin < level.UnlockNum)
        {
            AudioManager.Instance.PlaySound(MusicName.btn);
            manager.ShowPanel(UIType.COINSHOP, true);
            manager.ShowRefusal(GameStrings.lackofCoin);
            return;
        }
        AudioManager.Instance.PlaySound(MusicName.unlock);
        manager.ShowTip(GameStrings.unlockSuccess);
        ResultJournal.Commit(() =>
        {
            var profile = ProfileSnapshot.Read();
            var writes = new List<ProfileWrite> { ProfileWrite.Coin(profile.Coin - level.UnlockNum), ProfileWrite.UnlockSong(level.LevelID) };
            writes.AddRange(profile.AddToTasks(TaskData.TaskType.UNLOCKSONG, 1));
            return writes;
        });
        RefreshCoin();
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
        Analytics.Event(CoinUnlockEvent, curSong?.SongID.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "");
        BtnRefresh();
        GamePlayNext();
    }

    public void VideoUnlock()
    {
        if (!IsOpen || referralSong is null) return;
        var offer = showing;
        Video(result =>
        {
            if (!Rewarded(result) || referralSong is not { } level) return;
            AudioManager.Instance.PlaySound(MusicName.unlock);
            UIManager.Instance.ShowTip(GameStrings.unlockSuccess);
            ResultJournal.Commit(() =>
            {
                var profile = ProfileSnapshot.Read();
                var writes = new List<ProfileWrite> { ProfileWrite.UnlockSong(level.LevelID) };
                writes.AddRange(profile.AddToTasks(TaskData.TaskType.UNLOCKSONG, 1));
                writes.AddRange(profile.AddToTasks(TaskData.TaskType.VIDEO, 1));
                return writes;
            });
            Analytics.Event(VideoUnlockEvent, curSong?.SongID.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "");
            BtnRefresh();
            GamePlayNext();
        }, () => offer == showing && IsOpen);
    }

    /// <summary>Triple coins: the run's coins twice more for a video, once per showing.</summary>
    public void CoinVideoBtnClick()
    {
        if (!IsOpen || Booking is not { } b || videoBtn is not { ActiveSelf: true }) return;
        var offer = showing;
        if (AdmobManager.GetInstance() is not { } admob || !admob.IsAdRewardReceive()) Analytics.Event(ClickVideoFailEvent, GoldVideoEvent);
        Video(result =>
        {
            if (!Rewarded(result) || videoBtn is not { ActiveSelf: true }) return;
            Analytics.Event(GoldVideoEvent);
            var c = b.Run.ExtraCoins;
            // The button goes first: a second reward for this showing finds it hidden.
            videoBtn.SetActive(false);
            ResultJournal.Commit(() =>
            {
                var profile = ProfileSnapshot.Read();
                var writes = new List<ProfileWrite> { ProfileWrite.Coin((int)Math.Min(int.MaxValue, (long)profile.Coin + 2L * c)) };
                writes.AddRange(profile.AddToTasks(TaskData.TaskType.VIDEO, 1));
                return writes;
            });
            RefreshCoin();
            UIManager.Instance.ShowTip("Got " + 3 * c + " coins.");
            FlyCoins();
        }, () => offer == showing && IsOpen);
    }

    /// <summary>The song's leaderboard; its button shows only once the leaderboard panel exists.</summary>
    public void BtnRankClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!IsOpen || curSong is not { } song) return;
        (UIManager.Instance.ShowPanel(UIType.RANK, true) as RankPanel)?.InitData(song);
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        // With neither the main view nor the download screen there is nowhere to go back to: the results stay.
        if (!IsOpen || !(HasMainView || DownloadScreen.CanOpen)) return;
        leaving = true;
        var offer = showing;
        LeaveInterstitial.Show(() =>
        {
            if (offer != showing || !Node.ActiveSelf) return;
            UIManager.Instance.HidePanel(UIType.GAMEOVER, true);
            GoToMain();
        });
    }

    /// <summary>Back to the menu; until the main view exists, the song just played opens again on the download screen.</summary>
    public void GoToMain()
    {
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, this);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.ReScene, this);
        var manager = UIManager.Instance;
        if (HasMainView) manager.ShowPanel(UIType.MAIN, true);
        else if (curSong is { } song) DownloadScreen.Open(song);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.TaskRedRefresh, this);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.DailyRedRefresh, this);
    }

    public void ShowRate()
    {
        if (!Node.ActiveSelf) return;
        (UIManager.Instance.ShowPanel(UIType.RATE, true) as IExitConfirmation)?.SetIsExit(false);
    }

    private void PlayLevel(SongData level)
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!IsOpen) return;
        if (!HasEnergy())
        {
            LackOfEnergy();
            return;
        }
        // Without the download screen there is nowhere to go: the results stay.
        if (!DownloadScreen.CanOpen) return;
        leaving = true;
        var offer = showing;
        LeaveInterstitial.Show(() =>
        {
            if (offer != showing || !Node.ActiveSelf) return;
            UIManager.Instance.HidePanel(UIType.GAMEOVER, false);
            DownloadScreen.Open(level);
        });
    }

    private bool HasMainView => Host.Resources.HasTemplate(UIManager.TemplatePath(UIType.MAIN));

    private static bool HasEnergy()
    {
        // Energy that came back while the player was on this screen counts.
        PlayerLocalData.GetEnergyTimeStr();
        return PlayerLocalData.Power > 0;
    }

    private static void LackOfEnergy()
    {
        var manager = UIManager.Instance;
        manager.ShowPanel(UIType.LIFESHOP, true);
        manager.ShowRefusal(GameStrings.lackofEnergy);
    }

    // A house video plays over the menu tune: the tune waits for it.
    private void Video(Action<RewardedResult> onResult, Func<bool> stillWanted)
    {
        var audio = AudioManager.Instance;
        var house = AdmobManager.GetInstance() is not { } admob || !admob.IsAdRewardReceive();
        if (house) audio.PauseBGM();
        RewardedVideo.Show(this, result =>
        {
            if (!result.FromNetwork) audio.PlayBGM();
            onResult(result);
        }, stillWanted);
    }

    private static bool Rewarded(RewardedResult result)
    {
        if (result.FromNetwork)
        {
            if (!result.Earned) Analytics.Event(RevivePanel.UncompleteVideoEvent);
            return result.Earned;
        }
        if (result.Earned) Analytics.Event(RevivePanel.CompleteOurVideoEvent);
        return result.Earned;
    }
}
