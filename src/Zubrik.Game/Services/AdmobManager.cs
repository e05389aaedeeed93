using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The rewarded-video, interstitial and banner service over the ad network. At most one load per
/// format is in flight (the caching flags); a failed load walks down the HIGH, MID and LOW units
/// once and reports "loadad_fail"; every showing is followed by a new top-tier load. The network's
/// events arrive on its own thread: the handlers only set flags, request and call the stored
/// callback there, so callers move their follow-up to the main thread through <see cref="Loom"/>.
/// </summary>
public sealed class AdmobManager : Singleton<AdmobManager>
{
    public const string LoadFailEvent = "loadad_fail";

    /// <summary>Raised (on the network's thread) when a rewarded ad has loaded; nothing in the game sets it.</summary>
    public Action? loadRewardedAdSuccess;

    public volatile BannerType curBannerType;
    public volatile InterType curInterType;
    public volatile RewardType curRewardType;
    // Written under a lock: the network's thread and the main thread both change them.
    public bool isCachingBanner;
    public bool isCachingInter;
    public bool isCachingReward;

    /// <summary>The caller's callback for the rewarded ad being shown: true when the reward was earned.</summary>
    public Action<bool>? ShowVideoRewardFun;

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public bool isInit;
    public volatile bool isReward;

    private readonly object gate = new();
    private DesktopAdNetwork? network;

    private DesktopAdNetwork Network => network ??= DesktopAdNetwork.Instance;

    // Read on the network's thread too, so through the host rather than the thread's.
    private AdSettings Ads => GameConfig.SettingsOf(Host).Ads;

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        // The network reports on its own thread: what it reports there must find both ready.
        Loom.Initialize();
        Analytics.EnsureStarted();
        Network.Initialize(null);
        if (StartCaching(ref isCachingBanner)) RequestBanner(BannerType.HIGH);
        if (StartCaching(ref isCachingInter)) RequestInterstitial(InterType.HIGH);
        if (StartCaching(ref isCachingReward)) RequestRewardedAd(RewardType.HIGH);
        HideBanner();
    }

    /// <summary>True when a rewarded ad is loaded; otherwise starts a top-tier load unless one is in flight.</summary>
    public bool IsAdRewardReceive()
    {
        if (rewardedAd is null) return false;
        if (rewardedAd.IsLoaded()) return true;
        RequestRewardedAd();
        return false;
    }

    /// <summary>Shows the loaded rewarded ad with <paramref name="callback"/> (true) or starts a load (false).</summary>
    public bool ShowRewardedAd(Action<bool> callback)
    {
        if (rewardedAd is null) return false;
        ShowVideoRewardFun = callback;
        if (rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return true;
        }
        RequestRewardedAd();
        return false;
    }

    public bool IsLoadInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded()) return true;
        RequestInterstitial();
        return false;
    }

    public void ShowInterstitial()
    {
        if (interstitial is null) return;
        if (interstitial.IsLoaded()) interstitial.Show();
        else RequestInterstitial();
    }

    public void RequestBanner()
    {
        if (StartCaching(ref isCachingBanner)) RequestBanner(BannerType.HIGH);
    }

    public void RequestInterstitial()
    {
        if (StartCaching(ref isCachingInter)) RequestInterstitial(InterType.HIGH);
    }

    public void RequestRewardedAd()
    {
        if (StartCaching(ref isCachingReward)) RequestRewardedAd(RewardType.HIGH);
    }

    // A panel's choice outlives the view it was made on: the waterfall and the menu's reloads replace the view.
    private volatile bool bannerWanted;

    public void ShowBanner()
    {
        bannerWanted = true;
        bannerView?.Show();
    }

    public void HideBanner()
    {
        bannerWanted = false;
        bannerView?.Hide();
    }

    // Requests may come from the network's thread (the waterfall, the reload after a showing).
    private bool StartCaching(ref bool flag)
    {
        lock (gate)
        {
            if (flag) return false;
            flag = true;
            return true;
        }
    }

    private void Clear(ref bool flag)
    {
        lock (gate) flag = false;
    }

    private void RequestBanner(BannerType tier)
    {
        curBannerType = tier;
        if ((int)tier > 2) return;
        bannerView?.Destroy();
        var width = ScreenWidth();
        var view = new BannerView(Network, AdmobID.Banner(Ads, (int)tier), AdSize.GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(width), AdPosition.Bottom);
        if (!bannerWanted) view.Hide();
        view.OnAdLoaded += (_, _) => Clear(ref isCachingBanner);
        view.OnAdFailedToLoad += (_, e) => Waterfall(ref isCachingBanner, (int)tier, t => RequestBanner((BannerType)t), e);
        bannerView = view;
        view.LoadAd(CreateAdRequest(GameConfig.SettingsOf(Host)));
    }

    private void RequestInterstitial(InterType tier)
    {
        curInterType = tier;
        if ((int)tier > 2) return;
        interstitial?.Destroy();
        var ad = new InterstitialAd(Network, AdmobID.Inter(Ads, (int)tier));
        ad.OnAdLoaded += (_, _) => Clear(ref isCachingInter);
        ad.OnAdFailedToLoad += (_, e) => Waterfall(ref isCachingInter, (int)tier, t => RequestInterstitial((InterType)t), e);
        ad.OnAdClosed += (_, _) =>
        {
            lock (gate) isCachingInter = true;
            RequestInterstitial(InterType.HIGH);
        };
        interstitial = ad;
        ad.LoadAd(CreateAdRequest(GameConfig.SettingsOf(Host)));
    }

    private void RequestRewardedAd(RewardType tier)
    {
        curRewardType = tier;
        if ((int)tier > 2) return;
        var ad = new RewardedAd(Network, AdmobID.Reward(Ads, (int)tier));
        ad.OnAdLoaded += (_, _) =>
        {
            Clear(ref isCachingReward);
            loadRewardedAdSuccess?.Invoke();
        };
        ad.OnAdFailedToLoad += (_, e) => Waterfall(ref isCachingReward, (int)tier, t => RequestRewardedAd((RewardType)t), e);
        ad.OnAdOpening += (_, _) => isReward = false;
        ad.OnUserEarnedReward += (_, _) => isReward = true;
        ad.OnAdClosed += (_, _) =>
        {
            var callback = Interlocked.Exchange(ref ShowVideoRewardFun, null);
            callback?.Invoke(isReward);
            lock (gate) isCachingReward = true;
            RequestRewardedAd(RewardType.HIGH);
        };
        rewardedAd = ad;
        ad.LoadAd(CreateAdRequest(GameConfig.SettingsOf(Host)));
    }

    private void Waterfall(ref bool caching, int tier, Action<int> request, AdError error)
    {
        if (tier < 2) request(tier + 1);
        else Clear(ref caching);
        Analytics.Event(Host, LoadFailEvent, error.GetMessage());
    }

    /// <summary>What every load asks for: test devices, targeting kept neutral, and the backdrop colour extra.</summary>
    public static AdRequest CreateAdRequest() => CreateAdRequest(GameConfig.Settings);

    /// <summary>A load request under <paramref name="settings"/> (the network's thread passes its host's).</summary>
    public static AdRequest CreateAdRequest(GameSettings settings)
    {
        var devices = new List<string> { AdRequest.SimulatorId };
        var testDevice = settings.Ads.TestDeviceId;
        if (testDevice.Length > 0) devices.Add(testDevice);
        return new AdRequest
        {
            TestDevices = devices,
            Keywords = ["game"],
            Gender = Gender.Unknown,
            Birthday = new DateTime(1985, 1, 1),
            TagForChildDirectedTreatment = false,
            Extras = new Dictionary<string, string> { ["color_bg"] = "9B30FF" },
        };
    }

    private int ScreenWidth()
    {
        var reference = Canvas.DefaultReferenceResolution;
        var screen = Host.Backend.ScreenSize;
        // The canvas fits the screen whole, so the banner can be as wide as the canvas shows it.
        var scale = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        return scale > 0 ? (int)MathF.Round(MathF.Min(screen.X / scale, reference.X)) : (int)reference.X;
    }
}
