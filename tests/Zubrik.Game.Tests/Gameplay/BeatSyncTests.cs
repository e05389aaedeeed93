using Zubrik.Core;
using Zubrik.UI;

namespace Zubrik.Gameplay.Tests;

/// <summary>Landings meet their notes in the song's audio whatever the frame rate.</summary>
public class BeatSyncTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float Bpm = 128f;

    /// <summary>
    /// A whole level: hops of a beat, half and three-quarter beats, two-beat rests, stars, fixed
    /// lanes and shifts, and sliding tiles.
    /// </summary>
    internal static List<Note> GeneratedLevel(float bpm = Bpm, int bars = 24)
    {
        var beat = 60000.0 / bpm;
        var notes = new List<Note>();
        var t = 4.0;
        string[] lanes = ["", "", "1", "", "4", "", "2", ""];
        for (var bar = 0; bar < bars; bar++)
        {
            double[] steps = (bar % 4) switch
            {
                0 => [1, 1, 1, 1],
                1 => [0.75, 0.75, 0.5, 1, 1],
                2 => [2, 1, 1],
                _ => [0.6, 0.6, 0.8, 1, 1],
            };
            foreach (var s in steps)
            {
                var i = notes.Count;
                var time = (int)Math.Round(t * beat);
                if (i is 5 or 40 or 77) notes.Add(Note.Star(time));
                else if (i % 13 == 7) notes.Add(new Note(time, MoveSpeed: 0.6f));
                else notes.Add(new Note(time, lanes[i % lanes.Length], Offset: i % 9 == 3 ? "0.2" : ""));
                t += s;
            }
        }
        return notes;
    }

    public static TheoryData<int, bool> Rates => new() { { 30, false }, { 60, false }, { 144, false }, { 60, true } };

    // beat:    |   |   |   | . | . |   |
    // tiles:   1   2   3   n4 n5 ...       (lead-in, then notes)
    // check:   each landing's song time − its note time in [0, one frame)
    [Theory]
    [MemberData(nameof(Rates))]
    public void Every_landing_falls_within_one_frame_after_its_note(int fps, bool uneven)
    {
        using var world = new RunWorld(fps);
        world.PlayLevel(GeneratedLevel(), Bpm);
        var gm = world.Gm;
        var jitter = new Random(5);
        var frameMs = new List<(int Landings, double Ms)>();
        world.BeginDrag();
        Assert.True(gm.IsPlay);

        var finished = world.AutoPlay(() => gm.IsFinished, perFrame: () =>
        {
            if (uneven) world.Backend.FrameSeconds = (5 + jitter.NextDouble() * 35) / 1000.0;
            frameMs.Add((gm.Landings.Count, world.FrameMs));
        });

        Assert.True(finished);
        Assert.Equal(gm.noteList.Count + GameManager.preNoteNum, gm.Landings.Count);
        Assert.All(gm.Landings, l => Assert.Equal(LandingResult.Perfect, l.Result));
        Assert.True(gm.IsFullCombo);
        Assert.Equal(3 * 150 + gm.noteList.Sum(n => GameManager.ScoreConfig.Perfect[n.Type]), gm.Score);
        Assert.Equal(Math.Min(3, gm.noteList.Count(n => n.Type == NoteType.Star)), gm.Star);
        var maxError = 0.0;
        for (var i = 0; i < gm.Landings.Count; i++)
        {
            var l = gm.Landings[i];
            // The frame in which landing i happened: the first frame after which i + 1 landings were counted.
            var frame = frameMs.FindIndex(f => f.Landings > i) - 1;
            var thatFrameMs = frame >= 0 ? frameMs[frame].Ms : world.FrameMs;
            var error = l.LandTimeMs - l.NoteTimeMs;
            Assert.InRange(error, -1e-3, thatFrameMs + 1e-3);
            maxError = Math.Max(maxError, error);
        }
        Assert.True(gm.SyncErrorsMs.Count > 1000);
        Assert.InRange(gm.SyncErrorsMs.Max(Math.Abs), 0, 0.5);
        output.WriteLine($"{fps} fps{(uneven ? " uneven" : "")}: {gm.Landings.Count} landings, max landing lag {maxError:0.###} ms, max sync error {gm.SyncErrorsMs.Max(Math.Abs):0.######} ms");
        Assert.True(maxError > 0, "landings are measured on the song clock, not copied from the notes");
    }

    [Fact]
    public void Endless_repeats_stay_on_the_beat_at_their_higher_pitch()
    {
        using var world = new RunWorld(60);
        world.PlayLevel(RunWorld.Regular(8, 120f), 120f, SongDifficulty.Endless);
        var gm = world.Gm;
        world.BeginDrag();

        Assert.True(world.AutoPlay(() => gm.endlessLoopCount == 2 && gm.jumpIndex >= gm.noteList.Count + 2));

        var perPass = 8 + GameManager.preNoteNum;
        Assert.True(gm.Landings.Count >= perPass + 8);
        Assert.All(gm.Landings, l =>
        {
            Assert.Equal(LandingResult.Perfect, l.Result);
            // A frame of run time is up to 1.375 frames of song time in the third pass.
            Assert.InRange(l.LandTimeMs - l.NoteTimeMs, -1e-3, world.FrameMs * 1.375 + 1e-3);
        });
        Assert.Equal(1.375f, gm.music.Pitch);
        Assert.InRange(gm.SyncErrorsMs.Max(Math.Abs), 0, 0.5);
    }

    // music:   0 ......... note t ......
    // run:     offset −40: held 40 ms, then in step, so each tile is reached 40 ms later on the music
    // check:   run time − note time in [0, one frame); music time = run time − offset at every landing
    [Theory]
    [InlineData(0)]
    [InlineData(-40)]
    [InlineData(25)]
    public void An_audio_offset_moves_every_landing_by_it_on_the_music_s_clock(double offsetMs)
    {
        using var world = new RunWorld(60);
        var gm = world.Gm;
        gm.AudioOffsetMs = offsetMs;
        world.PlayLevel(RunWorld.Regular(12));
        world.BeginDrag();
        var musicAtLanding = new List<double>();
        void Note() { while (musicAtLanding.Count < gm.Landings.Count) musicAtLanding.Add(gm.SongTimeMs); }
        Assert.True(world.AutoPlay(() => gm.IsFinished, perFrame: Note));
        Note();

        Assert.Equal(12 + GameManager.preNoteNum, gm.Landings.Count);
        for (var i = 0; i < gm.Landings.Count; i++)
        {
            var l = gm.Landings[i];
            Assert.InRange(l.LandTimeMs - l.NoteTimeMs, -1e-3, world.FrameMs + 1e-3);
            Assert.Equal(-offsetMs, musicAtLanding[i] - l.LandTimeMs, 6);
        }
    }
}
