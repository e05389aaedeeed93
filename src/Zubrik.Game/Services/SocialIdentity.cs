using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The signed-in player the account client and the save read: the social-login manager unless the
/// host was given another implementation of the same identity (a headless tool, a test signing in directly).
/// </summary>
public static class SocialIdentity
{
    private sealed class Slot
    {
        public ISocialIdentity? identity;
    }

    /// <summary>The identity in force on the current host, or null when there is none.</summary>
    public static ISocialIdentity? Current =>
        EngineHost.Current?.Services.TryGet<Slot>()?.identity ?? FBManager.GetInstance();

    /// <summary>Makes <paramref name="identity"/> the current host's identity in place of the social-login manager.</summary>
    public static void Use(ISocialIdentity? identity) =>
        EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot()).identity = identity;
}
