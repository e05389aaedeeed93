/*
 * Drives the animator and the simpler clip player by hand, advancing them in seconds and checking
 * states, callbacks and poses. The test clips write their sample time into the node's x position,
 * so a pose check is really a check of where the clip was read. Make supplies the three states
 * most tests share, and each test builds its host before calling it. One test lets the host's
 * frame loop do the advancing instead.
 */
using System.Numerics;
using Xunit;

namespace Zubrik.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // Records the pose time on the node's x position so tests can read where a clip was sampled.
    private static AnimationClip Clip(string name, float length, bool loop) =>
        new(name, length, loop, (n, t) => n.LocalPosition = new Vector3(t, name.Length, 0));

    /// <summary>
    /// Covers the three ways a state can end: idle loops, jump lasts half a second and leads to
    /// idle, and finish has no successor and so stays.
    /// </summary>
    private static Animator Make(out Node node)
    {
        node = new Node("figure");
        var a = node.AddComponent<Animator>();
        a.AddState("idle", Clip("idle", 1f, loop: true));
        a.AddState("jump", Clip("jump", 0.5f, loop: false), next: "idle");
        a.AddState("finish", Clip("finish", 1f, loop: false));
        return a;
    }

    [Fact]
    public void One_shot_runs_its_callback_once_at_the_end_and_goes_to_its_next_state()
    {
        using var host = new TestHostBuilder().Build();
        var a = Make(out var node);
        var calls = 0;
        var completed = new List<string>();
        a.StateCompleted += completed.Add;
        a.Play("jump", onComplete: () => calls++);

        a.Advance(0.3f);
        Assert.Equal(0, calls);
        Assert.Equal(0.3f, node.LocalPosition.X, 4);
        // The total of 0.6 s passes the end of the 0.5 s jump, so this one call completes it and
        // enters idle.
        a.Advance(0.3f);

        Assert.Equal(1, calls);
        Assert.Equal(["jump"], completed);
        Assert.Equal("idle", a.CurrentState!.Name);
        // Idle goes through several passes here, none of which may call the jump's callback again.
        a.Advance(5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void One_shot_without_next_holds_its_last_pose()
    {
        using var host = new TestHostBuilder().Build();
        var a = Make(out var node);
        a.Play("finish");
        a.Advance(3f);
        Assert.Equal("finish", a.CurrentState!.Name);
        // Three seconds into a one-second clip the sample time is held at 1.
        Assert.Equal(1f, node.LocalPosition.X, 4);
    }

    [Fact]
    public void Triggers_take_only_their_transition_and_are_consumed()
    {
        using var host = new TestHostBuilder().Build();
        var a = Make(out _);
        a.AddTransition("idle", "hop", "jump");
        // A null source lets the transition leave from any state; below, it is taken in the middle
        // of a jump.
        a.AddTransition(null, "win", "finish");
        a.Play("finish");

        a.SetTrigger("hop");
        a.Advance(0.01f);
        Assert.Equal("finish", a.CurrentState!.Name); // "hop" leaves only from idle
        // A trigger that no transition could use stays set, which is why entering idle later
        // starts the jump without setting it again.
        Assert.True(a.IsTriggerSet("hop"));

        a.Play("idle");
        a.Advance(0.01f);
        Assert.Equal("jump", a.CurrentState!.Name);
        Assert.False(a.IsTriggerSet("hop"));

        a.SetTrigger("win");
        a.Advance(0.01f);
        Assert.Equal("finish", a.CurrentState!.Name);
    }

    /// <summary>
    /// The jump is over once speed × seconds reaches 0.5: 2 × 0.26 = 0.52 ends it, 2 × 0.24 = 0.48
    /// does not. At speed 0 time stands still.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.26f, true)]
    [InlineData(2f, 0.24f, false)]
    [InlineData(0.5f, 0.9f, false)]
    [InlineData(0.5f, 1.01f, true)]
    [InlineData(0f, 100f, false)]
    public void Speed_scales_playback(float speed, float seconds, bool done)
    {
        using var host = new TestHostBuilder().Build();
        var a = Make(out _);
        var finished = false;
        a.Speed = speed;
        a.Play("jump", onComplete: () => finished = true);
        a.Advance(seconds);
        Assert.Equal(done, finished);
    }

    [Fact]
    public void Looping_state_completes_every_pass_and_another_play_drops_the_pending_callback()
    {
        using var host = new TestHostBuilder().Build();
        var a = Make(out var node);
        var passes = 0;
        a.StateCompleted += s => { if (s == "idle") passes++; };
        var callback = 0;
        a.Play("idle", onComplete: () => callback++);
        // Passes end at 1 s and 2 s, leaving the clip 0.5 s into the third. StateCompleted is
        // raised for both, the callback only for the first.
        a.Advance(2.5f);
        Assert.Equal(2, passes);
        Assert.Equal(1, callback);
        Assert.Equal(0.5f, node.LocalPosition.X, 3);

        var dropped = false;
        a.Play("jump", onComplete: () => dropped = true);
        // Replaces the jump before any time has passed, so its callback must be dropped, not run
        // early or kept for idle.
        a.Play("idle");
        a.Advance(1f);
        Assert.False(dropped);
    }

    [Fact]
    public void Runs_on_the_frame_loop_and_rejects_unknown_states()
    {
        using var host = new TestHostBuilder().FrameRate(10).Build();
        var a = Make(out _);
        var done = false;
        a.Play("jump", onComplete: () => done = true);
        // At 10 frames a second, 4 steps make 0.4 s, short of the jump's 0.5 s; 3 more bring it to
        // 0.7 s.
        host.Step(4);
        Assert.False(done);
        host.Step(3);
        Assert.True(done);
        Assert.Throws<KeyNotFoundException>(() => a.Play("dance"));
    }

    [Fact]
    public void Player_plays_named_clips_once_or_looping_and_rewinds()
    {
        using var host = new TestHostBuilder().Build();
        var node = new Node("popup");
        var p = node.AddComponent<AnimationPlayer>();
        p.Add(Clip("pop", 0.5f, loop: false));
        var ends = 0;
        p.Play("pop", onComplete: () => ends++);
        p.Advance(0.6f);
        Assert.False(p.IsPlaying);
        Assert.Equal(1, ends);

        // The argument overrides the clip, which was made not to loop, so the player is still
        // going after 1.2 s.
        p.Play("pop", loop: true);
        p.Advance(1.2f);
        Assert.True(p.IsPlaying);
        // Rewinding samples the clip at time 0, which puts x back to 0.
        p.Stop(rewind: true);
        Assert.Equal(0f, node.LocalPosition.X);
        Assert.False(p.IsPlaying);
    }
}
