using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The house ads: short clips of our other apps in a full-screen panel of our own, always
/// available when the ad network has nothing loaded. One instance per process; the panel is made
/// on first use and then only shown and hidden. Completions come on the main thread.
/// </summary>
public sealed class OurAdsManager : Behaviour
{
    /// <summary>What the panel is made from; the built-in panel when not set.</summary>
    public Template? panelTemplate;

    public AdsPanel? panel;
    public int count = HouseAd.All.Count;
    public int index;

    /// <summary>Picks each showing's house ad.</summary>
    public Random random = new();

    /// <summary>The process-wide manager; a kept object named "OurAdsManager" carries it when no scene placed one.</summary>
    public static OurAdsManager Instance => HostInstance<OurAdsManager>.Get(nameof(OurAdsManager));

    protected override void Awake()
    {
        if (!HostInstance<OurAdsManager>.Register(this))
        {
            Enabled = false;
            return;
        }
        Node.KeepAcrossLoads();
    }

    /// <summary>Shows a house ad as a rewarded video; <paramref name="callback"/> gets true when it ran to within 0.2 s of its end.</summary>
    public static void ShowRewardedAd(Action<bool>? callback) => Instance.Show(AdType.VIDEO, callback);

    /// <summary>Shows a house ad as an interstitial; <paramref name="callback"/> is called when it closes.</summary>
    public static void ShowInterstitial(Action<bool>? callback) => Instance.Show(AdType.INTER, callback);

    /// <summary>True while the house-ad panel exists and is shown.</summary>
    public static bool IsAdShowing() =>
        HostInstance<OurAdsManager>.Registered is { panel: { IsDestroyed: false } p } && p.Node.ActiveInHierarchy;

    private void Show(AdType type, Action<bool>? callback)
    {
        if (panel is null || panel.IsDestroyed)
        {
            var root = panelTemplate is not null ? panelTemplate.Instantiate(null) : AdsPanel.Build(null);
            root.KeepAcrossLoads();
            panel = root.GetComponent<AdsPanel>() ?? root.GetComponentInChildren<AdsPanel>(includeInactive: true)
                ?? throw new InvalidOperationException("The house-ad template has no AdsPanel.");
        }
        index = random.Next(0, Math.Max(1, count));
        panel.Node.SetActive(true);
        panel.RefreshPanel(index, type, callback);
    }
}
