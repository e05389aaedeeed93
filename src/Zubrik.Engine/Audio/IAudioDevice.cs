namespace Zubrik.Engine;

/// <summary>The sound device: makes voices for clips. Silent devices run voices on a clock.</summary>
public interface IAudioDevice
{
    /// <summary>True when no sound is heard (headless, or no device could be opened).</summary>
    bool IsSilent { get; }

    IAudioVoice CreateVoice(AudioClip clip);
}
