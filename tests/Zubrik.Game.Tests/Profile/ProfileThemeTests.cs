/*
 * Checks which ball skins and scene themes are unlocked and selected, and when the trial theme is
 * offered and worn. The selections, the mark of the offer and the run counter persist within a
 * world, so the order of calls inside a test matters.
 */
using Zubrik.Tests;

namespace Zubrik.Profile.Tests;

public class ProfileThemeTests
{
    private const string Trial = PlayerLocalData.TrialSongName;

    [Fact]
    public void Skin_one_is_always_unlocked_and_the_default_selection()
    {
        using var world = new TestWorld();
        Assert.True(PlayerLocalData.GetThemeUnlock(1001));
        Assert.False(PlayerLocalData.GetThemeUnlock(1002));
        Assert.Equal([1001], PlayerLocalData.GetSelectBallThemes());
        Assert.Empty(PlayerLocalData.GetSelectThemes());
        // The ids are set out of order and come back ascending. Once a skin is selected
        // explicitly, the default 1001 is no longer listed.
        PlayerLocalData.SetSelectTheme(1009, 1);
        PlayerLocalData.SetSelectTheme(1003, 1);
        PlayerLocalData.SetSelectTheme(3, 1);
        PlayerLocalData.SetSelectTheme(8, 1); // not a scene theme
        Assert.Equal([1003, 1009], PlayerLocalData.GetSelectBallThemes());
        Assert.Equal([3], PlayerLocalData.GetSelectThemes());
        Assert.Equal(1, world.Preferences.GetInt("PlayerSelectTheme1009"));
    }

    [Fact]
    public void The_trial_offer_is_made_once_on_the_trial_song_while_locked()
    {
        using var world = new TestWorld();
        Assert.False(PlayerLocalData.CanShowTrialTheme("Another Song"));
        // Asking is not a plain query: the first yes stores the mark that turns the next answer
        // into no. The question about another song before it does not use the offer up.
        Assert.True(PlayerLocalData.CanShowTrialTheme(Trial));
        Assert.False(PlayerLocalData.CanShowTrialTheme(Trial));
        Assert.Equal(1, world.Preferences.GetInt(PrefKeys.CanShowTrialTheme));
    }

    [Fact]
    public void No_trial_offer_once_the_theme_is_unlocked()
    {
        using var world = new TestWorld();
        PlayerLocalData.SetThemeUnlock(5, 1);
        Assert.False(PlayerLocalData.CanShowTrialTheme(Trial));
        Assert.Equal(0, world.Preferences.GetInt(PrefKeys.CanShowTrialTheme));
    }

    /// <summary>
    /// Before the offer only the trial song is dressed, and the counter stays put. Afterwards
    /// counters 1 to 3 dress a run and go up by one, while 0 and 4 dress nothing. Owning theme 5
    /// ends the trial whatever the counter says.
    /// </summary>
    [Theory]
    // song, offer shown, theme 5 unlocked, counter before → dressed in the trial theme, counter after
    [InlineData(Trial, false, false, 0, true, 0)]
    [InlineData("Other", false, false, 0, false, 0)]
    [InlineData(Trial, true, false, 0, false, 0)]
    [InlineData("Other", true, false, 1, true, 2)]
    [InlineData("Other", true, false, 3, true, 4)]
    [InlineData("Other", true, false, 4, false, 4)]
    [InlineData(Trial, false, true, 2, false, 2)]
    public void TheTrialThemeDressesTheRunsItShould(string song, bool offered, bool unlocked, int before, bool dressed, int after)
    {
        using var world = new TestWorld();
        if (offered) world.Preferences.SetInt(PrefKeys.CanShowTrialTheme, 1);
        if (unlocked) PlayerLocalData.SetThemeUnlock(5, 1);
        PlayerLocalData.TrialThemeNum = before;
        Assert.Equal(dressed, PlayerLocalData.DeUseTrialTheme(song));
        Assert.Equal(after, PlayerLocalData.TrialThemeNum);
    }

    [Fact]
    public void After_the_trial_video_three_runs_are_dressed()
    {
        using var world = new TestWorld();
        world.Preferences.SetInt(PrefKeys.CanShowTrialTheme, 1);
        PlayerLocalData.TrialThemeNum = 1;
        // Each call advances the counter, from 1 to 4 over three runs, and the last two calls find
        // it used up. ToList runs the five calls in order.
        var runs = Enumerable.Range(0, 5).Select(_ => PlayerLocalData.DeUseTrialTheme("Other")).ToList();
        Assert.Equal([true, true, true, false, false], runs);
    }
}
