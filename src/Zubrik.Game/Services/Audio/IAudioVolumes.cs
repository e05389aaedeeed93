namespace Zubrik.Services;

/// <summary>Where the audio manager reads the player's volumes (0..1) when it makes a player.</summary>
public interface IAudioVolumes
{
    float BgmVolume { get; }
    float SoundsVolume { get; }
}
