using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// One promotion widget: an app's icon with its animated icon showing through a slow cross-fade, its
/// name, the "new" badge and the ad mark; or, as a banner, the parent card's picture and texts.
/// Tapping it opens the app's store page. It stays transparent until it has an app to show.
/// </summary>
public sealed partial class AppIcon : Behaviour
{
    public const float FadeOutSeconds = 1f, HiddenSeconds = 5f, FadeInSeconds = 0.5f, ShownSeconds = 2f;

    public Label? nameText;
    public Node? adImage;
    public Node? newIconImage;
    public GifView? gifImage;
    public Image? iconImage;
    public AlphaGroup? group;
    public Button? button;

    public bool isDefault = true, isBanner, isShowName = true, isShowGif = true, isShowAD = true, isShowNewIcon = true, isInitData = true;
    public int index;
    public AppData? curApp;
    public List<AppData> apps = new();
    public Texture? lastLoadIcon, lastLoadBanner;
    public bool iconActionBegin;
    public bool fadeIn;

    private Routine? crossFade;
    private bool iconPending;

    protected override void OnEnable()
    {
        if (iconPending) RefreshIconImage();
    }

    protected override void Start()
    {
        button?.OnClick.AddListener(LinkToAppStore);
        nameText?.Node.SetActive(isShowName);
        adImage?.SetActive(isShowAD);
        // A card may have been dressed before its first frame: what it shows stays.
        if (curApp is null)
        {
            SetOpaque(false);
            newIconImage?.SetActive(false);
        }
        if (isInitData) RereshData();
    }

    /// <summary>Draws the app to show (from the bag unless an index was given) and loads its pictures.</summary>
    public void RereshData()
    {
        if (PromoManager.GetInstance() is not { } promo) return;
        apps = promo.appList;
        if (apps.Count == 0)
        {
            curApp = null;
            SetOpaque(false);
            return;
        }
        if (isDefault) index = promo.GetAppIndex();
        promo.DownloadAppData(index, (isIcon, isGif, isBanner) =>
        {
            if (isIcon) RefreshIconImage();
            else if (isGif) RefreshGifImage();
            else if (isBanner) RefreshBannerImage();
        });
    }

    /// <summary>Opens the current app's store page, marking it seen; nothing for a missing or too short package id.</summary>
    public void LinkToAppStore()
    {
        if (curApp is null || curApp.packageName.Length <= 3) return;
        var promo = PromoManager.GetInstance();
        if (promo is not null && promo.IsNewApp(curApp.packageName))
        {
            promo.SetIsNewFasle(curApp.packageName);
            newIconImage?.SetActive(false);
        }
        PlatformTool.Application_link(curApp.packageName, PlatformTool.MarketPackage);
    }

    private void RefreshIconImage()
    {
        if (index < 0 || index >= apps.Count) return;
        // A widget dressed while hidden (a recycled card) takes its icon when it shows.
        iconPending = !Node.ActiveInHierarchy;
        if (iconPending) return;
        curApp = apps[index];
        if (nameText is not null) nameText.Text = curApp.name;
        newIconImage?.SetActive(isShowNewIcon && PromoManager.GetInstance()?.IsNewApp(curApp.packageName) == true);
        if (iconImage is null || isBanner) return;
        var loaded = StillPicture.Load(curApp.iconPath, PromoManager.MaxPictureSide, out _)?.ToTexture(curApp.packageName + "_icon");
        if (loaded is null) return;
        lastLoadIcon?.Release();
        lastLoadIcon = loaded;
        iconImage.Sprite = loaded;
        iconImage.Node.SetActive(true);
        SetOpaque(true);
    }

    private void RefreshGifImage()
    {
        if (!isShowGif || gifImage is null || isBanner || index < 0 || index >= apps.Count) return;
        curApp = apps[index];
        if (nameText is not null) nameText.Text = curApp.name;
        gifImage.FirstPlay -= OnGifFirstPlay;
        gifImage.Clear();
        if (!gifImage.Load(curApp.gifPath)) return;
        gifImage.FirstPlay += OnGifFirstPlay;
    }

    private void OnGifFirstPlay()
    {
        if (gifImage is not null) gifImage.FirstPlay -= OnGifFirstPlay;
        SetOpaque(true);
        if (iconActionBegin) return;
        iconActionBegin = true;
        fadeIn = false;
        crossFade = StartRoutine(CrossFade());
    }

    // The icon fades away to let the animation play, then comes back: 1 s out, 5 s shown through, 0.5 s in, 2 s held.
    private System.Collections.IEnumerator CrossFade()
    {
        while (iconImage is not null)
        {
            if (!fadeIn)
            {
                iconImage.FadeTo(0f, FadeOutSeconds);
                fadeIn = true;
                yield return new WaitForSeconds(HiddenSeconds);
            }
            else
            {
                iconImage.FadeTo(1f, FadeInSeconds);
                fadeIn = false;
                yield return new WaitForSeconds(ShownSeconds);
            }
        }
    }

    /// <summary>Gives back the pictures this widget loaded and hides it, for a card that now shows something else.</summary>
    public void ClearPictures()
    {
        StopRoutine(crossFade);
        crossFade = null;
        iconActionBegin = false;
        iconPending = false;
        curApp = null;
        if (gifImage is not null)
        {
            gifImage.FirstPlay -= OnGifFirstPlay;
            gifImage.Clear();
        }
        if (iconImage is not null)
        {
            if (ReferenceEquals(iconImage.Sprite, lastLoadIcon)) iconImage.Sprite = null;
            iconImage.KillTweens();
            iconImage.Color = Color.White;
        }
        lastLoadIcon?.Release();
        lastLoadIcon = null;
        SetOpaque(false);
    }

    private void SetOpaque(bool opaque)
    {
        if (group is null) return;
        group.Alpha = opaque ? 1f : 0f;
        group.BlocksInput = opaque;
    }

    protected override void OnDestroy()
    {
        StopRoutine(crossFade);
        lastLoadIcon?.Release();
        lastLoadIcon = null;
        lastLoadBanner?.Release();
        lastLoadBanner = null;
    }
}
