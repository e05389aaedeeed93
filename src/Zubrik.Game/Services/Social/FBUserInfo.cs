namespace Zubrik.Services;

/// <summary>The signed-in player as the social login knows them.</summary>
public sealed class FBUserInfo
{
    public string userId = "";
    public string name = "";

    /// <summary>Address of the profile picture.</summary>
    public string avatarUrl = "";

    /// <summary>Local file of the downloaded picture.</summary>
    public string avatarPatch = "";
}
