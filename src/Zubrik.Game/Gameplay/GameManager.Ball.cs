using System.Numerics;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public Ball? kidObj, sphereObj, BallObj;
    public int ballSkinId = 1001;
    public float songSpeed = 1f;
    public bool isCanRoll = true;
    public Node? ground, partOne, partTwo;
    public int partIndex = 1;
    public float partSpacing = 40f;
    // Behind and above the start tile: the ball flies in the lower third with the track ahead in view.
    public Vector3 cameraOrgPos = new(0, 1.1f, -2.8f);
    public float normalFOV, feverFOV;

    private SongClock songClock = null!;
    private OffsetClock runClock = null!;
    private MusicPosition musicPosition = null!;
    private bool musicWasPlaying;
    private double audioOffsetMs;
    private double runTimeMs;

    /// <summary>
    /// Milliseconds of run time this frame, the one reading of time for the run's objects: while
    /// the song plays, the advance of the run's clock (the song clock with the audio offset) over
    /// the song's pitch, so the ball stays on the beat whatever the frame rate; otherwise frame time.
    /// </summary>
    public double RunFrameMs { get; private set; }

    /// <summary><see cref="RunFrameMs"/> in seconds, for the objects that move in units per second.</summary>
    public double RunDeltaTime => RunFrameMs / 1000.0;

    /// <summary>
    /// Added to the music's position to give the run's time: a sound device heard 40 ms late wants
    /// −40, which holds the run for 40 ms when the music starts. Each run starts with the player's
    /// stored offset; a value set here (the command line's offset) is for this run object only and
    /// wins over the stored one, which it leaves as it is.
    /// </summary>
    public double AudioOffsetMs
    {
        get => audioOffsetMs;
        set
        {
            givenAudioOffsetMs = double.IsFinite(value) ? value : 0;
            ApplyAudioOffset(givenAudioOffsetMs.Value);
        }
    }

    /// <summary>True while the offset in force was given for this run object rather than read from the profile.</summary>
    public bool AudioOffsetIsGiven => givenAudioOffsetMs.HasValue;

    private double? givenAudioOffsetMs;

    // Read at every run's start, so a calibration made between runs counts from the next one.
    private void ApplyRunAudioOffset() => ApplyAudioOffset(givenAudioOffsetMs ?? PlayerLocalData.AudioOffsetMs);

    private void ApplyAudioOffset(double ms)
    {
        audioOffsetMs = ms;
        runClock.OffsetMs = ms;
    }

    /// <summary>The run's song time: where the ball is meant to be, in milliseconds of the clip's timeline.</summary>
    public double RunTimeMs => runTimeMs;

    /// <summary>The song clock in milliseconds of the clip's timeline.</summary>
    public double SongTimeMs => songClock.CurrentTimeMs;

    /// <summary>How far the song clock stood from the music's position after this frame (positive: ahead).</summary>
    public double SongClockErrorMs => songClock.LastErrorMs;

    /// <summary>The sound device's own last position report, in ms (the music's position carries it forward).</summary>
    public double DeviceReportMs => musicPosition.LastReportMs;

    /// <summary>True while the song clock waits for the sound device to report that the music has started.</summary>
    public bool SongClockWaitsForMusic => songClock.AwaitingFirstReport;

    /// <summary>Every judged hop end of the run: landings and misses.</summary>
    public List<LandingRecord> Landings { get; } = new(512);

    /// <summary>Per frame of play: how far the ball stands from where the song clock puts it, in ms of song time.</summary>
    public List<double> SyncErrorsMs { get; } = new(4096);

    /// <summary>Where the song clock reads real time from (the frame clock unless the window sets a finer one).</summary>
    public IRealtimeSource RealtimeSource
    {
        set
        {
            musicPosition = new MusicPosition(() => music, value);
            songClock = new SongClock(musicPosition, value);
            runClock = new OffsetClock(songClock, audioOffsetMs);
        }
    }

    public void JumpNext()
    {
        if (BallObj is null || jumpIndex >= normalBlocks.Count) return;
        BallObj.HopIndex = jumpIndex;
        BallObj.JumpTo(normalBlocks[jumpIndex]);
    }

    private void AdvanceRunClock()
    {
        runClock.ProcessFrame();
        var playing = music.IsPlaying && music.Pitch > 0f;
        if (playing && musicWasPlaying)
        {
            // The run's time never goes back: behind it (an offset that holds the start), the run waits.
            var now = Math.Max(runTimeMs, runClock.CurrentTimeMs);
            RunFrameMs = (now - runTimeMs) / music.Pitch;
            runTimeMs = now;
        }
        else RunFrameMs = host.Time.DeltaTimeMs;
        musicWasPlaying = playing;
    }

    /// <summary>Plays the song from its current position, with the clock taken from there.</summary>
    private void PlayMusic()
    {
        if (music.Clip is null) return;
        songClock.Seek(music.Time * 1000.0);
        music.Play();
        // The first playing frame already counts on the song clock.
        musicWasPlaying = true;
    }

    /// <summary>Puts the music at <paramref name="seconds"/>; the ball stands where the run's time is that.</summary>
    private void SetMusicTime(double seconds)
    {
        music.Time = seconds;
        songClock.Seek(music.Time * 1000.0);
        runTimeMs = music.Time * 1000.0;
    }

    private void RollBackground(float dt)
    {
        var speed = gameCanvas.ActiveSelf ? GameSpeed * songSpeed : 6f;
        var cam = bgCamera.LocalPosition;
        if (BallObj) cam.X = 0.2f * BallObj!.Node.LocalPosition.X;
        cam.Z += speed * dt;
        bgCamera.LocalPosition = cam;
        if (ground is { IsDestroyed: false } g) g.LocalPosition += new Vector3(0, 0, speed * dt);
        if (partOne is null || partTwo is null || partSpacing <= 0) return;
        // Two parts leapfrog; a frame that carries the camera past many (a long stall) moves both by whole pairs
        // at once rather than one part per loop turn.
        var behind = Math.Floor(cam.Z / partSpacing) + 1 - partIndex;
        if (behind > 2 && behind < int.MaxValue / 2)
        {
            var pairs = (int)(behind / 2) - 1 + (int)behind % 2;
            var shift = new Vector3(0, 0, 2f * pairs * partSpacing);
            partOne.LocalPosition += shift;
            partTwo.LocalPosition += shift;
            partIndex += 2 * pairs;
        }
        for (var turn = 0; turn < 3 && cam.Z >= partSpacing * partIndex; turn++)
        {
            partOne.LocalPosition = partTwo.LocalPosition + new Vector3(0, 0, partSpacing);
            (partOne, partTwo) = (partTwo, partOne);
            partIndex++;
        }
    }

    private void UpdateProgress()
    {
        if (endlessLoopCount != 0 || CurrentSong is null) return;
        var span = CurrentSong.EndTime - CurrentSong.StartTime;
        if (span > 0) progressImg.FillAmount = (float)(music.Time * 1000.0 / span);
    }

    /// <summary>The depth of song time <paramref name="ms"/> in the current pass.</summary>
    public double DepthAt(double ms) => Track.DepthAt(ms);

    private void SampleSync()
    {
        if (!IsPlay || gapSilence || BallObj is not { isJump: true, IsAlive: true } ball || !music.IsPlaying || GameSpeed <= 0) return;
        SyncErrorsMs.Add((ball.TrackZ - DepthAt(runTimeMs)) / GameSpeed * 1000.0);
    }

    /// <summary>The song time the ball is meant to land on tile <paramref name="index"/>: a lead-in beat or its note.</summary>
    public double NoteTimeMsOf(int index) =>
        index < preNoteNum ? (index + 1) * 60000.0 / SongBPM : noteList[index - preNoteNum].Time;

    internal void RecordMiss(Ball ball, float dx) =>
        Landings.Add(new LandingRecord(ball.HopIndex, NoteTimeMsOf(ball.HopIndex), runTimeMs, dx, LandingResult.Miss));
}
