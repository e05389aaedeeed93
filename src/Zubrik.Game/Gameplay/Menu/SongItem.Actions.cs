/*
 * Answers the buttons of a song card: play, favourite, rank and preview. A press on play is sorted
 * by the card's lock state and ends in a run, a refusal, a purchase with coins or a rewarded
 * video; unlocking only refreshes the card, and a further press starts the song. The preview is
 * held in isPlay and previewLeft: PlayMusic sets them, Update counts the time down, and StopMusic
 * clears them and hands the sound back to the main view. Cards without a song, and promotion
 * cards, do nothing beyond the click sound.
 */
using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class SongItem
{
    public const string CoinUnlockEvent = "coin_unlock_song";
    public const string VideoUnlockEvent = "video_unlock_song";
    public const string FavoriteEvent = "favorite";
    public const string PreviewFolder = "Songs/";

    /// <summary>
    /// Seconds until the preview stops by itself; infinite when there is no clip, and subtracting
    /// frame time leaves it infinite.
    /// </summary>
    private float previewLeft;
    /// <summary>
    /// True from the request for a rewarded video until its result arrives, so a second press
    /// cannot ask for another.
    /// </summary>
    private bool videoPending;

    public void BtnPlayClick()
    {
        if (curSong is not { isAd: false } song) return;
        // Lock state, price and unlock all go by the first level, not by the entry on the card.
        // Imported songs skip the catalogue and count as unlocked.
        var first = imported ? song : SongCards.FirstLevel(song);
        var manager = UIManager.Instance;
        // LockedOther matches no case, so such a card stays silent.
        switch (imported ? SongCardState.Unlocked : SongCards.StateOf(first))
        {
            case SongCardState.Unlocked:
                // Energy that came back while the list was open counts.
                PlayerLocalData.GetEnergyTimeStr();
                // Energy is only checked here, not spent.
                if (PlayerLocalData.Power <= 0)
                {
                    manager.ShowPanel(UIType.LIFESHOP, true);
                    manager.ShowRefusal(GameStrings.lackofEnergy);
                    return;
                }
                Tap();
                // Without the download screen there is nowhere to go: the menu stays.
                if (!DownloadScreen.CanOpen) return;
                // Ends a running preview before the panels go; does nothing when none is playing.
                StopMusic();
                manager.HidePanel(UIType.MAIN, false);
                manager.HidePanel(UIType.GAMEOVER, false);
                // For a catalogue song this may be the endless level, once the first has three
                // stars.
                DownloadScreen.Open(imported ? song : SongCards.LevelToPlay(song));
                break;
            case SongCardState.LockedByStars:
                Tap();
                manager.ShowRefusal(GameStrings.getStarUnlock);
                break;
            case SongCardState.LockedByCoins:
                // A balance equal to the price is enough: 300 coins for a price of 300 unlock the
                // song and leave 0.
                if (PlayerLocalData.Coin < first.UnlockNum)
                {
                    Tap();
                    manager.ShowPanel(UIType.COINSHOP, true);
                    manager.ShowRefusal(GameStrings.lackofCoin);
                    return;
                }
                AudioManager.Instance.PlaySound(MusicName.unlock);
                manager.ShowTip(GameStrings.unlockSuccess);
                PlayerLocalData.Coin -= first.UnlockNum;
                PlayerLocalData.UnlockSong(first);
                PlayBtnRefresh();
                // Posted after the coins are taken, so listeners that read the balance get the new
                // one.
                EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
                Analytics.Event(CoinUnlockEvent, SongId(song));
                TaskManager.Instance.AddCompValueByType(TaskData.TaskType.UNLOCKSONG, 1);
                break;
            case SongCardState.LockedByVideo:
                VideoUnlock(song, first);
                break;
        }
    }

    public void BtnFavClick()
    {
        Tap();
        if (curSong is not { isAd: false } song) return;
        var make = !song.IsFavorite;
        // Only adding a favourite is reported, not taking it away.
        if (make) Analytics.Event(FavoriteEvent, SongId(song));
        song.SetFavorite(make);
        ShowFavorite(make);
    }

    public void BtnRankClick()
    {
        Tap();
        if (curSong is not { isAd: false } song) return;
        (UIManager.Instance.ShowPanel(UIType.RANK, true) as RankPanel)?.InitData(song);
    }

    /// <summary>The preview button: starts this card's preview (stopping any other) or stops it.</summary>
    public void PlayMusic()
    {
        Tap();
        if (curSong is not { isAd: false } song) return;
        if (isPlay)
        {
            StopMusic();
            return;
        }
        // The other cards stop first because a card that ends its preview restarts the main view's
        // music; in the reverse order that music would play under this preview.
        songView?.StopAllItemListen();
        mainView?.StopMusic();
        isPlay = true;
        if (listenIcon is not null) listenIcon.Sprite = Icons.Get(IconKind.Pause);
        var clip = Host.Resources.Resolve<AudioClip>(PreviewFolder + GameFiles.SafeFileName(song.SongName)) is null
            ? null
            : Host.Resources.Load<AudioClip>(PreviewFolder + GameFiles.SafeFileName(song.SongName));
        // Without a packaged clip the card shows the playing icon in silence until stopped.
        previewLeft = clip is null ? float.PositiveInfinity : (float)clip.LengthSeconds;
        // With a clip but no audio source the countdown still runs, so the card resets after the
        // clip's length.
        if (audioSoure is null || clip is null) return;
        audioSoure.Clip = clip;
        audioSoure.Volume = PlayerLocalData.BgmVolume;
        audioSoure.Loop = false;
        AudioManager.Instance.PlayAudio(audioSoure);
    }

    public void StopMusic()
    {
        // Callers stop without asking whether a preview runs. Without this check each such call
        // would start the main view's music again.
        if (!isPlay) return;
        isPlay = false;
        previewLeft = 0f;
        audioSoure?.Stop();
        if (listenIcon is not null) listenIcon.Sprite = Icons.Get(IconKind.Play);
        mainView?.PlayMusic();
    }

    /// <summary>
    /// Width and cover download are served each frame, the rest only during a preview. The picture
    /// turns 30 degrees a second, a full turn in 12 seconds, on unscaled time so that a changed
    /// game speed affects neither it nor the countdown.
    /// </summary>
    protected override void Update()
    {
        FitWidth();
        if (CoverDownloading) DownloadMgr.Instance.Pump();
        if (!isPlay) return;
        var dt = Host.Time.UnscaledDeltaTime;
        if (songPic is not null) songPic.Node.LocalEulerAngles -= new System.Numerics.Vector3(0, 0, 30f * dt);
        previewLeft -= dt;
        if (previewLeft <= 0f) StopMusic();
    }

    /// <summary>
    /// A hidden card gets no more updates to end its preview, so it ends here.
    /// </summary>
    protected override void OnDisable() => StopMusic();

    private void VideoUnlock(SongData song, SongData first)
    {
        if (videoPending) return;
        // True when there is no ad manager or it has no rewarded ad ready.
        var house = AdmobManager.GetInstance() is not { } admob || !admob.IsAdRewardReceive();
        if (house)
        {
            Analytics.Event(GameOverPanel.ClickVideoFailEvent, VideoUnlockEvent + SongId(song));
            Tap();
            EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, this, false);
        }
        // Set before the call: if the result came back at once, setting it afterwards would leave
        // the card blocked for good.
        videoPending = true;
        RewardedVideo.Show(this, result =>
        {
            videoPending = false;
            if (!result.FromNetwork) EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, this, true);
            // Nothing is unlocked without the reward, but the pending flag is already cleared, so
            // the player can try again.
            if (!result.Earned)
            {
                if (result.FromNetwork) Analytics.Event(RevivePanel.UncompleteVideoEvent);
                return;
            }
            if (!result.FromNetwork) Analytics.Event(RevivePanel.CompleteOurVideoEvent);
            // The card may have been rebound while the video played: the song asked for is the one unlocked.
            AudioManager.Instance.PlaySound(MusicName.unlock);
            UIManager.Instance.ShowTip(GameStrings.unlockSuccess);
            PlayerLocalData.UnlockSong(first);
            PlayBtnRefresh();
            Analytics.Event(VideoUnlockEvent, SongId(song));
            // One video counts towards two kinds of task: a song unlocked and a video watched.
            TaskManager.Instance.AddCompValueByType(TaskData.TaskType.UNLOCKSONG, 1);
            TaskManager.Instance.AddCompValueByType(TaskData.TaskType.VIDEO, 1);
        }, () => videoPending);
    }

    private static string SongId(SongData song) => song.SongID.ToString(CultureInfo.InvariantCulture);

    private static void Tap() => AudioManager.Instance.PlaySound(MusicName.btn);
}
