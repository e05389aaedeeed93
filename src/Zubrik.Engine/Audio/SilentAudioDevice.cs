namespace Zubrik.Engine;

/// <summary>
/// No sound device: every voice is a <see cref="ClockVoice"/> advanced by the host's unscaled frame
/// time at the start of each frame (the headless backend), or by whatever clock the owner drives.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<ClockVoice> voices = new();

    /// <summary>A device whose voices follow the frame time of <paramref name="host"/>.</summary>
    public static SilentAudioDevice FollowingFrameTime(EngineHost host)
    {
        var device = new SilentAudioDevice();
        host.AddStageHandler(FrameStage.Input, () => device.Advance(host.Time.UnscaledDeltaTime));
        return device;
    }

    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new ClockVoice(clip, v => voices.Remove(v));
        voices.Add(v);
        return v;
    }

    /// <summary>Advances every voice by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
            if (i < voices.Count) voices[i].Advance(seconds);
    }
}
