/*
 * Checks how the audio manager creates, reuses and controls its players for short sounds and for
 * the menu tune. Each test first makes a UiHost and then takes the manager from
 * AudioManager.Instance, usually through the Audio helper, which can also replace its source of
 * volumes. Sounds are looked up by name in AudioDict, while the tune has its own player in BGM.
 * The clips last half a second, so the waits are chosen to fall before or after that end.
 */
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.UI;

/// <summary>Volumes a test can change, standing in for the player profile.</summary>
internal sealed class StoredVolumes : IAudioVolumes
{
    /// <summary>
    /// Both values can be set, so a test can change a stored volume first and then tell the
    /// manager, as the settings do.
    /// </summary>
    public float BgmVolume { get; set; } = 0.4f;
    public float SoundsVolume { get; set; } = 0.3f;
}

// Sound clips under "Sounds/" are half a second long.
public class AudioManagerTests
{
    private static AudioManager Audio(UiHost ui, StoredVolumes? volumes = null)
    {
        var audio = AudioManager.Instance;
        // When no volumes are given the manager keeps its own source, which the test of the
        // default volumes depends on.
        if (volumes is not null) audio.Volumes = volumes;
        return audio;
    }

    [Fact]
    public void The_manager_is_made_on_first_use_and_kept_across_loads()
    {
        using var ui = new UiHost();
        var audio = AudioManager.Instance;
        // The scene change would take an ordinary node with it; the manager's node has to be in
        // the persistent scene to remain the same object.
        ui.Host.Scenes.LoadScene("Next");

        Assert.Same(audio, AudioManager.Instance);
        Assert.Equal("AudioManager", audio.Node.Name);
        Assert.Same(ui.Host.Scenes.PersistentScene, audio.Node.Scene);
    }

    [Fact]
    public void A_sound_played_twice_restarts_on_its_one_player()
    {
        using var ui = new UiHost();
        var audio = Audio(ui);
        // The second argument asks for a replay from the start and the third for looping.
        audio.PlaySound(MusicName.btn, true, false);
        ui.Seconds(0.2);
        var player = audio.AudioDict[MusicName.btn];
        // After 0.2 seconds the clip is still inside its half second; the limit of 0.15 leaves
        // room for frame steps.
        Assert.True(player.Time > 0.15);

        audio.PlaySound(MusicName.btn, true, false);

        Assert.Same(player, audio.AudioDict[MusicName.btn]);
        // No frame has run since the second call, so a restarted player stands exactly at 0.
        Assert.Equal(0, player.Time);
        Assert.True(player.IsPlaying);
        Assert.False(player.Loop);
        // Playing the same name again must not add another player component to the manager's node.
        Assert.Single(audio.Node.GetComponents<AudioPlayer>());
    }

    [Fact]
    public void Without_replay_a_playing_sound_goes_on_and_a_stopped_one_starts_again()
    {
        using var ui = new UiHost();
        var audio = Audio(ui);
        audio.PlaySound(MusicName.pay, false, false);
        ui.Seconds(0.2);
        var player = audio.AudioDict[MusicName.pay];

        audio.PlaySound(MusicName.pay, false, false);
        // A time still above 0.15 shows that the second call left the playing sound alone.
        Assert.True(player.Time > 0.15);

        audio.StopSound(MusicName.pay);
        Assert.False(player.IsPlaying);
        // The stopped sound starts again even without replay, and the loop argument is applied to
        // the player that already exists.
        audio.PlaySound(MusicName.pay, false, true);
        Assert.True(player.IsPlaying);
        Assert.True(player.Loop);
    }

    [Fact]
    public void A_volume_change_reaches_sounds_played_before_and_sounds_played_later()
    {
        using var ui = new UiHost();
        var volumes = new StoredVolumes { SoundsVolume = 0.3f };
        var audio = Audio(ui, volumes);
        audio.PlaySound(MusicName.btn);
        Assert.Equal(0.3f, audio.AudioDict[MusicName.btn].Volume);

        // The settings store the new volume in the profile, then tell the manager.
        volumes.SoundsVolume = 0.8f;
        // The stored volume is changed before this call. The call updates the player made earlier,
        // and the sound played next must also come out at 0.8.
        audio.SetSoundVolume(0.8f);
        audio.PlaySound(MusicName.pay);

        Assert.Equal(0.8f, audio.AudioDict[MusicName.btn].Volume);
        Assert.Equal(0.8f, audio.AudioDict[MusicName.pay].Volume);
    }

    [Fact]
    public void The_players_stored_volumes_apply_by_default()
    {
        using var ui = new UiHost();
        // The two volumes differ from each other, so a mix-up between tune and sounds would be
        // noticed.
        Zubrik.Profile.PlayerLocalData.BgmVolume = 0.3f;
        Zubrik.Profile.PlayerLocalData.SoundsVolume = 0.7f;
        var audio = Audio(ui);
        audio.PlaySound(MusicName.btn);
        audio.PlayBGM();

        Assert.Equal(0.7f, audio.AudioDict[MusicName.btn].Volume);
        Assert.Equal(0.3f, audio.BGM!.Volume);
    }

    [Fact]
    public void The_menu_tune_loops_is_not_restarted_while_playing_and_resumes_after_a_pause()
    {
        using var ui = new UiHost();
        var audio = Audio(ui, new StoredVolumes { BgmVolume = 0.4f });
        audio.PlayBGM();
        var bgm = audio.BGM!;
        Assert.Equal("Sounds/mainBGM", bgm.Clip!.Name);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Loop);
        Assert.Equal(0.4f, bgm.Volume);
        ui.Seconds(0.3);

        audio.PlayBGM();
        // The tune had run for 0.3 seconds, so a time above 0.25 means the second call did not
        // start it over.
        Assert.True(bgm.Time > 0.25);
        // 0.3 and 0.4 seconds make 0.7, past the end of the half-second clip, so only a looping
        // player is still playing.
        ui.Seconds(0.4);
        Assert.True(bgm.IsPlaying, "the tune loops past its end");

        audio.PauseBGM();
        Assert.False(bgm.IsPlaying);
        audio.PlayBGM();
        Assert.True(bgm.IsPlaying);
        // Resuming reuses the paused player, which is why the reference taken at the start stays
        // valid for the volume and stop checks.
        Assert.Same(bgm, audio.BGM);

        audio.SetBgmVolume(0.1f);
        Assert.Equal(0.1f, bgm.Volume);
        audio.StopBGM();
        Assert.False(bgm.IsPlaying);
    }

    [Fact]
    public void Tune_controls_before_the_tune_ever_played_do_nothing()
    {
        using var ui = new UiHost();
        var audio = Audio(ui);
        audio.PauseBGM();
        audio.StopBGM();
        audio.SetBgmVolume(0.2f);
        audio.StopSound("never");
        audio.SetSoundVolume(0.2f);

        // The controls must neither fail nor create a player as a side effect.
        Assert.Null(audio.BGM);
        Assert.Empty(audio.AudioDict);
    }

    [Fact]
    public void A_missing_sound_is_silent_and_logged_once()
    {
        using var ui = new UiHost();
        var audio = Audio(ui);
        audio.PlaySound("nothing_here");
        audio.PlaySound("nothing_here");
        ui.Host.Step();

        // An entry is made even for a missing clip. Both calls share it, and the warning appears
        // once rather than once per call.
        var player = audio.AudioDict["nothing_here"];
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);
        Assert.Single(ui.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains("Sounds/nothing_here"));
    }

    [Fact]
    public void Switched_off_sounds_and_tune_do_nothing()
    {
        using var ui = new UiHost();
        var audio = Audio(ui);
        audio.turnSound = false;
        audio.turnBGM = false;
        // This player belongs to its own node, outside AudioDict, and shows that PlayAudio obeys
        // the sound switch as well.
        var own = new Node("own").AddComponent<AudioPlayer>();
        own.Clip = ui.Host.Resources.Load<AudioClip>("Sounds/tap");

        audio.PlaySound(MusicName.btn);
        audio.PlayBGM();
        audio.PlayAudio(own);

        Assert.Empty(audio.AudioDict);
        Assert.Null(audio.BGM);
        Assert.False(own.IsPlaying);
        audio.turnSound = true;
        // Turning the switch back on is followed by a new request; the earlier one was dropped and
        // not kept for later.
        audio.PlayAudio(own);
        Assert.True(own.IsPlaying);
    }
}
