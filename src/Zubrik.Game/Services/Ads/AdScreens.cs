using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Whether a full-screen ad (the network's or a house ad) has the screen. While one does, the back
/// key is the ad's: the panel manager leaves its dialogs alone, also on the frame the ad closed on it.
/// </summary>
public static class AdScreens
{
    private sealed class State
    {
        public long backTakenFrame = -1;
    }

    public static bool AnyShowing => DesktopAdNetwork.Registered?.Overlay is not null || OurAdsManager.IsAdShowing();

    /// <summary>True while an ad is up or when an ad used the back key this frame.</summary>
    public static bool OwnsBackKey
    {
        get
        {
            if (AnyShowing) return true;
            var host = EngineHost.Current;
            return host?.Services.TryGet<State>() is { } s && s.backTakenFrame == host.Time.FrameCount;
        }
    }

    /// <summary>An ad closed or resumed on the back key this frame.</summary>
    public static void TookBackKey()
    {
        var host = EngineHost.RequireCurrent();
        host.Services.GetOrCreate(static () => new State()).backTakenFrame = host.Time.FrameCount;
    }
}
