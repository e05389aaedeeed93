using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Gameplay;

public sealed partial class MainView
{
    public Image? avatarFace;
    public Node? avatarIcon;
    public Label? avatarName;

    /// <summary>The signed-in player's picture and name on the top bar; the drawn heart while signed out or before the picture arrives.</summary>
    public void RefreshAvatar()
    {
        var fb = FBManager.GetInstance();
        var signedIn = fb is not null && fb.IsLoggedIn();
        var picture = signedIn ? fb!.GetAvatarSp() : null;
        if (avatarFace is not null)
        {
            avatarFace.Sprite = picture;
            avatarFace.Color = picture is null ? Kit.Palette.Violet : Color.White;
            avatarFace.GradientBottom = picture is null ? Kit.Palette.VioletDeep : null;
        }
        avatarIcon?.SetActive(picture is null);
        var name = signedIn ? fb!.userInfo.name : "";
        if (avatarName is not null)
        {
            avatarName.Text = name;
            avatarName.Node.Parent?.SetActive(name.Length > 0);
        }
    }
}
