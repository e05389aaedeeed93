using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Results;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Battle;

/// <summary>The main view's battle button, through the pointer path, into the matching screen and on to the download screen.</summary>
public sealed class BattleButtonTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);
    private readonly ResultsHost h = new(clock: new ManualClock(Noon));

    public BattleButtonTests() =>
        // Today's treasure box was taken: it would cover the view these tests press on.
        PlayerLocalData.SetDailyTime(Noon);

    public void Dispose() => h.Dispose();

    private MainView Open()
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        return view;
    }

    [Theory]
    [InlineData(29, 3, true, MainView.BattleLockedTip)]
    [InlineData(30, 3, false, GameStrings.checkNetworke)]
    [InlineData(30, 0, true, null)]
    public void The_battle_stays_closed_below_30_stars_without_energy_or_without_a_network(int stars, int energy, bool network, string? tip)
    {
        PlayerLocalData.PlayerStar = stars;
        PlayerLocalData.Power = energy;
        PlayerLocalData.RecordEnergyTime = DateTime.UtcNow;
        NetworkTool.Override(() => network);
        var view = Open();
        h.Click(view.Node.FindDeep("OnlineBtn")!);
        Assert.Equal(tip, h.Tip);
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
        Assert.False(UIManager.Instance.IsActive(UIType.MATCH));
        Assert.Equal(0, BattleManager.Registered?.MatchNumber ?? 0);
    }

    [Fact]
    public void With_the_battle_open_a_match_is_made_and_a_catalogue_without_battle_levels_draws_no_song_and_returns_to_the_main_view()
    {
        // This catalogue has normal, hard and endless levels only; the game's own gives every song a battle level (the App's battle script plays one).
        StandInDownload.Register(h.Host);
        PlayerLocalData.PlayerStar = 30;
        PlayerLocalData.Power = 3;
        NetworkTool.Override(() => true);
        var view = Open();
        h.Click(view.Node.FindDeep("OnlineBtn")!);

        Assert.False(UIManager.Instance.IsActive(UIType.MAIN));
        var panel = Assert.IsType<MatchPanel>(UIManager.Instance.GetPanel<MatchPanel>(UIType.MATCH));
        Assert.True(UIManager.Instance.IsActive(UIType.MATCH));
        var m = BattleManager.Instance;
        Assert.Equal(1, m.MatchNumber);
        Assert.All(m.UserList.Skip(1), u => Assert.NotEqual("", u.userName));

        h.Seconds(panel.matchSucesTime + MatchPanel.SongDrawDelaySeconds + 0.1);
        Assert.Equal(MatchPanel.NoSongTip, h.Tip);
        Assert.Null(panel.curSong);
        Assert.False(UIManager.Instance.IsActive(UIType.MATCH));
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
        Assert.Null(UIManager.Instance.GetPanel<UIBase>(UIType.DOWNLOAD));
    }
}
