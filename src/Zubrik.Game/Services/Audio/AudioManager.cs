using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Plays the short sound effects by name (clips under "Sounds/") and the looping menu tune. Each
/// name gets one player on first play, kept for the process; a name without a clip plays silent.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string soundPath = "Sounds/";

    private readonly Dictionary<string, AudioPlayer> audioDict = new(StringComparer.Ordinal);
    private IAudioVolumes volumes = AudioVolumes.Profile;

    /// <summary>Sound effects are allowed; when false nothing is played.</summary>
    public bool turnSound = true;

    /// <summary>The menu tune is allowed; when false <see cref="PlayBGM"/> does nothing.</summary>
    public bool turnBGM = true;

    /// <summary>The process-wide manager; a bare kept object named "AudioManager" carries one when no scene placed it.</summary>
    public static AudioManager Instance => HostInstance<AudioManager>.Get(nameof(AudioManager));

    /// <summary>The registered manager, or null before one exists.</summary>
    internal static AudioManager? _instance => HostInstance<AudioManager>.Registered;

    /// <summary>The menu tune's player, made on the first <see cref="PlayBGM"/>.</summary>
    public AudioPlayer? BGM { get; private set; }

    /// <summary>The sound-effect players by name.</summary>
    public IReadOnlyDictionary<string, AudioPlayer> AudioDict => audioDict;

    /// <summary>
    /// The stored volumes a new player starts with. Start-up points this at the player profile;
    /// later changes reach existing players only through <see cref="SetSoundVolume"/> and <see cref="SetBgmVolume"/>.
    /// </summary>
    public IAudioVolumes Volumes
    {
        get => volumes;
        set => volumes = value ?? AudioVolumes.Profile;
    }

    protected override void Awake()
    {
        if (!HostInstance<AudioManager>.Register(this))
        {
            Host.LoggerFactory.CreateLogger<AudioManager>()
                .LogWarning("An audio manager is already running; {Node} plays nothing", Node.Path);
            Enabled = false;
            return;
        }
        Node.KeepAcrossLoads();
    }

    /// <summary>Plays sound <paramref name="name"/>; restarts it when <paramref name="isRePlay"/> or when it is not playing.</summary>
    public void PlaySound(string name, bool isRePlay = true, bool isLoop = false)
    {
        if (!turnSound || string.IsNullOrEmpty(name)) return;
        if (!audioDict.TryGetValue(name, out var player) || player.IsDestroyed)
        {
            player = Node.AddComponent<AudioPlayer>();
            // A missing clip leaves the player empty: it plays silent, and the store logs it once.
            player.Clip = Host.Resources.Load<AudioClip>(soundPath + name);
            player.Volume = Volumes.SoundsVolume;
            audioDict[name] = player;
        }
        player.Loop = isLoop;
        if (!player.IsPlaying || isRePlay)
        {
            player.Stop();
            player.Play();
        }
    }

    public void StopSound(string name)
    {
        if (audioDict.TryGetValue(name, out var player) && !player.IsDestroyed) player.Stop();
    }

    /// <summary>Sets the volume of every sound-effect player made so far.</summary>
    public void SetSoundVolume(float value)
    {
        foreach (var player in audioDict.Values)
            if (!player.IsDestroyed) player.Volume = value;
    }

    /// <summary>Starts the menu tune, looping, unless it is already playing (a paused tune goes on where it was).</summary>
    public void PlayBGM()
    {
        if (!turnBGM) return;
        if (BGM is null || BGM.IsDestroyed)
        {
            BGM = Node.AddComponent<AudioPlayer>();
            BGM.PlayOnAwake = false;
            BGM.Clip = Host.Resources.Load<AudioClip>(soundPath + MusicName.bgm);
            BGM.Volume = Volumes.BgmVolume;
        }
        if (BGM.IsPlaying) return;
        BGM.Loop = true;
        BGM.Play();
    }

    public void PauseBGM()
    {
        if (BGM is { IsDestroyed: false }) BGM.Pause();
    }

    public void StopBGM()
    {
        if (BGM is { IsDestroyed: false }) BGM.Stop();
    }

    public void SetBgmVolume(float value)
    {
        if (BGM is { IsDestroyed: false }) BGM.Volume = value;
    }

    /// <summary>Plays a player the caller owns, when sound effects are allowed.</summary>
    public void PlayAudio(AudioPlayer? player)
    {
        if (turnSound && player is { IsDestroyed: false }) player.Play();
    }
}
