using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class SettingPanel
{
    public const string LoginLabel = "Log in";

    /// <summary>The login row sits under the timing row; the menu dialog grows by <see cref="LoginRowGrowth"/> to hold it.</summary>
    public const float LoginRowTop = TimingRowTop + TimingRowGrowth;
    public const float LoginRowGrowth = 104f;

    public Image? loginIcon;
    public Label? loginText;
    public Node? loginCoin;

    /// <summary>
    /// The social row of the menu (a run's pause menu has none): hidden without a login service;
    /// the avatar and name when signed in, else the login and its reward.
    /// </summary>
    public void RefreshLogin()
    {
        var fb = FBManager.GetInstance();
        var shown = fb is not null && !isGameing;
        loginItem?.SetActive(shown);
        if (!isGameing && bgform?.GetComponent<RectLayout>() is { } frame)
            frame.SizeDelta = new Vector2(frame.SizeDelta.X, MenuHeight + (shown ? LoginRowGrowth : 0));
        if (fb is null) return;
        var signedIn = fb.IsLoggedIn();
        loginCoin?.SetActive(!signedIn && SocialLogin.RewardPending);
        addCoinText?.Node.SetActive(!signedIn && SocialLogin.RewardPending);
        if (loginText is not null) loginText.Text = signedIn && fb.userInfo.name.Length > 0 ? fb.userInfo.name : LoginLabel;
        if (loginIcon is not null)
        {
            var picture = signedIn ? fb.GetAvatarSp() : null;
            loginIcon.Sprite = picture;
            loginIcon.Color = picture is null ? Palette.BlueDeep : Color.White;
            loginIcon.Node.Find("person")?.SetActive(picture is null);
        }
    }

    /// <summary>Nothing when signed in; else the social login, and on success the row shows the player.</summary>
    public void LoginClick()
    {
        var fb = FBManager.GetInstance();
        if (fb is null || fb.IsLoggedIn()) return;
        AudioManager.Instance.PlaySound(MusicName.btn);
        // The main view listens too; the row joins it rather than taking its place.
        var others = fb.refreshAvatar;
        fb.refreshAvatar = () =>
        {
            others?.Invoke();
            if (!IsDestroyed) RefreshLogin();
        };
        SocialLogin.Start(ok =>
        {
            if (ok && !IsDestroyed) RefreshLogin();
        });
    }
}
