using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>
/// The interstitial shown on the way out of a screen: the network's when one is loaded (and the
/// caller goes on at once), else a house ad with the menu tune paused until it closes.
/// </summary>
internal static class LeaveInterstitial
{
    public static void Show(Action then)
    {
        var admob = AdmobManager.GetInstance();
        if (admob is not null && admob.IsLoadInterstitial())
        {
            admob.ShowInterstitial();
            then();
            return;
        }
        var audio = AudioManager.Instance;
        audio.PauseBGM();
        OurAdsManager.ShowInterstitial(_ =>
        {
            audio.PlayBGM();
            then();
        });
    }
}
