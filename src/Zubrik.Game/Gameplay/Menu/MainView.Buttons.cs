/*
 * Answers the main view's buttons and spreads the slots of the bottom bar. The song tabs pass
 * their index to ShowSongList, and plain screens go through Open, which plays the tap sound and
 * shows a panel only if HasPanel agrees. Play, themes and battle replace the menu, so they finish
 * their checks before hiding MAIN. Play and battle also call GetEnergyTimeStr before reading
 * Power, so that regained energy is counted.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class MainView
{
    public const string VideoCoinEvent = "video_get_coin_main";
    public const float VideoTipSeconds = CoinVideo.TipSeconds;

    private readonly VideoOffer coinVideo = new();

    public void PlayGameBtnClick()
    {
        // Energy that came back while the menu was open counts.
        PlayerLocalData.GetEnergyTimeStr();
        var manager = UIManager.Instance;
        if (PlayerLocalData.Power <= 0)
        {
            manager.ShowPanel(UIType.LIFESHOP, true);
            manager.ShowRefusal(GameStrings.lackofEnergy);
            return;
        }
        Tap();
        // Checked before the menu is hidden: without a next song, or while DownloadScreen cannot
        // open, the player stays on the menu.
        if (nextSongData is not { } level || !DownloadScreen.CanOpen) return;
        manager.HidePanel(UIType.MAIN, false);
        DownloadScreen.Open(level);
    }

    public void NewSongBtnClick()
    {
        Tap();
        ShowSongList(0);
        // The count is saved only while the dot shows; opening the tab without it leaves the
        // profile alone.
        if (newSP is { ActiveSelf: true })
        {
            newSP.SetActive(false);
            PlayerLocalData.SetNewSongNum(DataManager.Instance.GetNewSongList().Count);
        }
    }

    public void AllSongBtnClick() { Tap(); ShowSongList(1); }

    public void HotSongBtnClick() { Tap(); ShowSongList(2); }

    public void FavSongBtnClick() { Tap(); ShowSongList(3); }

    public void AvatarBtnClick() => Tap();

    public void LifeBtnClick() => Open(UIType.LIFESHOP);

    public void CoinBtnClick() => Open(UIType.COINSHOP);

    public void MoreGameBtnClick()
    {
        Analytics.Event(MoreGameEvent);
        Open(UIType.MOREGAME);
    }

    public void SetBtnClick()
    {
        Tap();
        (UIManager.Instance.ShowPanel(UIType.SETTING, true) as SettingPanel)?.SetIsGameing(false);
    }

    public void ShopBtnClick()
    {
        // Done before the panel check, so the dot goes out on the tap even if the screen does not
        // open.
        if (shopRedSP is { ActiveSelf: true })
        {
            PlayerLocalData.SetShowShopRed(0);
            shopRedSP.SetActive(false);
        }
        Tap();
        if (!HasPanel(UIType.THEME_MAIN)) return;
        UIManager.Instance.HidePanel(UIType.MAIN, false);
        UIManager.Instance.ShowPanel(UIType.THEME_MAIN, true);
    }

    public void TaskBtnClick() => Open(UIType.TASK);

    public void DailySongBtnClick()
    {
        if (!ChallengeManager.Instance.HasChallenge) return;
        Open(UIType.CHALLENGE);
        songListView?.StopAllItemListen();
    }

    public void BattleBtnClick()
    {
        Tap();
        var manager = UIManager.Instance;
        // Stars, energy, network and panel are checked in this order, and the first that fails
        // returns with the menu still in place.
        if (PlayerLocalData.PlayerStar < GameConfig.unlockMatchNum)
        {
            manager.ShowTip(BattleLockedTip, 3f);
            return;
        }
        PlayerLocalData.GetEnergyTimeStr();
        if (PlayerLocalData.Power <= 0)
        {
            manager.ShowPanel(UIType.LIFESHOP, true);
            return;
        }
        if (!NetworkTool.IsNetworkReachability())
        {
            manager.ShowTip(GameStrings.checkNetworke, 4f);
            return;
        }
        if (!HasPanel(UIType.MATCH)) return;
        manager.HidePanel(UIType.MAIN, false);
        BattleManager.Instance.Match(false);
        manager.ShowPanel(UIType.MATCH, false);
    }

    public void CoinVideoBtnClick()
    {
        Tap();
        CoinVideo.Offer(coinVideo, this, VideoCoinEvent, PulseCoins);
    }

    private void PulseCoins()
    {
        // Runs as the callback of a video offer, by which time the counter may have been
        // destroyed.
        if (coinObj is null || coinObj.IsDestroyed) return;
        // Ends a pulse still running, so that two tweens do not pull at the same scale.
        coinObj.KillTweens();
        coinObj.LocalScale = new Vector3(1.25f);
        coinObj.ScaleTo(1f, 0.35f).SetEase(Zubrik.Engine.Ease.BackOut).SetLink(this);
    }

    private void Open(UIType type)
    {
        Tap();
        if (HasPanel(type)) UIManager.Instance.ShowPanel(type, true);
    }

    private static void Tap() => AudioManager.Instance.PlaySound(MusicName.btn);

    private const float BottomSlotWidth = 130f;

    // The bottom bar's buttons share its width evenly among those whose screens exist.
    private void LayoutBottomBar()
    {
        if (buttom is null) return;
        // Hidden slots are left out, so the others close the gap.
        var shown = buttom.Children.Where(c => c.ActiveSelf && c.GetComponent<Zubrik.Engine.RectLayout>() is not null).ToList();
        if (shown.Count == 0) return;
        // laidOutFor is zero until the first layout, and the full 700 is used then. A canvas 480
        // wide gives 460.
        var barWidth = MathF.Min(BottomBarWidth, laidOutFor.X > 0 ? laidOutFor.X - 20f : BottomBarWidth);
        var width = barWidth / shown.Count;
        for (var i = 0; i < shown.Count; i++)
        {
            var slot = shown[i].GetComponent<Zubrik.Engine.RectLayout>()!;
            // Centres each slot in its share: four slots in 700 get 175 each, with centres at
            // -262.5, -87.5, 87.5 and 262.5.
            slot.AnchoredPosition = new Vector2(-barWidth * 0.5f + width * (i + 0.5f), BottomButtonY);
            // Never wider than 130: a share of 175 gives 130, while 460 / 4 = 115 gives 115.
            slot.SizeDelta = new Vector2(MathF.Min(BottomSlotWidth, width), slot.SizeDelta.Y);
        }
    }
}
