/*
 * Checks the musical form of the catalogue's songs on arrangements alone, with no audio mixed. The
 * full arrangements are made once, on first use, and shared by the tests, which look up a song by
 * name and then read its sections, tracks, hits and kick times. Positions are given as bar and
 * sixteenth step and turned into seconds with the song's own swing, so they can be compared with
 * note starts. General rules run over the whole catalogue; the others pin down one style's
 * hand-over, intro or passage order.
 */
using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Voices;

namespace Zubrik.ContentTool.Tests.Synth;

/// <summary>Each style's form and hand-overs, on the full arrangements (not rendered).</summary>
public class StyleFormTests
{
    /// <summary>
    /// Building the dictionary also requires unique song names, since ToDictionary throws on a
    /// repeated key. The tests share these arrangements, so they must only read them.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Arrangement>> Songs = new(() =>
        SongCatalogue.Songs.ToDictionary(p => p.Name, Arranger.Arrange));

    public static TheoryData<string> Names => [.. SongCatalogue.Songs.Select(s => s.Name)];

    /// <summary>
    /// Single makes a missing or doubled track name fail the test here, before any note is looked
    /// at.
    /// </summary>
    private static Track TrackOf(Arrangement song, string name) => song.Tracks.Single(t => t.Name == name);

    /// <summary>
    /// Seconds at a sixteenth of a 4/4 bar, swing included: bar 2, step 8 is sixteenth 2 * 16 + 8 =
    /// 40 of the song.
    /// </summary>
    private static double Step(Arrangement song, int bar, int step) => Arranger.SwungSeconds(bar * 16 + step, song.SecondsPerBeat, song.Recipe.SwingRatio);

    [Theory]
    [MemberData(nameof(Names))]
    public void Sections_follow_each_other_every_drop_comes_out_of_a_build_and_the_song_lands_near_its_length(string name)
    {
        var song = Songs.Value[name];
        var s = song.Sections;

        // End equal to the next start rules out both gaps and overlaps between sections.
        for (var i = 1; i < s.Count; i++) Assert.Equal(s[i - 1].EndBar, s[i].StartBar);
        // The mix sets each build under the drop it leads to; a drop after anything else would have no build to measure against.
        Assert.All(Enumerable.Range(0, s.Count).Where(i => s[i].Kind == SectionKind.Drop), i => Assert.Equal(SectionKind.Build, s[i - 1].Kind));
        Assert.Equal(SectionKind.Intro, s[0].Kind);
        Assert.Equal(SectionKind.Outro, s[^1].Kind);
        // Whole bars cannot hit a length exactly, so 12 % either way is allowed: a 120 s target
        // accepts 105.6 to 134.4 s.
        Assert.InRange(song.LengthSeconds, 0.88 * song.Plan.TargetSeconds, 1.12 * song.Plan.TargetSeconds);
    }

    [Fact]
    public void The_styles_of_the_catalogue_do_not_all_share_one_form()
    {
        // Writes each style's template as one string of kind, passage and bar choices per slot.
        // Two styles count as the same form only when all slots match in the same order.
        var forms = SongCatalogue.Songs.Select(p => p.Kind).Distinct()
            .Select(k => string.Join(" ", FormPlanner.Template(k).Select(slot => $"{slot.Kind}/{slot.Passage}/{string.Join(",", slot.Bars)}")))
            .Distinct().Count();

        Assert.True(forms >= 7, $"{forms} distinct forms");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_noise_riser_plays_only_in_the_styles_that_use_one(string name)
    {
        var song = Songs.Value[name];
        // On the fx track a note's Pitch holds an FxKind number, not a musical pitch.
        var risers = TrackOf(song, "fx").Notes.Count(n => n.Pitch == (int)FxKind.Riser);

        // Checked both ways: a recipe with the riser must produce one, and a recipe without it
        // must produce none.
        if (song.Recipe.NoiseRiser) Assert.True(risers > 0, "the build has its riser");
        else Assert.Equal(0, risers);
        // The check above only holds the arrangement to its recipe; this one holds the recipes of
        // these four styles, so turning the flag on there fails.
        if (song.Plan.Kind is StyleKind.LoFi or StyleKind.FolkTronica or StyleKind.CityPop or StyleKind.AmbientPop) Assert.False(song.Recipe.NoiseRiser);
    }

    [Theory]
    [InlineData("Warehouse Sunrise")]
    [InlineData("Rooftop Courier")]
    public void Mixable_styles_open_on_sixteen_bars_of_groove_and_sweep_the_music_open_through_each_build(string name)
    {
        var song = Songs.Value[name];
        var intro = song.Sections[0];

        Assert.Equal(16, intro.Bars);
        // A kick strictly between bars 1 and 8 shows that the groove is already running in the
        // first half of the intro.
        Assert.Contains(song.KickSeconds, t => t > song.BarSeconds(1) && t < song.BarSeconds(8));
        // The 1e-9 absorbs floating-point error, so a chord exactly on bar 8 passes.
        Assert.True(TrackOf(song, "pad").Notes.Min(n => n.Start) >= song.BarSeconds(8) - 1e-9, "no chord in the first half of the intro");
        // The sweeps expected on the pad: one pair of start and end seconds per build, in song
        // order. The list comparison then catches a missing, extra or misplaced sweep.
        var builds = song.Sections.Where(s => s.Kind == SectionKind.Build).Select(s => (Step(song, s.StartBar, 0), Step(song, s.EndBar, 0))).ToList();
        Assert.Equal(builds, TrackOf(song, "pad").Sweeps);
        Assert.Empty(TrackOf(song, "drums").Sweeps);
    }

    [Fact]
    public void The_lofi_verse_hands_over_by_dropping_the_beat_out_and_a_lone_kick_picks_up()
    {
        var song = Songs.Value["Tea at Midnight"];
        var drums = TrackOf(song, "drums").Notes;
        // Builds that lead straight into a drop. The kind is tested first, so the next section is
        // looked up only for a build, and the closing outro never reads past the end.
        var handOvers = song.Sections.Where((s, i) => s.Kind == SectionKind.Build && song.Sections[i + 1].Kind == SectionKind.Drop).ToList();

        Assert.NotEmpty(handOvers);
        Assert.All(song.Sections.Where(s => s.Kind == SectionKind.Build), s => Assert.Equal(Passage.Verse, s.Passage));
        foreach (var s in handOvers)
        {
            // The last bar before the drop. Step 8 is beat 3 and step 14 the second half of beat
            // 4. Both bounds of the silent window are moved 1e-9 earlier, so a hit on step 8
            // counts as breaking the silence and the pickup on step 14 does not.
            var bar = s.EndBar - 1;
            // beat:  1   2   3   4
            // drums: x . x . . . . . . . . . . . K s   (silent from beat 3 to the pickup)
            Assert.DoesNotContain(drums, n => n.Start >= Step(song, bar, 8) - 1e-9 && n.Start < Step(song, bar, 14) - 1e-9);
            Assert.Contains(drums, n => n.Pitch == (int)DrumPiece.Kick && Math.Abs(n.Start - Step(song, bar, 14)) < 1e-9);
        }
    }

    [Fact]
    public void The_drum_and_bass_second_drop_switches_its_kick_pattern()
    {
        var song = Songs.Value["Static Rain"];
        var drops = song.Sections.Where(s => s.Kind == SectionKind.Drop).ToList();
        // Sixteenth steps, 0 to 15, of the kicks in the section's second bar. For a section
        // starting at bar 0 the window is beats 4 to 8, and a kick at beat 6.5 gives (6.5 - 4) * 4
        // = 10. Hit beats are unswung, so rounding only removes floating-point noise.
        HashSet<int> KickSteps(Section s) => [.. song.Hits.Where(h => h.Role == HitRole.Kick && h.Beat >= (s.StartBar + 1) * 4 && h.Beat < (s.StartBar + 2) * 4).Select(h => (int)Math.Round((h.Beat - (s.StartBar + 1) * 4) * 4))];

        Assert.Equal(Passage.Switch, drops[^1].Passage);
        Assert.True(drops[0].Bars >= 16 && song.Sections[1].Bars >= 8, "a long build into a big first drop");
        // Compared as sets, so the order of the hits and two kicks on one step make no difference.
        Assert.False(KickSteps(drops[0]).SetEquals(KickSteps(drops[^1])), "the second drop plays another kick pattern");
    }

    [Fact]
    public void A_layered_intro_brings_in_percussion_then_the_picked_figure_then_chords_then_bass()
    {
        var song = Songs.Value["Hollow Oak Lights"];
        var intro = song.Sections[0];
        // Start of the track's earliest note inside the intro. Min throws on an empty sequence, so
        // each track asked for must enter before the intro ends.
        double First(string track) => TrackOf(song, track).Notes.Where(n => n.Start < song.BarSeconds(intro.EndBar)).Min(n => n.Start);

        Assert.Equal(Passage.Layering, intro.Passage);
        Assert.True(First("drums") < First("arp") && First("arp") < First("pad") && First("pad") < First("bass"),
            $"drums {First("drums"):0.0} s, arp {First("arp"):0.0} s, pad {First("pad"):0.0} s, bass {First("bass"):0.0} s");
        // Percussion may open the song, but the kick has to wait for the second half of the intro.
        Assert.DoesNotContain(song.KickSeconds, t => t < song.BarSeconds(intro.StartBar + intro.Bars / 2) - 1e-9);
    }

    [Fact]
    public void City_pop_sings_verse_pre_chorus_and_chorus_with_a_bridge_before_the_last_chorus()
    {
        var passages = Songs.Value["Neon Tide Avenue"].Sections.Select(s => s.Passage).ToList();

        var verse = passages.IndexOf(Passage.Verse);
        // Reads three passages from the first verse on. Without a verse the index is -1 and
        // GetRange throws, which fails the test too.
        Assert.Equal([Passage.Verse, Passage.PreChorus, Passage.Chorus], passages.GetRange(verse, 3));
        Assert.True(passages.LastIndexOf(Passage.Bridge) < passages.LastIndexOf(Passage.Chorus), "a bridge, then the last chorus");
        Assert.Equal(3, passages.Count(p => p == Passage.Chorus));
    }
}
