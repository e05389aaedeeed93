using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Features;

/// <summary>The local player as the leaderboards show them: the sign-in's name and picture, or a default without one.</summary>
public static class RankIdentity
{
    public const string DefaultName = "You";

    /// <summary>The sign-in service, when the host has one that tells who is signed in.</summary>
    public static ISocialIdentity? Social => SocialIdentity.Current;

    public static bool IsLoggedIn => Social?.IsLoggedIn() == true;

    /// <summary>The signed-in display name, or <see cref="DefaultName"/>.</summary>
    public static string Name => IsLoggedIn && Social?.DisplayName is { } name && !string.IsNullOrWhiteSpace(name) ? name : DefaultName;

    /// <summary>A new texture of the signed-in player's picture (the caller releases it), or null.</summary>
    public static Texture? LoadAvatar()
    {
        if (!IsLoggedIn || Social?.AvatarPath is not { Length: > 0 } path) return null;
        var texture = FileTool.GetSprite2dFromFile(path);
        if (texture is null || texture.Width > 8 && texture.Height > 8) return texture;
        texture.Release();
        return null;
    }
}
