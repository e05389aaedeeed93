using Zubrik.Core;

namespace Zubrik.UI;

/// <summary>
/// Where the audio manager reads the player's volumes (0..1) when it makes a player. The player
/// profile supplies them once it is wired at start-up; until then the game's defaults apply.
/// </summary>
public interface IAudioVolumes
{
    float BgmVolume { get; }
    float SoundsVolume { get; }
}

/// <summary>Volumes read through two functions (the profile's getters, for instance).</summary>
public sealed class AudioVolumes(Func<float> bgmVolume, Func<float> soundsVolume) : IAudioVolumes
{
    /// <summary>The game's default volumes, used before the profile is wired.</summary>
    public static readonly AudioVolumes Defaults = new(static () => GameConfig.deBgmVolume, static () => GameConfig.deSoundsVolume);

    public float BgmVolume => bgmVolume();
    public float SoundsVolume => soundsVolume();
}
