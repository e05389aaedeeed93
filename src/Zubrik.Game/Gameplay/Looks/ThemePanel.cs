using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The looks screen: two tabs (scene themes, ball skins) of cards, a large live preview of the
/// highlighted card, the unlock block for it (coins, or stars with a video for three more), the coin
/// counter and, for themes, how many are selected (each run picks one of them at random).
/// </summary>
public sealed partial class ThemePanel : UIBase
{
    public List<ThemeItem> items = new();
    public List<ThemeItem> ballThemeItems = new();
    public Node? themeView, ballView;
    /// <summary>Tab looks: 0 themes on, 1 themes off, 2 skins on, 3 skins off.</summary>
    public Color[] themeBtnSp = new Color[4];
    public Image? themeBtnImage, ballBtnImage;
    public Button? coinUnlcokBtn, videoUnlockBtn;
    public Node? starBg;
    public Image? starProgress;
    public Label? tipText, tipTextAdd, starValueText, coinText, numText, randText, coinPriceText, previewTitle;
    /// <summary>A line in the unlock block when it has no control to show: how a video look opens, or whether the look is in use.</summary>
    public Label? noteText;
    /// <summary>Preview pictures: the turning ball, the running figure, the scene.</summary>
    public TurningPicture? ball, kid;
    public Image? scenePreview;
    /// <summary>What stands under the preview model (hidden while a scene is shown).</summary>
    public Node? ballStage;
    public Node? starSkeleton;
    public Node[] stars = [];
    public bool isShowTheme = true;
    public ThemeItem? curItem;

    /// <summary>The pictures the art makes: the frames of a skin turning, and a theme's miniature.</summary>
    public Func<int, IReadOnlyList<Texture>>? skinFrames;
    public Func<int, Texture>? themePicture;

    private int shownBall = -1;

    protected override void Awake() =>
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, this, _ => RefreshCoin());

    public override void RefreshUI()
    {
        PlayerLocalData.RepairLooks();
        ForgetVideo();
        foreach (var item in items.Concat(ballThemeItems)) item.ShowLight(false);
        curItem = null;
        isShowTheme = false;
        ShowThemeOrBall(true);
        RefreshCoin();
        RefreshSelectText();
        starSkeleton?.SetActive(false);
    }

    public void ShowThemeOrBall(bool val)
    {
        if (isShowTheme == val) return;
        isShowTheme = val;
        themeView?.SetActive(val);
        ballView?.SetActive(!val);
        if (themeBtnImage is not null) themeBtnImage.Color = themeBtnSp[val ? 0 : 1];
        if (ballBtnImage is not null) ballBtnImage.Color = themeBtnSp[val ? 3 : 2];
        RefreshSelectText();
        RefreshItems();
        var current = val
            ? items.FirstOrDefault(i => i.id == CurrentScene()) ?? items.FirstOrDefault(i => i.IsSelect) ?? items.FirstOrDefault()
            : ballThemeItems.FirstOrDefault(i => i.IsCheck) ?? ballThemeItems.FirstOrDefault(i => i.IsSelect) ?? ballThemeItems.FirstOrDefault();
        if (current is null) return;
        if (!current.IsCheck)
        {
            current.ShowLight(true);
            HideOtherItemLight(current.id);
        }
        ShowUI(current);
    }

    /// <summary>Tab buttons.</summary>
    public void ThemeTabClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        ShowThemeOrBall(true);
    }

    public void BallTabClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        ShowThemeOrBall(false);
    }

    public void RefreshItems()
    {
        foreach (var item in isShowTheme ? items : ballThemeItems) item.RefreshUI();
    }

    /// <summary>Shows <paramref name="item"/> in the preview and the unlock block.</summary>
    public void ShowUI(ThemeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var changed = !ReferenceEquals(curItem, item);
        curItem = item;
        coinUnlcokBtn?.Node.SetActive(false);
        videoUnlockBtn?.Node.SetActive(false);
        starBg?.SetActive(false);
        tipText?.Node.SetActive(false);
        tipTextAdd?.Node.SetActive(false);
        if (previewTitle is not null) previewTitle.Text = item.title;
        if (!item.IsUnlocked)
        {
            switch (item.unlockType)
            {
                case ThemeItem.UnlockType.COIN:
                    coinUnlcokBtn?.Node.SetActive(true);
                    if (coinPriceText is not null) coinPriceText.Text = item.unlockValue.ToString(CultureInfo.InvariantCulture);
                    break;
                case ThemeItem.UnlockType.STAR:
                    var have = LookUnlock.StarCount(item.id);
                    starBg?.SetActive(true);
                    videoUnlockBtn?.Node.SetActive(true);
                    tipText?.Node.SetActive(true);
                    tipTextAdd?.Node.SetActive(true);
                    if (tipText is not null) tipText.Text = "Collect " + item.unlockValue.ToString(CultureInfo.InvariantCulture) + " stars to unlock";
                    if (starProgress is not null) starProgress.FillAmount = Math.Clamp((float)have / Math.Max(1, item.unlockValue), 0f, 1f);
                    if (starValueText is not null) starValueText.Text = have.ToString(CultureInfo.InvariantCulture) + "/" + item.unlockValue.ToString(CultureInfo.InvariantCulture);
                    if (tipTextAdd is not null) tipTextAdd.Text = "(+" + PlayerLocalData.GetThemeStarVideo(item.id).ToString(CultureInfo.InvariantCulture) + ")";
                    break;
            }
        }
        RefreshNote();
        ShowPreview(item, changed);
    }

    /// <summary>The unlock block's line for the highlighted look, when no control is shown there.</summary>
    public void RefreshNote()
    {
        if (noteText is null) return;
        var note = curItem is { } item ? NoteFor(item) : null;
        noteText.Node.SetActive(note is not null);
        noteText.Text = note ?? "";
    }

    public static string? NoteFor(ThemeItem item)
    {
        if (!item.IsUnlocked)
            return item.unlockType == ThemeItem.UnlockType.VIDEO
                ? "Watch " + item.unlockValue.ToString(CultureInfo.InvariantCulture) + " videos to unlock"
                : null;
        if (item.isBall) return item.IsSelect ? "Your ball" : "Tap its circle to play with it";
        return item.IsSelect ? "Selected for your runs" : "Tap its circle to add it to your runs";
    }

    public void HideOtherItemLight(int id)
    {
        foreach (var item in isShowTheme ? items : ballThemeItems)
            if (item.id != id) item.ShowLight(false);
    }

    public void UnSelectOther(int id)
    {
        foreach (var item in ballThemeItems)
            if (item.id != id && item.IsSelect) item.UnSelect();
    }

    public void RefreshSelectText()
    {
        RefreshNote();
        numText?.Node.SetActive(isShowTheme);
        randText?.Node.SetActive(isShowTheme);
        if (numText is not null) numText.Text = PlayerLocalData.GetSelectThemes().Count.ToString(CultureInfo.InvariantCulture) + " selected";
    }

    public void RefreshCoin()
    {
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The preview model: the sphere turning in the skin's texture, or the running figure for 1008 and 1009.</summary>
    public void ChangeBall(int id)
    {
        shownBall = id;
        var figure = LookCatalog.IsFigure(id);
        ball?.Node.SetActive(!figure);
        kid?.Node.SetActive(figure);
        var target = figure ? kid : ball;
        if (target is not null && skinFrames is not null) target.SetFrames(skinFrames(id));
    }

    /// <summary>The skin shown by the preview model (−1 before any).</summary>
    public int ShownBall => shownBall;

    /// <summary>A theme card tapped: its scene in the preview and behind the menu.</summary>
    public void PreviewScene(int id)
    {
        if (GameManager.Instance is { } gm) gm.LoadSceneObj(id);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.Preview, this);
    }

    public void CoinBtnClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.ShowPanel(UIType.COINSHOP, true);
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.THEME_MAIN, false);
        UIManager.Instance.ShowPanel(UIType.MAIN, false);
    }

    public override void KeyBackAction() => UIManager.Instance.ShowPanel(UIType.MAIN, false);

    private void ShowPreview(ThemeItem item, bool changed)
    {
        var theme = !item.isBall;
        scenePreview?.Node.SetActive(theme);
        ballStage?.SetActive(!theme);
        if (theme)
        {
            ball?.Node.SetActive(false);
            kid?.Node.SetActive(false);
            shownBall = -1;
            if (scenePreview is not null && themePicture is not null) scenePreview.Sprite = themePicture(item.id);
            if (scenePreview is not null) scenePreview.Color = item.IsUnlocked ? Color.White : new Color(0.8f, 0.8f, 0.85f);
            return;
        }
        if (changed || shownBall != item.id) ChangeBall(item.id);
    }

    private static int CurrentScene() => GameManager.Instance is { } gm ? gm.CurrentSceneIndex : GameConfig.deThemeID;
}
