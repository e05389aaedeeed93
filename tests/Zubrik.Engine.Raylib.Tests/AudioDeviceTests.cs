/*
 * Checks that a voice's Time follows the clip's own timeline, once on an opened sound device and
 * once with none. Both tests decode the click-track MP3, create a voice from it and call Update
 * between reads of Time. The device test is skipped if the audio reports itself silent, which is
 * the very state the other one asserts.
 */
using System.Diagnostics;

namespace Zubrik.Engine.Raylib.Tests;

public class AudioDeviceTests
{
    [SkippableFact]
    public void Music_position_and_seeking_are_on_the_clip_timeline_on_a_real_device()
    {
        TestEnvironment.UseNullSoundDevice();
        using var audio = new RaylibAudio(open: true, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Skip.If(audio.IsSilent, "no sound device opens here, not even ALSA's null output");
        var clip = audio.Decode(ClickTrack.Mp3Path, "click");
        // Same native data and length as the decoded clip, but marked as streamed, so the device
        // test covers a streamed voice.
        var streamed = new AudioClip(clip.Name, clip.LengthSeconds, clip.SampleRate, clip.Channels, clip.Native, streamed: true);
        using var voice = audio.CreateVoice(streamed);

        Assert.Equal(0, voice.Time, 3);
        voice.Time = 1.0;
        voice.Play();
        Assert.InRange(voice.Time, 0.999, 1.03);
        // A null output takes samples as fast as they come, so only the direction of time is checked here.
        var clock = Stopwatch.StartNew();
        var last = voice.Time;
        for (var i = 0; i < 5 && voice.IsPlaying; i++)
        {
            audio.Update();
            Thread.Sleep(5);
            Assert.True(voice.Time >= last);
            last = voice.Time;
        }
        Assert.True(last > 1.0);

        voice.Stop();
        Assert.Equal(0, voice.Time, 3);
        // About 0.1 s of the clip is left from here, so the end comes quickly; the 2 s limit below
        // turns a voice that never stops into a failed assertion, not a hang.
        voice.Time = 1.9;
        voice.Play();
        Assert.InRange(voice.Time, 1.899, 1.93);
        clock.Restart();
        while (voice.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(2)) { audio.Update(); Thread.Sleep(5); }
        Assert.False(voice.IsPlaying);
        Assert.Equal(clip.LengthSeconds, voice.Time, 3);
    }

    [Fact]
    public void Without_a_device_voices_run_silent_on_the_wall_clock()
    {
        using var audio = new RaylibAudio(open: false, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        var clip = audio.Decode(ClickTrack.Mp3Path, "click");
        using var voice = audio.CreateVoice(clip);

        voice.Play();
        audio.Update();
        Thread.Sleep(120);
        audio.Update();

        Assert.True(audio.IsSilent);
        Assert.InRange(voice.Time, 0.1, 0.5);
    }
}
