using System.Reflection;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Features;

/// <summary>
/// Starts the social sign-in through the sign-in manager's <c>Login(Action&lt;bool&gt;)</c> when the
/// host's manager offers one; the leaderboard only needs to know whether it worked.
/// </summary>
public static class SocialLogin
{
    private static MethodInfo? LoginMethod =>
        FBManager.GetInstance() is { IsDestroyed: false } manager
            ? manager.GetType().GetMethod("Login", BindingFlags.Public | BindingFlags.Instance, [typeof(Action<bool>)])
            : null;

    /// <summary>True when a sign-in can be started.</summary>
    public static bool Available => LoginMethod is not null;

    /// <summary>Starts a sign-in that reports to <paramref name="done"/> on the main thread; false when none can start.</summary>
    public static bool Start(Behaviour owner, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(done);
        if (LoginMethod is not { } login || FBManager.GetInstance() is not { } manager) return false;
        login.Invoke(manager, [done]);
        return true;
    }
}
