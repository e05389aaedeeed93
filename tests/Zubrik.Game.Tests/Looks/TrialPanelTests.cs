/*
 * Checks the offer to try a theme for three runs in return for a video. Open shows the panel and
 * steps one frame; the tests then let time pass, decline or play the video, and read the stored
 * trial count. DeUseTrialTheme is asked in place of starting real runs, and each successful call
 * uses one up.
 */
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Looks;

public sealed class TrialPanelTests
{
    private static TrialPanel Open(LooksHost h)
    {
        var panel = Assert.IsType<TrialPanel>(UIManager.Instance.ShowPanel(UIType.TRIAL, true));
        h.Host.Step();
        return panel;
    }

    [Theory]
    [InlineData(3.3, false)]
    [InlineData(3.6, true)]
    public void The_decline_choice_appears_only_once_it_has_faded_in(double seconds, bool shown)
    {
        using var h = new LooksHost();
        var panel = Open(h);
        h.Panels.Seconds(seconds);
        Assert.Equal(shown, panel.CanDecline);
        // Called in both cases: before the choice has faded in the press must be ignored, which
        // leaves the panel open.
        panel.CancelClick();
        h.Panels.Seconds(1);
        Assert.Equal(!shown, UIManager.Instance.IsActive(UIType.TRIAL));
        Assert.Equal(0, PlayerLocalData.TrialThemeNum);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(3f, false)]
    public void The_trial_video_watched_to_its_end_gives_the_next_three_runs_the_trial_theme(float watched, bool granted)
    {
        using var h = new LooksHost();
        var panel = Open(h);
        h.HouseVideo(panel.VideoBtnClic, watched);
        h.Panels.Seconds(1);

        Assert.Equal(granted ? 1 : 0, PlayerLocalData.TrialThemeNum);
        Assert.Equal(!granted, UIManager.Instance.IsActive(UIType.TRIAL));
        Assert.Equal(granted ? 1 : 0, h.Videos);
        // Four requests in a row, one more than the trial grants, so the last must be refused.
        var runs = Enumerable.Range(0, 4).Select(_ => PlayerLocalData.DeUseTrialTheme("Another Song")).ToArray();
        Assert.Equal(granted ? [true, true, true, false] : [false, false, false, false], runs);
    }

    [Fact]
    public void Unlocking_the_trial_theme_ends_the_trial_at_once()
    {
        using var h = new LooksHost();
        var panel = Open(h);
        h.HouseVideo(panel.VideoBtnClic);
        Assert.True(PlayerLocalData.DeUseTrialTheme("Another Song"));
        // One of the three runs has been used, so the refusal after this comes from owning the
        // theme and not from the trial running out.
        PlayerLocalData.SetThemeUnlock(GameConfig.trialThemeID, 1);
        Assert.False(PlayerLocalData.DeUseTrialTheme("Another Song"));
    }
}
