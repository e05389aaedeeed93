using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class ThemePanel
{
    // One video at a time: a second tap while one plays starts nothing. Each request has its own
    // number, so a reward from a showing the panel has since left is never booked into a later one.
    private bool videoPending;
    private int videoRequest;
    private readonly Random flyRandom = new();

    /// <summary>True while a video asked for by this panel has not come back.</summary>
    public bool VideoPending => videoPending;

    /// <summary>The unlock block's coin button: buys the highlighted entry.</summary>
    public void CoinBtnUnlockClick()
    {
        if (curItem is not null) CoinUnlock(curItem);
    }

    /// <summary>Buys <paramref name="item"/> at its exact price, or sends a player who is short to the coin shop.</summary>
    public void CoinUnlock(ThemeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        switch (LookUnlock.PayCoins(item.Entry))
        {
            case LookUnlock.CoinResult.TooFewCoins:
                AudioManager.Instance.PlaySound(MusicName.btn);
                OpenCoinShopShort();
                return;
            case LookUnlock.CoinResult.Bought:
                AudioManager.Instance.PlaySound(MusicName.pay);
                item.SelectUnlocked();
                item.RefreshUI();
                RefreshCoin();
                EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
                ShowUI(item);
                return;
        }
    }

    /// <summary>A card's video button: one more video toward <paramref name="item"/>.</summary>
    public void VideoUnlock(ThemeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (videoPending || item.IsUnlocked || item.unlockType != ThemeItem.UnlockType.VIDEO) return;
        var request = BeginVideo();
        var entry = item.Entry;
        LookVideo.Show(this, entry, () => LookUnlock.CountVideo(entry), unlocked =>
        {
            videoPending = false;
            if (unlocked) item.SelectUnlocked();
            item.RefreshUI();
            if (ReferenceEquals(curItem, item)) ShowUI(item);
        }, () => videoPending && request == videoRequest);
    }

    /// <summary>The star block's video button: three bonus stars for the highlighted star theme.</summary>
    public void VideoBtnClick()
    {
        if (videoPending || curItem is not { } item || item.IsUnlocked || item.unlockType != ThemeItem.UnlockType.STAR) return;
        var request = BeginVideo();
        var entry = item.Entry;
        LookVideo.Show(this, entry, () => LookUnlock.CountStarVideo(entry), unlocked =>
        {
            videoPending = false;
            if (unlocked) item.SelectUnlocked();
            FlyStars(item);
        }, () => videoPending && request == videoRequest);
    }

    private int BeginVideo()
    {
        videoPending = true;
        return ++videoRequest;
    }

    // A new showing awaits no video of an earlier one.
    private void ForgetVideo()
    {
        videoPending = false;
        videoRequest++;
    }

    /// <summary>"Lack of coins.": the coin shop opens and the tip says why.</summary>
    public static void OpenCoinShopShort()
    {
        var manager = UIManager.Instance;
        manager.ShowPanel(UIType.COINSHOP, true);
        manager.ShowRefusal(GameStrings.lackofCoin, TipPanel.DefaultSeconds);
    }

    // Three stars burst from the video button and stream into the star bar, then the block refreshes.
    private void FlyStars(ThemeItem item)
    {
        void Done()
        {
            ShowUI(item);
            item.RefreshUI();
        }
        if (stars.Length == 0 || videoUnlockBtn is null || starSkeleton is null)
        {
            Done();
            return;
        }
        var from = Center(videoUnlockBtn.Node);
        var to = Center(starSkeleton);
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            var last = i == stars.Length - 1;
            star.KillTweens();
            star.SetActive(true);
            star.LocalPosition = new Vector3(from, 0);
            var burst = from + new Vector2(-flyRandom.Next(30, 100), -flyRandom.Next(80, 150));
            var seq = new Sequence().SetLink(this).SetTarget(star);
            seq.Append(star.LocalMoveTo(new Vector3(burst, 0), 0.2f).SetEase(Ease.SineOut));
            seq.AppendInterval(0.2f);
            seq.Append(star.LocalMoveTo(new Vector3(to, 0), 0.3f).SetEase(Ease.SineIn));
            seq.AppendCallback(() =>
            {
                star.SetActive(false);
                if (last) Done();
            });
        }
    }

    private static Vector2 Center(Node node) => node.GetComponent<RectLayout>() is { } r ? r.CanvasRect.Center : Vector2.Zero;
}
