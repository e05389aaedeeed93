/*
 * Checks RunScore, which judges hop ends and keeps a run's score, full combo, stars, extra coins
 * and fever. The tests feed calls to an instance and compare its figures, with no world or clock,
 * so fever time passes only through DrainFever. Perfect landings gather the energy that starts
 * fever, draining ends it, and Reset clears everything. InFever supplies a score already in fever,
 * and Expand turns short strings into landings.
 */
namespace Zubrik.Gameplay.Tests;

public class RunScoreTests
{
    /// <summary>
    /// 0.07 to either side is still perfect, while 0.35 is already a miss. NaN compares false with
    /// every bound, yet it must come out as a miss and never as a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, LandingResult.Perfect)]
    [InlineData(0.07f, LandingResult.Perfect)]
    [InlineData(-0.07f, LandingResult.Perfect)]
    [InlineData(0.0701f, LandingResult.Cool)]
    [InlineData(-0.2f, LandingResult.Cool)]
    [InlineData(0.3499f, LandingResult.Cool)]
    [InlineData(0.35f, LandingResult.Miss)]
    [InlineData(-1f, LandingResult.Miss)]
    [InlineData(float.NaN, LandingResult.Miss)]
    public void A_hop_end_is_judged_by_its_sideways_distance(float dx, LandingResult result) =>
        Assert.Equal(result, RunScore.Judge(dx));

    // Landings written as P (perfect) and C (cool) on normal tiles; "30P" is thirty perfect ones.
    [Theory]
    [InlineData("", 0, true, 0, false)]
    [InlineData("P", 150, true, 1, false)]
    [InlineData("C", 100, false, 0, false)]
    [InlineData("PCP", 400, false, 2, false)]
    [InlineData("29P", 29 * 150, true, 29, false)]
    [InlineData("29P C", 29 * 150 + 100, false, 29, false)]
    [InlineData("30P", 30 * 150, true, 0, true)]
    [InlineData("30P 5P", 35 * 150, true, 0, true)]
    public void Landings_add_their_values_feed_fever_when_perfect_and_cool_ones_lose_the_full_combo(
        string landings, int score, bool fullCombo, int energy, bool fever)
    {
        // For "29P C" the score is 29 * 150 + 100 = 4450, and the cool landing leaves the energy
        // at 29. In "30P 5P" the last five still score, but the energy stays 0 because fever is
        // running.
        var s = new RunScore();
        foreach (var r in Expand(landings)) s.Land(NoteType.Normal, r);
        Assert.Equal((score, fullCombo, energy, fever), (s.Score, s.IsFullCombo, s.FeverEnergy, s.IsFever));
    }

    /// <summary>
    /// A star adds 100 to what a normal tile gives, whether the landing is perfect or cool. A coin
    /// tile scores nothing even when perfect.
    /// </summary>
    [Theory]
    [InlineData(NoteType.Normal, LandingResult.Perfect, 150)]
    [InlineData(NoteType.Star, LandingResult.Perfect, 250)]
    [InlineData(NoteType.Star, LandingResult.Cool, 150)]
    [InlineData(NoteType.Slider, LandingResult.Cool, 100)]
    [InlineData(NoteType.MoreHit, LandingResult.Perfect, 150)]
    [InlineData(NoteType.Coin, LandingResult.Perfect, 0)]
    public void A_landing_scores_by_its_kind(NoteType type, LandingResult result, int value)
    {
        var s = new RunScore();
        Assert.Equal(new LandingScore(value, false), s.Land(type, result));
        Assert.Equal(value, s.Score);
    }

    [Fact]
    public void The_thirtieth_perfect_landing_says_it_started_fever_with_a_full_meter()
    {
        var s = new RunScore();
        for (var i = 0; i < 29; i++) Assert.False(s.Land(NoteType.Normal, LandingResult.Perfect).FeverStarted);
        Assert.True(s.Land(NoteType.Normal, LandingResult.Perfect).FeverStarted);
        Assert.Equal((1f, RunScore.FeverDurationMs), (s.FeverFill, s.FeverLeftMs));
        // Land takes no misses; those go through Miss.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Land(NoteType.Normal, LandingResult.Miss));
    }

    // Fever drained in steps of run time; it ends on the step that uses up its seven seconds.
    [Theory]
    [InlineData(new[] { 3000.0, 3000.0 }, true, 1000.0)]
    [InlineData(new[] { 3000.0, 3000.0, 999.5 }, true, 0.5)]
    [InlineData(new[] { 7000.0 }, false, 0.0)]
    [InlineData(new[] { 5000.0, 2500.0 }, false, -500.0)]
    public void Fever_drains_by_run_time_and_ends_when_its_time_is_used_up(double[] steps, bool stillFever, double leftMs)
    {
        var s = InFever();
        // Select is lazy, so ToList is what makes the drains happen, in order, before the checks.
        // Each answer tells whether that step ended fever.
        var ended = steps.Select(s.DrainFever).ToList();
        Assert.Equal(stillFever, s.IsFever);
        // An overrun isn't clamped: 5000 + 2500 against 7000 leaves -500, though FeverFill then
        // reads 0.
        Assert.Equal(leftMs, s.FeverLeftMs, 6);
        Assert.Equal(stillFever ? 0 : 1, ended.Count(e => e));
        Assert.Equal(stillFever ? (float)(leftMs / RunScore.FeverDurationMs) : 0f, s.FeverFill, 6);
        // Energy counts afresh once fever is over; inside it, none is taken.
        s.Land(NoteType.Normal, LandingResult.Perfect);
        Assert.Equal(stillFever ? 0 : 1, s.FeverEnergy);
    }

    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(3, false, 3)]
    [InlineData(5, false, 3)]
    [InlineData(2, true, 0)]
    public void Stars_light_at_most_three_places_and_none_in_an_endless_repeat(int starTiles, bool endless, int lit)
    {
        var s = new RunScore();
        // AddStar answers whether it lit a place, so five stars give three true answers and two
        // false ones. ToList forces the calls before Star is read.
        var answers = Enumerable.Range(0, starTiles).Select(_ => s.AddStar(endless)).ToList();
        Assert.Equal(lit, s.Star);
        Assert.Equal(lit, answers.Count(a => a));
    }

    [Fact]
    public void A_miss_loses_the_full_combo_and_a_reset_starts_every_figure_afresh()
    {
        var s = InFever();
        var changes = 0;
        // Subscribed after InFever has filled the energy, so the expected count of 4 covers just
        // AddStar, AddExtraCoin, Miss and Reset.
        s.Changed += () => changes++;
        s.AddStar(false);
        s.AddExtraCoin();
        s.Miss();
        Assert.Equal((1, 1, false), (s.Star, s.ExtraCoins, s.IsFullCombo));

        s.Reset();
        Assert.Equal((0, 0, 0, true, false, 0, 0f), (s.Score, s.Star, s.ExtraCoins, s.IsFullCombo, s.IsFever, s.FeverEnergy, s.FeverFill));
        Assert.Equal(4, changes);
    }

    private static RunScore InFever()
    {
        var s = new RunScore();
        // Adding the whole limit in one call starts fever without thirty landings. The assertion
        // makes a broken setup fail here and not in the calling test's own checks.
        Assert.True(s.AddFeverEnergy(RunScore.FeverEnergyLimit));
        return s;
    }

    /// <summary>
    /// Digits at the start of a part repeat the one letter that follows them, so "29P" yields 29
    /// perfect landings and anything after that letter is ignored. A part without digits yields one
    /// landing per letter: "PCP" gives three.
    /// </summary>
    private static IEnumerable<LandingResult> Expand(string landings)
    {
        foreach (var part in landings.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var digits = part.TakeWhile(char.IsDigit).Count();
            if (digits > 0)
            {
                var count = int.Parse(part[..digits], System.Globalization.CultureInfo.InvariantCulture);
                for (var i = 0; i < count; i++) yield return Of(part[digits]);
            }
            else foreach (var c in part) yield return Of(c);
        }
    }

    private static LandingResult Of(char c) => c == 'P' ? LandingResult.Perfect : LandingResult.Cool;
}
