using Zubrik.Core;
using Zubrik.Profile;

namespace Zubrik.Services;

/// <summary>Volumes read through two functions (the profile's getters, for instance).</summary>
public sealed class AudioVolumes(Func<float> bgmVolume, Func<float> soundsVolume) : IAudioVolumes
{
    /// <summary>The game's default volumes, whatever the player set.</summary>
    public static readonly AudioVolumes Defaults = new(static () => GameConfig.deBgmVolume, static () => GameConfig.deSoundsVolume);

    /// <summary>The volumes the player chose, from the profile.</summary>
    public static readonly AudioVolumes Profile = new(static () => PlayerLocalData.BgmVolume, static () => PlayerLocalData.SoundsVolume);

    public float BgmVolume => bgmVolume();
    public float SoundsVolume => soundsVolume();
}
