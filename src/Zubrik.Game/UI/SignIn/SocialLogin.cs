using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// The social login as the first screen, the settings and the leaderboard start it: sign in
/// through the browser with the waiting dialog, then "Login failed!" or the coin reward. The
/// reward is paid once per install, so signing out and in again cannot farm it.
/// </summary>
public static class SocialLogin
{
    /// <summary>Set once the first sign-in's coins were paid.</summary>
    public const string RewardPaidKey = "Zubrik_socialLoginRewardPaid";
    public const float TipSeconds = 1.5f;

    /// <summary>True until the first sign-in's coins are paid, so the login buttons show the reward only while it is there to earn.</summary>
    public static bool RewardPending => !EngineHost.RequireCurrent().Preferences.HasKey(RewardPaidKey);

    public static string RewardTip => "Got " + GameConfig.loginCoin.ToString(CultureInfo.InvariantCulture) + " Coins.";

    /// <summary>True when the host has a login service to sign in with.</summary>
    public static bool Available => FBManager.GetInstance() is { IsDestroyed: false };

    /// <summary>Starts the sign-in; false (and nothing happens) when signed in already, signing in, or there is no login service.</summary>
    public static bool Start(Action<bool>? done)
    {
        if (FBManager.GetInstance() is not { } fb || fb.IsLoggedIn() || fb.IsSigningIn) return false;
        fb.Login(ok =>
        {
            Finished(fb, ok);
            done?.Invoke(ok);
        });
        if (fb.IsSigningIn) SigningInPanel.Show(fb);
        return true;
    }

    private static void Finished(FBManager fb, bool ok)
    {
        if (!ok)
        {
            UIManager.Instance.ShowTip(GameStrings.loginFail, TipSeconds);
            return;
        }
        var prefs = EngineHost.RequireCurrent().Preferences;
        if (prefs.HasKey(RewardPaidKey)) return;
        prefs.SetInt(RewardPaidKey, 1);
        PlayerLocalData.Coin += GameConfig.loginCoin;
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, fb);
        UIManager.Instance.ShowTip(RewardTip, TipSeconds);
    }
}
