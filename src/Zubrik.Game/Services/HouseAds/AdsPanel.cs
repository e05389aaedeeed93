using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The full-screen house-ad panel: plays one house ad's clip with a countdown; a rewarded showing
/// offers skip after 5 s (with a confirmation) and close at the end, an interstitial offers close
/// after 5 s; the banner and the end picture open the promoted app's store page. The back key and
/// B resume a paused clip, else close when closing is offered.
/// </summary>
public sealed partial class AdsPanel : Behaviour
{
    public const float SkipAfterSeconds = 5f;
    public const float EndMargin = 0.1f;
    public const float RewardMargin = 0.2f;
    public const float BannerSlide = 400f;
    public const float BannerSlideSeconds = 0.3f;
    public const float TipPopSeconds = 0.35f;
    public const string ClickEvent = "click_ourvideo";

    public PromoClip[] videoClips = HouseAd.All.Select(a => a.MakeClip()).ToArray();
    public Texture?[] bannerSp = new Texture?[HouseAd.All.Count];
    public Texture?[] bgSp = new Texture?[HouseAd.All.Count];

    /// <summary>The promoted apps' store ids; read from the settings on every showing.</summary>
    public string[] pkgNames = new string[HouseAd.All.Count];

    public Node? videoImage;
    public Button? closeBtn;
    public Button? skipBtn;
    public Node? banner;
    public Node? endPic;
    public Node? tip;
    public PromoClipPlayer? video;
    public Label? textTime;
    public Image? imageTime;
    public Label? bannerTitle, bannerLine, endTitle, endLine;

    public Action<bool>? ShowVideoRewardFun;
    public AdType adType;
    public bool pause;
    public int index;

    /// <summary>Shows house ad <paramref name="idx"/> as <paramref name="type"/>, reporting to <paramref name="callback"/> when closed.</summary>
    public void RefreshPanel(int idx, AdType type, Action<bool>? callback)
    {
        // A caller still waiting on an earlier showing hears that it ended without a reward.
        var earlier = ShowVideoRewardFun;
        ShowVideoRewardFun = callback;
        if (earlier is not null && !ReferenceEquals(earlier, callback)) earlier(false);

        index = Math.Clamp(idx, 0, videoClips.Length - 1);
        adType = type;
        for (var i = 0; i < pkgNames.Length; i++) pkgNames[i] = HouseAd.All[i].StoreId();
        bannerSp[index] ??= HouseAd.Banner(index);
        bgSp[index] ??= HouseAd.EndPicture(index);
        video!.Load(videoClips[index], videoImage!);
        SetSprite(banner, bannerSp[index]);
        SetSprite(endPic, bgSp[index]);
        SetTexts(HouseAd.All[index]);
        pause = false;
        video.Stop();
        video.Play();

        Show(closeBtn?.Node, false);
        Show(skipBtn?.Node, false);
        Show(banner, false);
        Show(endPic, false);
        Show(tip, false);
        Show(imageTime?.Node, true);
        Badge(1f);
        if (banner is not null) banner.LocalPosition = Vector3.Zero;
        UpdateCountdown();
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.BackPressed || input.WasKeyPressed(Key.B))
        {
            if (pause)
            {
                ContinueBtn();
                AdScreens.TookBackKey();
            }
            else if (closeBtn is { } c && c.Node.ActiveSelf)
            {
                CloseBtn();
                AdScreens.TookBackKey();
                return;
            }
        }
        if (pause || video is null) return;
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (video is null) return;
        var t = video.time;
        var length = video.length;
        if (adType == AdType.VIDEO)
        {
            if (t >= length - EndMargin)
            {
                Show(endPic, true);
                Show(closeBtn?.Node, true);
                Show(skipBtn?.Node, false);
                Show(imageTime?.Node, false);
                return;
            }
            if (t >= SkipAfterSeconds && skipBtn is { } skip && !skip.Node.ActiveSelf)
            {
                Show(skip.Node, true);
                SlideBannerIn();
                Badge(0f);
            }
            SetTime(length - t);
        }
        else
        {
            if (t >= length - EndMargin)
            {
                Show(endPic, true);
                return;
            }
            if (t >= SkipAfterSeconds && closeBtn is { } close && !close.Node.ActiveSelf)
            {
                Show(close.Node, true);
                SlideBannerIn();
                Show(imageTime?.Node, false);
            }
            SetTime(SkipAfterSeconds - t);
        }
    }

    /// <summary>Pauses the clip and asks whether to give up the reward.</summary>
    public void SkipBtn()
    {
        video?.Pause();
        pause = true;
        Show(tip, true);
        if (tip?.Find("Image") is { } box)
        {
            box.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            box.ScaleTo(1f, TipPopSeconds).SetEase(Ease.BackOut).SetUnscaled().SetLink(this);
        }
    }

    /// <summary>Back to the clip from the skip confirmation.</summary>
    public void ContinueBtn()
    {
        Show(tip, false);
        pause = false;
        video?.Play();
    }

    public void GiveUpBtn() => CloseBtn();

    /// <summary>Reports whether the clip ran to within 0.2 s of its end, then hides the panel.</summary>
    public void CloseBtn()
    {
        var callback = ShowVideoRewardFun;
        ShowVideoRewardFun = null;
        var finished = video is not null && video.time >= video.length - RewardMargin;
        video?.Pause();
        Node.SetActive(false);
        callback?.Invoke(finished);
    }

    /// <summary>Opens the promoted app's store page; a store id that is not a package id is refused.</summary>
    public void LinkApp()
    {
        var pkg = index >= 0 && index < pkgNames.Length ? pkgNames[index] : null;
        if (!GameSettingsValidator.IsPackageName(pkg))
        {
            Host.LoggerFactory.CreateLogger<AdsPanel>()
                .LogWarning("House ad {Index}: its store id is not a package id; the store page is not opened", index);
            return;
        }
        PlatformTool.Application_link(pkg!, PlatformTool.MarketPackage);
        Analytics.Event(ClickEvent);
    }

    private void SlideBannerIn()
    {
        if (banner is null) return;
        Show(banner, true);
        banner.LocalPosition = new Vector3(0f, -BannerSlide, 0f);
        banner.LocalMoveYTo(0f, BannerSlideSeconds).SetUnscaled().SetLink(this);
    }

    private void SetTime(float seconds)
    {
        if (textTime is not null) textTime.Text = seconds.ToString("F0", CultureInfo.InvariantCulture) + "s";
    }

    private void Badge(float alpha)
    {
        if (imageTime?.Node.GetComponent<AlphaGroup>() is { } group) group.Alpha = alpha;
    }

    private void SetTexts(HouseAd ad)
    {
        if (bannerTitle is not null) bannerTitle.Text = ad.Title;
        if (bannerLine is not null) bannerLine.Text = ad.Tagline;
        if (endTitle is not null) endTitle.Text = ad.Title;
        if (endLine is not null) endLine.Text = ad.Tagline;
    }

    private static void SetSprite(Node? node, Texture? sprite)
    {
        if (node?.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    private static void Show(Node? node, bool on)
    {
        if (node is not null && node.ActiveSelf != on) node.SetActive(on);
    }
}
