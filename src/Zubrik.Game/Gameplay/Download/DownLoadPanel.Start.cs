using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class DownLoadPanel
{
    /// <summary>
    /// Starts the run: one energy spent, the battle counter and play index kept, the scene theme
    /// drawn, the next suggested song's audio fetched in the background, then the run is posted.
    /// Without energy nothing is spent and no run starts; the energy shop is offered instead.
    /// </summary>
    public void StartGame()
    {
        if (curSong is not { } song) return;
        isStartGame = true;
        waitTime = 0f;
        if (PlayerLocalData.Power <= 0)
        {
            LackOfEnergy();
            return;
        }
        PlayerLocalData.Power -= 1;
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
        if (song.Difficulty == SongDifficulty.Online) PlayerLocalData.BattleGameNum += 1;
        if (!song.isDailySong && song.Difficulty == SongDifficulty.Normal) PlayerLocalData.SetPlayingSongIdx(song.listIndex);
        var theme = PickTheme(song);
        PrefetchNext(song);
        GameManager.PostGamePlay(Node, song, audioClip, theme);
        UIManager.Instance.HidePanel(UIType.DOWNLOAD, false);
    }

    /// <summary>The scene theme of the run: the daily song draws from the selected themes; otherwise the trial theme when due, else a selected theme, else the default.</summary>
    public int PickTheme(SongData song)
    {
        var selected = PlayerLocalData.GetSelectThemes();
        if (song.isDailySong) return selected.Count == 0 ? GameConfig.deThemeID : selected[random.Next(selected.Count)];
        if (PlayerLocalData.DeUseTrialTheme(song.SongName)) return GameConfig.trialThemeID;
        return selected.Count == 0 ? GameConfig.deThemeID : selected[random.Next(selected.Count)];
    }

    // The song suggested next is usually played next: its audio is fetched while this run plays.
    private void PrefetchNext(SongData song)
    {
        if (PlayerLocalData.GetNextPlaySongDataMain(PlayerLocalData.GetPlayingSongIdx() + 1) is not { } next) return;
        if (next.SongName == song.SongName || SongFiles.HasClip(Host, next) || SongFiles.ClipUrl(next) is not { } url) return;
        DownloadMgr.Instance.DownloadAsync(new DownloadUnit { name = next.SongName, downUrl = url, savePath = SongFiles.DownloadedClip(next) });
    }

    private void LackOfEnergy()
    {
        LacksEnergy = true;
        isDownload = false;
        SetTip(GameStrings.lackofEnergy, failed: true);
        ShowTipPicture(first: true);
        SetFailButtons(true);
        var manager = UIManager.Instance;
        manager.ShowRefusal(GameStrings.lackofEnergy, TipPanel.DefaultSeconds);
        manager.ShowPanel(UIType.LIFESHOP, true);
    }
}
