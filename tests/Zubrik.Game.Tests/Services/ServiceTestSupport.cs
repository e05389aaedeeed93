/*
 * Test doubles for the platform bridge and the URL opener, with a filled settings object, let
 * service code run without a device. The bridge adds one text line per call to a list, in call
 * order, and then answers from its own data or, in some calls, throws the fault a test has set.
 * Tests read the lists afterwards to see what was asked and in which order.
 */
using Zubrik.Core;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Services;

/// <summary>A platform bridge that records every call and answers from its own lists.</summary>
internal sealed class RecordingBridge : IPlatformBridge
{
    public readonly List<string> Calls = new();
    public List<InstalledPackage> Installed = new();
    /// <summary>
    /// Makes StartViewIntent, GetInstalledPackages and OpenUrl throw once set; CallVoid and
    /// CallString ignore it.
    /// </summary>
    public Exception? Fault;

    public void StartViewIntent(Uri uri)
    {
        // Recorded before the fault is thrown, so a failed attempt still shows up in Calls.
        Calls.Add("view " + uri.OriginalString);
        if (Fault is not null) throw Fault;
    }

    public IReadOnlyList<InstalledPackage> GetInstalledPackages(int flags)
    {
        Calls.Add("packages " + flags);
        if (Fault is not null) throw Fault;
        return Installed;
    }

    public void CallVoid(string functionName) => Calls.Add("call " + functionName);

    public string? CallString(string functionName)
    {
        Calls.Add("call " + functionName);
        return "answer";
    }

    public void OpenUrl(Uri url)
    {
        Calls.Add("open " + url.OriginalString);
        if (Fault is not null) throw Fault;
    }
}

/// <summary>A browser that only records what it was asked to open.</summary>
internal sealed class RecordingBrowser : IUrlOpener
{
    public readonly List<string> Opened = new();
    /// <summary>
    /// AbsoluteUri is the escaped, normalised form, while the bridge records OriginalString, so the
    /// two can log different text for the same Uri.
    /// </summary>
    public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
}

internal static class ServiceSettings
{
    /// <summary>Settings as the App ships them, for the parts the services read.</summary>
    public static GameSettings Shipped() => new()
    {
        Store = new StoreSettings
        {
            PackName = "com.zubrik.game",
            MarketPackage = "com.android.vending",
            StorePageTemplate = "https://play.google.com/store/apps/details?id={0}",
            IosReviewTemplate = "itms-apps://itunes.apple.com/app/id{0}?action=write-review",
            HouseAdPackage1 = "com.zubrik.orbitgarden",
            HouseAdPackage2 = "com.zubrik.lanterndrift",
        },
        Ads = new AdSettings
        {
            BannerUnit = "b-hi", BannerUnitMid = "b-mid", BannerUnitLow = "b-low",
            InterstitialUnit = "i-hi", InterstitialUnitMid = "i-mid", InterstitialUnitLow = "i-low",
            RewardedUnit = "r-hi", RewardedUnitMid = "r-mid", RewardedUnitLow = "r-low",
            FillRateHigh = "1", FillRateMid = "1", FillRateLow = "1", LoadLatencySeconds = "0.5",
        },
    };
}
