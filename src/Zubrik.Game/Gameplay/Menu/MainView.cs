using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The menu's home screen: the recommended song on a spinning record with its play button and its
/// music, the energy, coin and star counters with the refill countdown, the five list tabs (the last the player's own music), the red
/// dots and the buttons into every other screen. Buttons whose screen is not in the game yet stay hidden.
/// </summary>
public sealed partial class MainView : UIBase, IMenuMusic
{
    public const float RecordDegreesPerSecond = 10f;
    public const float BannerSeconds = 45f;
    public const string BattleLockedTip = "Get 30 stars to unlock!";
    public const string MoreGameEvent = "moregame";

    public Node? scrollView;
    public Node? buttom;
    public Node? avatar;
    public ISongList? songListView;
    public Image? curSongPic;
    public Node? newSP, taskRedSP, dailyRedSP, shopRedSP, moreGameRed;
    public Node? coinObj;
    public Node? onlineBtn;
    public Node? lockedBattleMark;
    public Texture? deSongPic;
    public Label[] songListBtn = [];
    public Image[] songListMarks = [];
    public Label? curSongNameText, lifeText, coinText, starText, videoAddCoinText, timeText;
    public AudioPlayer? audioSoure;
    public AudioClip? bgmClip;

    /// <summary>The entry buttons by the screen they open; hidden while that screen has no template.</summary>
    public readonly Dictionary<UIType, Node> entryButtons = new();

    public int curSongType = 1;
    public bool isInit;
    public SongData? nextSongData;
    public SongData? lastSongData;
    public Texture? delectSp;
    public float adBannerTime;
    private bool promotionsStale;

    protected override void Start()
    {
        StartMyMusic();
        FollowCanvas();
        EnsureSongList();
        RefreshDataText();
        var tab = curSongType;
        ShowSongList(tab, force: true);
        isInit = true;
        if (videoAddCoinText is not null) videoAddCoinText.Text = "+" + GameConfig.addVideoCoin.ToString(CultureInfo.InvariantCulture);

        if (PromoManager.GetInstance() is { } promo) promo.AppsChanged += OnPromotionsChanged;
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, this, _ => RefreshDataText());
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.DailyRedRefresh, this, _ => RefreshDailyRed());
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.TaskRedRefresh, this, _ => RefreshRedDots());
        EventManager<MainSceneEvent, bool>.AddListener(MainSceneEvent.PayBgm, this, (_, play) => { if (play) PlayMusic(); else audioSoure?.Pause(); });
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.BgmVolume, this, _ => { if (audioSoure is not null) audioSoure.Volume = PlayerLocalData.BgmVolume; });

        if (FBManager.GetInstance() is { } fb)
        {
            var others = fb.refreshAvatar;
            fb.refreshAvatar = () =>
            {
                others?.Invoke();
                if (!IsDestroyed) RefreshAvatar();
            };
            fb.SignedIn += RefreshAvatar;
        }
        RefreshAvatar();

        if (PlayerLocalData.CanShowDaily() && HasPanel(UIType.DAILY)) UIManager.Instance.ShowPanel(UIType.DAILY, true);
        if (audioSoure is not null) audioSoure.Volume = PlayerLocalData.BgmVolume;
    }

    protected override void OnDestroy()
    {
        EventManager<MainSceneEvent>.RemoveListener(this);
        EventManager<MainSceneEvent, bool>.RemoveListener(this);
        if (FBManager.GetInstance() is { IsDestroyed: false } fb) fb.SignedIn -= RefreshAvatar;
        if (PromoManager.GetInstance() is { } promo) promo.AppsChanged -= OnPromotionsChanged;
        ReleaseLoadedPicture();
        base.OnDestroy();
    }

    public override void RefreshUI()
    {
        AdmobManager.GetInstance()?.ShowBanner();
        FollowCanvas();
        RefreshDataText();
        RefreshNextSong();
        EnsureSongList();
        if (promotionsStale && curSongType == SongListView.AllTab) songListView?.ReloadData(curSongType);
        promotionsStale = false;
        songListView?.RefreshItems();
        newSP?.SetActive(DataManager.Instance.GetNewSongList().Count != PlayerLocalData.GetNewSongNum());
        var battleLocked = PlayerLocalData.PlayerStar < GameConfig.unlockMatchNum;
        lockedBattleMark?.SetActive(battleLocked);
        RefreshRedDots();
        RefreshAvatar();
        foreach (var (type, button) in entryButtons) button.SetActive(HasPanel(type) && (type != UIType.CHALLENGE || ChallengeManager.Instance.HasChallenge));
        LayoutBottomBar();
    }

    public override void OnHide(bool animation)
    {
        base.OnHide(animation);
        songListView?.StopAllItemListen();
        audioSoure?.Pause();
    }

    protected override void Update()
    {
        FollowCanvas();
        if (curSongPic is not null) curSongPic.Node.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -RecordDegreesPerSecond * MathF.PI / 180f * Host.Time.DeltaTime);
        // The countdown also books the points that came due, so the energy is read after it.
        var time = PlayerLocalData.Power < GameConfig.maxPower ? PlayerLocalData.GetEnergyTimeStr() : null;
        var refilling = PlayerLocalData.Power < GameConfig.maxPower;
        if (timeText is not null)
        {
            timeText.Node.SetActive(refilling);
            if (refilling && time is not null) timeText.Text = time;
        }
        if (lifeText is not null && lifeText.Text != EnergyText()) RefreshDataText();
        adBannerTime += Host.Time.DeltaTime;
        if (adBannerTime >= BannerSeconds)
        {
            adBannerTime = 0f;
            AdmobManager.GetInstance()?.RequestBanner();
        }
    }

    public void StopMusic() => audioSoure?.Pause();

    public void PlayMusic()
    {
        if (audioSoure is { IsPlaying: false } player && Node.ActiveSelf) player.Play();
    }

    public void RefreshDataText()
    {
        if (lifeText is not null) lifeText.Text = EnergyText();
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
        if (starText is not null) starText.Text = PlayerLocalData.PlayerStar.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The more-games dot counts the promoted apps not seen yet; hidden at none.</summary>
    public void RefreshMoreGameRed()
    {
        if (moreGameRed is null) return;
        var n = PromoManager.GetInstance()?.GetNewAppNum() ?? 0;
        moreGameRed.SetActive(n > 0);
        if (n > 0 && moreGameRed.Find("Text")?.GetComponent<Label>() is { } text) text.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    // The catalogue and its pictures arrive after the menu is up: the all tab takes its cards then,
    // unless the player is scrolling it (the reload would throw the list back to its top); then at the next show.
    private void OnPromotionsChanged()
    {
        RefreshMoreGameRed();
        if (!isInit || curSongType != SongListView.AllTab) return;
        if (songListView is SongListView { ScrollView: { } scroll } && (scroll.IsDragging || scroll.ScrollOffset > 1f || MathF.Abs(scroll.Velocity) > 1f))
        {
            promotionsStale = true;
            return;
        }
        songListView?.ReloadData(curSongType);
    }

    public void RefreshListBtn()
    {
        for (var i = 0; i < songListMarks.Length; i++)
        {
            var alpha = i == curSongType ? 1f : 0.12f;
            songListMarks[i].Color = TabTop.WithAlpha(alpha);
            songListMarks[i].GradientBottom = TabBottom.WithAlpha(alpha);
        }
        for (var i = 0; i < songListBtn.Length; i++)
            songListBtn[i].Color = Color.White.WithAlpha(i == curSongType ? 1f : 0.6f);
    }

    public void ShowSongList(int index) => ShowSongList(index, force: false);

    private void ShowSongList(int index, bool force)
    {
        if (!force && index == curSongType && isInit) return;
        curSongType = index;
        RefreshListBtn();
        LayoutListFor(index);
        songListView?.ReloadData(index);
    }

    // The first show refreshes before the view's start: whichever comes first builds the list.
    private void EnsureSongList()
    {
        if (scrollView is null || songListView is not null) return;
        if (Host.Resources.HasTemplate(ISongList.TemplatePath) && Host.Resources.Load<Template>(ISongList.TemplatePath) is { } list)
            list.Instantiate(scrollView);
        songListView = scrollView.GetComponentInChildren<ISongList>(includeInactive: true);
        // A card's preview pauses the view's own music and gives it back.
        if (songListView is SongListView cards)
        {
            cards.mainView = this;
            cards.itemSizeDelta = new System.Numerics.Vector2(SongItem.RowWidth, RowHeightNow);
            cards.promotionsAvailable ??= static () => PromoManager.HasApps;
            HandSongListMyMusic(cards);
        }
    }

    private void RefreshRedDots()
    {
        taskRedSP?.SetActive(TaskManager.Instance.GetCanReward());
        RefreshDailyRed();
        shopRedSP?.SetActive(PlayerLocalData.ShowShopRed());
        RefreshMoreGameRed();
    }

    // Asking may move the challenge on to today's song, so it is asked only when the challenge can be opened.
    private void RefreshDailyRed() =>
        dailyRedSP?.SetActive(HasPanel(UIType.CHALLENGE) && ChallengeManager.Instance.HasChallenge && ChallengeManager.Instance.HaveGetReward());

    private static string EnergyText() =>
        PlayerLocalData.Power.ToString(CultureInfo.InvariantCulture) + "/" + GameConfig.maxPower.ToString(CultureInfo.InvariantCulture);

    private bool HasPanel(UIType type) => Host.Resources.HasTemplate(UIManager.TemplatePath(type));
}
