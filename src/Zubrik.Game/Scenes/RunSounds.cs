using Zubrik.Gameplay;
using Zubrik.Services;

namespace Zubrik.Scenes;

/// <summary>The run's sounds on the game's sound-effect players, at the player's stored sound volume.</summary>
public sealed class RunSounds(AudioManager audio) : IRunSounds
{
    public AudioManager Audio => audio;

    public void PlaySound(string name) => audio.PlaySound(name);
}
