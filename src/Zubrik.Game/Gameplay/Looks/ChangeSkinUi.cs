using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The skin picker over the waiting run: a list of skin cards; a tap dresses the waiting ball at
/// once, a locked skin is bought or earned on the spot, an unlocked one is chosen. Closing puts the
/// chosen skin back on the ball and the run's interface back on screen.
/// </summary>
public sealed class ChangeSkinUi : Behaviour
{
    public ScrollView? scrollRect;
    public List<BallSkinItem> items = new();
    public Button? skinSelectButton, skinBuyButton, skinVideoButton, closeButton, skinViewButton;
    public Label? skinBuyText, skinVideoText, coinText, titleText;
    public Node? skinSelectedImage;
    public BallSkinItem? curItem;
    public int selectBallId = GameConfig.deBallThemeID;

    /// <summary>The run whose ball is dressed; the current run when not set.</summary>
    public GameManager? run;

    private bool videoPending;
    private int videoRequest;
    private bool started;

    public bool VideoPending => videoPending;

    protected override void Awake()
    {
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, this, _ => RefreshCoin());
    }

    protected override void Start() => Init();

    /// <summary>The picker's first showing: the chosen skin, the coins and the cards.</summary>
    public void Init()
    {
        if (started) return;
        started = true;
        PlayerLocalData.RepairLooks();
        run ??= GameManager.Instance;
        selectBallId = LookUnlock.ChosenSkin();
        RefreshCoin();
        foreach (var item in items) item.RefreshUI();
        if (curItem is null && items.FirstOrDefault() is { } first) first.SkinPreview();
    }

    protected override void OnEnable()
    {
        // Each opening keeps the list as it was left; a video from the last opening is no longer awaited.
        videoPending = false;
        videoRequest++;
        if (started) RefreshCoin();
    }

    public void ShowUi(BallSkinItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        curItem = item;
        if (titleText is not null) titleText.Text = item.title;
        if (item.IsUnlocked)
        {
            skinBuyButton?.Node.SetActive(false);
            skinVideoButton?.Node.SetActive(false);
            var chosen = item.id == selectBallId;
            skinSelectButton?.Node.SetActive(!chosen);
            skinSelectedImage?.SetActive(chosen);
            return;
        }
        skinSelectButton?.Node.SetActive(false);
        skinSelectedImage?.SetActive(false);
        var coin = item.unlockType == ThemeItem.UnlockType.COIN;
        var video = item.unlockType == ThemeItem.UnlockType.VIDEO;
        skinBuyButton?.Node.SetActive(coin);
        skinVideoButton?.Node.SetActive(video);
        if (skinBuyText is not null) skinBuyText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", item.unlockValue);
        if (skinVideoText is not null)
            skinVideoText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", PlayerLocalData.GetThemeVideoTimes(item.id), item.unlockValue);
    }

    /// <summary>The select button: the highlighted, unlocked skin becomes the chosen one.</summary>
    public void SelectSkin()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (curItem is not { } item) return;
        if (item.id == selectBallId && LookUnlock.IsSelected(item.id)) return;
        if (!LookUnlock.ChooseSkin(item.id)) return;
        selectBallId = item.id;
        UnSelectOther(item.id);
        item.MarkSelected(true);
        ShowUi(item);
    }

    public void BuySkin()
    {
        if (curItem is not { } item) return;
        switch (LookUnlock.PayCoins(item.Entry))
        {
            case LookUnlock.CoinResult.TooFewCoins:
                AudioManager.Instance.PlaySound(MusicName.btn);
                ThemePanel.OpenCoinShopShort();
                return;
            case LookUnlock.CoinResult.Bought:
                AudioManager.Instance.PlaySound(MusicName.pay);
                item.UnlockUI();
                RefreshCoin();
                EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
                SelectSkin();
                return;
        }
    }

    public void VideoSkin()
    {
        if (videoPending || curItem is not { } item || item.IsUnlocked || item.unlockType != ThemeItem.UnlockType.VIDEO) return;
        videoPending = true;
        var request = ++videoRequest;
        var entry = item.Entry;
        LookVideo.Show(this, entry, () => LookUnlock.CountVideo(entry), unlocked =>
        {
            videoPending = false;
            item.UnlockUI();
            if (!ReferenceEquals(curItem, item)) return;
            if (unlocked) SelectSkin();
            else ShowUi(item);
        }, () => videoPending && request == videoRequest);
    }

    public void OpenCoinShop()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.ShowPanel(UIType.COINSHOP, true);
    }

    /// <summary>Closes the picker: the run's interface comes back and the ball wears the chosen skin.</summary>
    public void ClickClose()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        var gm = run ?? GameManager.Instance;
        if (gm is not null)
        {
            gm.skinView.SetActive(false);
            gm.SwitchSkinUi(true);
        }
        else Node.SetActive(false);
        DressBall(selectBallId);
    }

    public void HideOtherItemLight(int id)
    {
        foreach (var item in items)
            if (item.id != id) item.ShowLight(false);
    }

    public void UnSelectOther(int id)
    {
        foreach (var item in items)
            if (item.id != id && item.IsSelect) item.UnSelect();
    }

    public void RefreshCoin()
    {
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The waiting ball wears skin <paramref name="id"/> (a preview until the picker closes).</summary>
    public void DressBall(int id)
    {
        var gm = run ?? GameManager.Instance;
        if (gm is null || gm.IsPlay) return;
        gm.ChangeBall(id);
    }
}
