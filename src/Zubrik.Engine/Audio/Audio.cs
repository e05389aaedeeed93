namespace Zubrik.Engine;

/// <summary>Static access to the current host's sound device.</summary>
public static class Audio
{
    /// <summary>The backend's device; a silent one on the frame clock when none was set up.</summary>
    public static IAudioDevice Device => DeviceOf(EngineHost.RequireCurrent());

    public static IAudioDevice DeviceOf(EngineHost host) => host.Services.GetOrCreate<IAudioDevice>(() => SilentAudioDevice.FollowingFrameTime(host));
}
