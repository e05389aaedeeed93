/*
 * Checks the musical shape of the charts that Arranger and NoteMapper make for the songs in
 * SongCatalogue. Most tests read arranged songs and their mapped notes from one lazily built
 * cache, so they must leave those objects unchanged. Section kinds, beats and hits from the
 * arrangement are the reference against which note density, special tiles, lane changes and rhythm
 * are judged. The rim ghost test builds its own song because it alters the drum track.
 */
using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Tests.Synth;

/// <summary>The charts of the full songs (arranged and mapped, not rendered: the notes do not depend on the audio).</summary>
public class ChartShapeTests
{
    /// <summary>
    /// Built on first use and shared by the tests of this class, keyed by song name; two songs with
    /// the same name would make ToDictionary throw.
    /// </summary>
    private static readonly Lazy<Dictionary<string, (Arrangement Song, List<LevelNote> Notes)>> Charts = new(() =>
        SongCatalogue.Songs.Select(p =>
        {
            var song = Arranger.Arrange(p);
            return (p.Name, song, NoteMapper.Map(song));
        }).ToDictionary(x => x.Name, x => (x.song, x.Item3)));

    public static TheoryData<string> Names => [.. SongCatalogue.Songs.Select(s => s.Name)];

    /// <summary>
    /// Gives playable notes per second in one section, leaving out booms. The range includes its
    /// start and excludes its end: with borders at 16000 and 32000 ms, 40 notes inside give 40 / 16
    /// = 2.5, and a note at 32000 counts for the next section.
    /// </summary>
    private static double Density(Arrangement song, List<LevelNote> notes, int sectionIndex)
    {
        // Whole milliseconds, as the manifest gives the sections: a note rounded onto a border belongs to the later one.
        var s = song.Sections[sectionIndex];
        // The last section runs to the end of the song, not to its last bar line, so nothing after
        // that bar line is lost from the count.
        var end = Math.Round(1000 * (sectionIndex == song.Sections.Count - 1 ? song.LengthSeconds : song.BarSeconds(s.EndBar)));
        var from = Math.Round(1000 * song.BarSeconds(s.StartBar));
        return notes.Count(n => n.Type != LevelNoteType.Boom && n.TimeMs >= from && n.TimeMs < end) / ((end - from) / 1000);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Drops_are_a_fifth_denser_than_builds_and_breakdowns_are_the_sparsest(string name)
    {
        var (song, notes) = Charts.Value[name];
        var byKind = Enumerable.Range(0, song.Sections.Count).GroupBy(i => song.Sections[i].Kind)
            .ToDictionary(g => g.Key, g => g.Select(i => Density(song, notes, i)).ToList());

        // The sparsest drop is held against the densest build: if that build has 2.0 notes per
        // second, each drop needs at least 2.4. A song without a drop, build or breakdown fails on
        // the dictionary lookup.
        Assert.True(byKind[SectionKind.Drop].Min() >= 1.2 * byKind[SectionKind.Build].Max(), $"drops {string.Join(", ", byKind[SectionKind.Drop])}, builds {string.Join(", ", byKind[SectionKind.Build])}");
        var quietest = byKind.Where(p => p.Key != SectionKind.Breakdown).Min(p => p.Value.Min());
        Assert.True(byKind[SectionKind.Breakdown].Max() < quietest, $"breakdown {byKind[SectionKind.Breakdown].Max():0.00} against {quietest:0.00}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Stars_sit_on_the_biggest_moments_and_sliders_on_held_notes(string name)
    {
        var (song, notes) = Charts.Value[name];
        var stars = notes.Where(n => n.Type == LevelNoteType.Star).ToList();

        Assert.Equal(3, stars.Count);
        Assert.True(stars.Count(n => song.Sections[n.SectionIndex].Kind == SectionKind.Drop) >= 2, "most stars in the drops");
        var sliders = notes.Where(n => n.Type == LevelNoteType.Slider).ToList();
        Assert.NotEmpty(sliders);
        foreach (var slider in sliders)
        {
            // The "or" belongs to the pattern, so the beat must match for both roles. Max throws
            // on an empty sequence, so a slider with no lead or hook hit on its beat fails too.
            var held = song.Hits.Where(h => Math.Abs(h.Beat - slider.Beat) < 1e-6 && h.Role is HitRole.Lead or HitRole.Hook).Max(h => h.LengthSeconds);
            // At 120 BPM a beat is 0.5 s, so the held note must last at least 0.45 s.
            Assert.True(held >= 0.9 * song.SecondsPerBeat, $"slider at {slider.TimeMs} ms over a note of {held:0.00} s");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void An_edge_lane_after_a_slider_leaves_a_beat_from_the_slider_s_end_to_steer(string name)
    {
        var (song, notes) = Charts.Value[name];
        // Booms are removed first so that the previous entry is the last tile the player really
        // had to hit.
        var playable = notes.Where(n => n.Type != LevelNoteType.Boom).ToList();

        // An outer lane can be three steps from where a slider leaves the ball; a middle lane is two at most.
        for (var i = 1; i < playable.Count; i++)
        {
            var before = playable[i - 1];
            if (before.Type != LevelNoteType.Slider || playable[i].Lane is not (1 or 4) || playable[i].Lane == before.Lane) continue;
            var room = playable[i].TimeMs - (before.TimeMs + before.LengthMs);
            // The 2 ms of slack absorbs rounding, as start and length are whole milliseconds: at
            // 120 BPM, 498 ms is enough.
            Assert.True(room >= 1000 * song.SecondsPerBeat - 2, $"lane {playable[i].Lane} at {playable[i].TimeMs} ms, {room} ms after a slider ends");
        }
    }

    [Fact]
    public void No_two_songs_share_a_special_tile_script()
    {
        // A script lists type and section for each note that is not Normal, such as "Star@2
        // Slider@4". The beat is left out, so two songs that differ only in where a tile sits
        // within its section count as the same.
        var scripts = Charts.Value.Select(p => string.Join(" ", p.Value.Notes.Where(n => n.Type != LevelNoteType.Normal).Select(n => $"{n.Type}@{n.SectionIndex}"))).ToList();

        Assert.Equal(scripts.Count, scripts.Distinct().Count());
    }

    // Styles whose groove lives off the beat: a good share of their notes must too.
    [Theory]
    [InlineData("Mango Static", 0.25)]
    [InlineData("Concrete Garden", 0.25)]
    [InlineData("Rooftop Courier", 0.25)]
    [InlineData("Bounce Theory", 0.2)]
    public void Syncopated_styles_put_notes_off_the_quarter_grid(string name, double share)
    {
        var (_, notes) = Charts.Value[name];
        var playable = notes.Where(n => n.Type != LevelNoteType.Boom).ToList();

        // Beats are counted in quarters, so 2.5 is off the grid and 3.0 is on it; the tolerance
        // covers floating-point error.
        var off = playable.Count(n => Math.Abs(n.Beat - Math.Round(n.Beat)) > 1e-6) / (double)playable.Count;

        Assert.True(off >= share, $"{off:P0} off the quarter grid");
    }

    [Fact]
    public void The_hook_plays_in_the_drops_only_and_turns_halfway_through_them()
    {
        var (song, _) = Charts.Value["Warehouse Sunrise"];
        var hooks = song.Hits.Where(h => h.Role == HitRole.Hook).ToList();

        Assert.NotEmpty(hooks);
        Assert.All(hooks, h => Assert.Equal(SectionKind.Drop, song.Sections[h.SectionIndex].Kind));
        var drop = song.Sections.First(s => s.Kind == SectionKind.Drop);
        // Draws one bar as 16 characters, with x where a hook starts on that sixteenth. Step 6 of
        // bar 8 is beat 8 * 4 + 6 / 4 = 33.5. Pitch and length play no part in the comparison.
        string Rhythm(int bar) => new([.. Enumerable.Range(0, 16).Select(step => hooks.Any(h => Math.Abs(h.Beat - (bar * 4 + step / 4.0)) < 1e-6) ? 'x' : '.')]);
        Assert.Equal(Rhythm(drop.StartBar), Rhythm(drop.StartBar + 1));
        // In a drop of 8 bars this compares its first bar with the bar at offset 4.
        Assert.NotEqual(Rhythm(drop.StartBar), Rhythm(drop.StartBar + drop.Bars / 2));
    }

    [Fact]
    public void Charted_tune_notes_without_a_drum_get_a_rim_ghost_under_them()
    {
        var plan = SongCatalogue.Songs.Single(s => s.Name == "Paper Lanterns");
        // Arranged afresh, because MarkAttacks adds notes to the drum track and would change the
        // cached song for other tests.
        var song = Arranger.Arrange(plan);
        var notes = NoteMapper.Map(song);
        var drums = song.Tracks.Single(t => t.Name == "drums");
        var rimsBefore = drums.Notes.Count(n => n.Pitch == 37);

        NoteMapper.MarkAttacks(song, notes);

        // Picks the playable notes with no kick, snare, accent or fill on their beat. The expected
        // rise in rim notes equals their number, so a missing, doubled or needless ghost fails the
        // test.
        var bare = notes.Where(n => n.Type != LevelNoteType.Boom && !song.Hits.Any(h => Math.Abs(h.Beat - n.Beat) < 1e-6 && h.Role is HitRole.Kick or HitRole.Snare or HitRole.Accent or HitRole.Fill)).ToList();
        Assert.NotEmpty(bare);
        Assert.Equal(rimsBefore + bare.Count, drums.Notes.Count(n => n.Pitch == 37));
    }
}
