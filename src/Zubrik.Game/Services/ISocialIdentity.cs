namespace Zubrik.Services;

/// <summary>
/// The signed-in player as the save and the account server see them. The social-login manager
/// implements it; the save sync reads it without depending on how the sign-in works.
/// </summary>
public interface ISocialIdentity
{
    /// <summary>True while a player is signed in (the stored login flag).</summary>
    bool IsLoggedIn();

    /// <summary>The sign-in provider's user id, or null when nobody is signed in.</summary>
    string? SocialUserId { get; }

    /// <summary>The display name, or null.</summary>
    string? DisplayName { get; }

    /// <summary>The downloaded avatar picture's file path, or null.</summary>
    string? AvatarPath { get; }

    /// <summary>The provider's current access token (never logged), or null when signed out or expired.</summary>
    string? AccessToken { get; }

    /// <summary>Raised on the main thread after each successful sign-in, once the user info is stored.</summary>
    event Action? SignedIn;
}
