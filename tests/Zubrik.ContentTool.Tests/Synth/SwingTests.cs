/*
 * Checks swing first as a formula and then through whole arrangements. SwungSeconds turns a
 * position in sixteenths into seconds; the second test applies it to each hit's beat and expects
 * the arranger's own times, and the note mapper's charted times, to agree with it.
 */
using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Tests.Synth;

public class SwingTests
{
    [Theory]
    [InlineData(0, 0.6, 0.0)]  // on the beat: never moved
    [InlineData(1, 0.6, 0.2)]  // a 60 % shuffle: the off sixteenth a fifth of a sixteenth late
    [InlineData(2, 0.6, 0.0)]  // the off eighth is an even sixteenth
    [InlineData(3, 0.54, 0.08)]
    [InlineData(17, 0.575, 0.15)] // the next bar swings the same
    [InlineData(5, 0.5, 0.0)]  // straight
    public void Off_sixteenths_fall_late_by_the_style_s_swing_ratio(int step, double ratio, double lateSixteenths)
    {
        const double secondsPerBeat = 0.5;

        var seconds = Arranger.SwungSeconds(step, secondsPerBeat, ratio);

        // Odd sixteenths come (ratio - 0.5) * 2 of a sixteenth late. For step 17 at 0.575 that is
        // 0.15, so 17.15 * 0.125 s = 2.14375 s.
        Assert.Equal((step + lateSixteenths) * secondsPerBeat / 4, seconds, 9);
    }

    [Theory]
    [InlineData("Tea at Midnight", 0.58)]
    [InlineData("Rooftop Courier", 0.56)]
    [InlineData("Neon Tide Avenue", 0.53)]
    public void Every_hit_on_an_off_sixteenth_and_the_note_charted_on_it_sound_at_the_swung_time(string name, double atLeast)
    {
        var song = Arranger.Arrange(SongCatalogue.Songs.Single(s => s.Name == name));
        var ratio = song.Recipe.SwingRatio;
        double Swung(double beat) => Arranger.SwungSeconds(beat * 4, song.SecondsPerBeat, ratio);
        // True when the beat lies on the sixteenth grid at an odd index: 1.25 gives 5 and counts,
        // 1.5 gives 6 and does not, 1.125 gives 4.5 and is off the grid.
        static bool OffSixteenth(double beat) => Math.Abs(beat * 4 - Math.Round(beat * 4)) < 1e-9 && ((long)Math.Round(beat * 4) & 1) == 1;

        Assert.InRange(ratio, atLeast, 0.62);
        var off = song.Hits.Where(h => OffSixteenth(h.Beat)).ToList();
        // Rhythm and, below, melodic roles must both have off-sixteenth hits; otherwise the timing
        // check could pass without testing swing on them.
        Assert.Contains(off, h => h.Role is HitRole.Hat or HitRole.Kick or HitRole.Perc);
        Assert.Contains(off, h => h.Role is HitRole.Lead or HitRole.Hook or HitRole.Stab or HitRole.Arp);
        Assert.All(song.Hits, h => Assert.Equal(Swung(h.Beat), h.Seconds, 6));
        var charted = NoteMapper.Map(song).Where(n => OffSixteenth(n.Beat)).ToList();
        Assert.NotEmpty(charted);
        // Charted times are whole milliseconds, so the expected time is rounded the same way
        // before comparing.
        Assert.All(charted, n => Assert.Equal((int)Math.Round(Swung(n.Beat) * 1000), n.TimeMs));
    }
}
