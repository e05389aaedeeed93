/*
 * Checks how a clip's position moves, holds, wraps and resets by stepping a host by hand instead
 * of listening to sound. Each test takes a host and a player from Make, disposes the host at its
 * end and counts 20 ms frames to find the expected position. Apart from the seeking test, they
 * step once before playing, because a host's first frame carries no elapsed time and would put the
 * sums one frame short.
 */
namespace Zubrik.Engine.Tests.Audio;

public class AudioPlayerTests
{
    /// <summary>
    /// The host is built before the node because a new node joins the current host. The caller owns
    /// the returned host and must dispose it, or the next host on this thread cannot be made.
    /// </summary>
    private static (EngineHost Host, AudioPlayer Player) Make(double length = 2.0)
    {
        var host = new TestHostBuilder().FrameRate(50).Build();
        var player = new Node("music").AddComponent<AudioPlayer>();
        player.Clip = new AudioClip("song", length);
        return (host, player);
    }

    // frames are 20 ms; the position moves at the start of each frame by the frame's time x pitch
    [Theory]
    [InlineData(1f, 25, 0.5)]
    [InlineData(2f, 25, 1.0)]
    [InlineData(0.5f, 50, 0.5)]
    public void Position_follows_frame_time_times_pitch(float pitch, int frames, double expected)
    {
        var (host, player) = Make();
        using var _ = host;
        host.Step();
        player.Pitch = pitch;

        player.Play();
        host.Step(frames);

        Assert.Equal(expected, player.Time, 6);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes_from_it()
    {
        var (host, player) = Make();
        using var _ = host;
        host.Step();
        player.Play();
        host.Step(10);

        player.Pause();
        host.Step(10);
        Assert.Equal(0.2, player.Time, 6);
        Assert.False(player.IsPlaying);

        player.UnPause();
        host.Step(10);
        Assert.Equal(0.4, player.Time, 6);
    }

    [Fact]
    public void Seeking_is_clamped_to_the_clip_and_stop_rewinds()
    {
        var (host, player) = Make();
        using var _ = host;

        player.Time = 5;
        Assert.Equal(2.0, player.Time, 6);
        player.Time = -1;
        Assert.Equal(0, player.Time, 6);
        player.Time = 1.5;
        player.Play();
        // The first of these frames has no elapsed time, so the position reaches 1.5 + 4 x 0.02 =
        // 1.58. That is short of 2.0, so it is Stop that ends playback and not the end of the
        // clip.
        host.Step(5);
        player.Stop();
        Assert.Equal(0, player.Time, 6);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData(false, 2.0, false)]
    [InlineData(true, 0.2, true)]
    public void At_the_end_a_clip_stops_or_wraps_when_looping(bool loop, double expectedTime, bool playing)
    {
        var (host, player) = Make(length: 1.0);
        using var _ = host;
        host.Step();
        player.Loop = loop;

        player.Play();
        host.Step(60);   // 1.2 s

        // 1.2 s runs 0.2 s past the clip: a looping player wraps to 0.2, while a plain one rests
        // at the end, 1.0, and does not rewind.
        Assert.Equal(loop ? expectedTime : 1.0, player.Time, 6);
        Assert.Equal(playing, player.IsPlaying);
    }

    [Fact]
    public void Playing_again_after_the_end_starts_over()
    {
        var (host, player) = Make(length: 0.2);
        using var _ = host;
        host.Step();
        player.Play();
        // 20 frames are 0.4 s, twice the clip, so the player has stopped by itself. The next Play
        // must rewind, and five frames then give 0.1.
        host.Step(20);
        Assert.False(player.IsPlaying);

        player.Play();
        host.Step(5);

        Assert.Equal(0.1, player.Time, 6);
    }

    [Fact]
    public void Audio_runs_on_unscaled_time_and_a_destroyed_player_releases_its_voice()
    {
        var (host, player) = Make();
        using var _ = host;
        host.Step();
        // Game time now stands still, so the 0.2 s reached below can only come from unscaled time.
        host.Time.TimeScale = 0;
        player.Play();
        host.Step(10);
        Assert.Equal(0.2, player.Time, 6);

        EngineObject.Destroy(player.Node);
        host.Step(10);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_a_missing_clip_is_silent()
    {
        var (host, player) = Make();
        using var _ = host;
        host.Step();
        player.Play();
        host.Step(5);

        // Taking the clip away also drops the 0.1 s already played. The PlayOneShot call at the
        // end passes by not throwing.
        player.Clip = null;
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);
        player.PlayOneShot(null);
    }
}
