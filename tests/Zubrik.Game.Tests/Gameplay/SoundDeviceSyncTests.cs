using Zubrik.Engine;

namespace Zubrik.Gameplay.Tests;

/// <summary>
/// A sound device as a window has one: the position moves on real time (a hitch does not slow it),
/// is only reported once per 20 ms device period, and stands still for the first 45 ms after a start.
/// </summary>
internal sealed class PeriodicAudioDevice : IAudioDevice
{
    public const double PeriodSeconds = 0.02;
    public const double StartLatencySeconds = 0.045;
    private readonly List<Voice> voices = new();

    public PeriodicAudioDevice(EngineHost host, HeadlessBackend backend) =>
        host.AddStageHandler(FrameStage.Input, () =>
        {
            foreach (var v in voices.ToArray()) v.Advance(backend.FrameSeconds);
        });

    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new Voice(clip, voices);
        voices.Add(v);
        return v;
    }

    /// <summary>Where the sound really is, for the test to compare with.</summary>
    public double TruePositionOf(AudioPlayer player) => voices.Count == 0 ? 0 : voices[^1].TrueTime;

    private sealed class Voice(AudioClip clip, List<Voice> owner) : IAudioVoice
    {
        private double latency;
        public double TrueTime;
        public AudioClip Clip { get; } = clip;
        public bool IsPlaying { get; private set; }
        public float Pitch { get; set; } = 1f;
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }

        public double Time
        {
            get => Math.Floor(TrueTime / PeriodSeconds) * PeriodSeconds;
            set => TrueTime = Math.Clamp(value, 0, Clip.LengthSeconds);
        }

        public void Play()
        {
            IsPlaying = true;
            latency = StartLatencySeconds;
        }

        public void Pause() => IsPlaying = false;

        public void Stop()
        {
            IsPlaying = false;
            TrueTime = 0;
        }

        public void Advance(double seconds)
        {
            if (!IsPlaying) return;
            var used = Math.Min(latency, seconds);
            latency -= used;
            TrueTime = Math.Min(Clip.LengthSeconds, TrueTime + (seconds - used) * Pitch);
        }

        public void Dispose() => owner.Remove(this);
    }
}

public class SoundDeviceSyncTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(60, true)]
    public void The_ball_follows_a_coarse_late_device_and_stays_on_the_beat(int fps, bool hitches)
    {
        using var world = new RunWorld(fps, device: host => new PeriodicAudioDevice(host, (HeadlessBackend)host.Backend));
        var device = (PeriodicAudioDevice)Audio.DeviceOf(world.Host);
        world.PlayLevel(BeatSyncTests.GeneratedLevel(bars: 12), 128f);
        var gm = world.Gm;
        var frames = 0;
        var offAudio = new List<double>();
        var firstSecond = new List<double>();
        var waiting = new List<double>();
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFinished, perFrame: () =>
        {
            frames++;
            world.Backend.FrameSeconds = hitches && frames % 600 == 300 ? 0.5 : 1.0 / fps;
            if (gm.IsPlay && gm.music.IsPlaying && gm.BallObj is { isJump: true } ball)
            {
                var heardMs = device.TruePositionOf(gm.music) * 1000.0;
                var off = (ball.TrackZ - gm.DepthAt(0)) / gm.GameSpeed * 1000.0 - heardMs;
                // The song's first second: the device is silent for its latency, then says so a period late.
                (gm.SongClockWaitsForMusic ? waiting : heardMs < 1000 ? firstSecond : offAudio).Add(off);
            }
        }));

        Assert.Equal(0, gm.Deaths);
        Assert.All(gm.Landings, l => Assert.Equal(LandingResult.Perfect, l.Result));
        Assert.All(gm.Landings, l => Assert.InRange(l.LandTimeMs - l.NoteTimeMs, -1e-3, 500 + 1e-3));
        offAudio.Sort();
        var median = offAudio[offAudio.Count / 2];
        var p99 = offAudio[(int)(offAudio.Count * 0.99)];
        output.WriteLine($"{fps} fps{(hitches ? " with hitches" : "")}: ball vs heard audio median {median:0.###} ms, p99 {p99:0.###} ms, max |{offAudio.Max(Math.Abs):0.###}| ms");
        Assert.InRange(Math.Abs(median), 0, 2);
        if (!hitches) Assert.InRange(offAudio.Max(Math.Abs), 0, 25);
        // The clock waits for the device's first report instead of running ahead of a sound that has not started:
        // the ball is never ahead, and behind by at most the report's period (and a frame) until the report comes.
        output.WriteLine($"waiting: {waiting.Count} frames, {waiting.Min():0.###} to {waiting.Max():0.###} ms; then first second: max |{firstSecond.Max(Math.Abs):0.###}| ms over {firstSecond.Count} frames");
        Assert.True(waiting.Count >= PeriodicAudioDevice.StartLatencySeconds * fps);
        Assert.All(waiting, off => Assert.InRange(off, -(PeriodicAudioDevice.PeriodSeconds + 1.0 / fps) * 1000.0, 1e-6));
        // From the first report on, as tight as the rest of the song, give or take the frame in which that report was seen.
        Assert.True(firstSecond.Count > fps / 2);
        Assert.InRange(firstSecond.Max(Math.Abs), 0, offAudio.Max(Math.Abs) + 1000.0 / fps);
    }
}
