/*
 * Builds an engine host inside the test process, shows the revive panel on it and lets a
 * ReviveTaker work the panel through scripted input. The constructor prepares the host and records
 * each answer to the offer; Open connects the taker and shows the panel; UntilAnswered then steps
 * frames until an answer arrives. Tests that need coins or an extra panel must set them up before
 * Open. Results are read from the recorded answers, the taker's own lists and the managers' shared
 * instances.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Play;
using Zubrik.App.Settings;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.App.Tests;

/// <summary>
/// The bot's hand on an offer opened on its own (no run behind it), in the App's packaged assets:
/// the ways its choice can fail and end in a decline.
/// </summary>
public sealed class ReviveTakerTests : IDisposable
{
    private const int Fps = 60;
    private readonly TempFolder data = new();
    private readonly ScriptedInput input;
    private readonly EngineHost host;
    /// <summary>
    /// One entry for each Resurrect event, true for a revival and false for a decline. Tests
    /// compare the whole list, so a second answer to the same offer fails them.
    /// </summary>
    private readonly List<bool> answers = new();

    public ReviveTakerTests()
    {
        input = new ScriptedInput(new HeadlessBackend(Fps));
        host = new TestHostBuilder().Backend(input).Assets(Path.Combine(AppContext.BaseDirectory, "assets")).DataFolder(data.Path).Logger(NullLoggerFactory.Instance)
            .Then(h => PanelTemplates.Register(h.Resources)).Build();
        host.Step();
        Loom.Initialize();
        Run = new Node("run");
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, Run, (_, reborn) => answers.Add(reborn));
    }

    /// <summary>
    /// Both the answer listener and the taker are attached to this node, so they follow the same
    /// run.
    /// </summary>
    private readonly Node Run;

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The taker listens and the input is connected before the panel is shown, so nothing the panel
    /// raises on opening is missed.
    /// </summary>
    private ReviveTaker Open(ReviveChoice choice)
    {
        // The host's frames are the only clock here: no ad thread lags behind them.
        var taker = new ReviveTaker(host, choice, NullLogger.Instance, () => host.Time.UnscaledTime);
        taker.Listen(Run);
        var steering = new AutoplayDriver();
        input.Script = size => taker.NextEvents(steering, size) ?? [];
        input.Back = taker.TakeBack;
        Assert.IsType<RevivePanel>(UIManager.Instance.ShowPanel(UIType.REVIVE, true));
        return taker;
    }

    /// <summary>Runs frames until the offer is answered (at most a minute), calling <paramref name="each"/> before each.</summary>
    private void UntilAnswered(Action? each = null)
    {
        // The limit is 60 × 60 = 3600 frames. Running out does not fail here; the caller's check
        // of the answers finds the list empty.
        for (var i = 0; i < 60 * Fps && answers.Count == 0; i++)
        {
            each?.Invoke();
            host.Step();
        }
        // One more second of frames lets panels finish closing and gives a wrong second answer
        // time to appear.
        host.Step(Fps);
    }

    /// <summary>
    /// Adds up progress over the daily and achievement lists together, so one watched video can
    /// raise the sum by more than one.
    /// </summary>
    private int Videos => TaskManager.Instance.DailyTaskList.Concat(TaskManager.Instance.AchiveTaskList)
        .Where(t => t.taskType == TaskData.TaskType.VIDEO).Sum(t => t.completeValue);

    [Fact]
    public void A_house_video_closed_before_its_end_gives_no_revival_and_the_bot_declines()
    {
        var taker = Open(ReviveChoice.Video);
        // The ad leaves the screen at 6 s, long before its end, without the bot touching it.
        UntilAnswered(() =>
        {
            // Closes the ad directly instead of through the bot's input; the pattern also skips
            // frames where there is no panel or video yet.
            if (OurAdsManager.IsAdShowing() && OurAdsManager.Instance.panel is { video.time: >= 6f } ad) ad.CloseBtn();
        });
        Assert.Equal([false], answers);
        Assert.Equal(["house"], taker.AdsShown);
        Assert.Equal(["video without reward", "declined"], taker.Outcomes);
        Assert.Equal(0, Videos);
        Assert.False(UIManager.Instance.IsActive(UIType.REVIVE));
    }

    [Fact]
    public void A_house_video_run_to_its_end_is_closed_by_its_close_control_and_revives()
    {
        var taker = Open(ReviveChoice.Video);
        var closedAt = -1f;
        UntilAnswered(() =>
        {
            // Overwritten on each frame the ad is up, so the value left is the last one before it
            // closed. It starts at -1, so an ad that never showed fails the check.
            if (OurAdsManager.Instance.panel is { video: { } v } ad && ad.Node.ActiveSelf) closedAt = v.time / v.length;
        });
        Assert.Equal([true], answers);
        Assert.Equal(["revived by video"], taker.Outcomes);
        Assert.True(closedAt > 0.98f, $"closed at {closedAt:P0} of the clip");
        Assert.Equal(2, Videos);
    }

    [Fact]
    public void Short_of_coins_with_a_coin_shop_the_bot_backs_out_of_the_shop_and_declines()
    {
        // Registered before the offer opens, so a shop exists to be shown when coins run short. A
        // bare panel is enough, as the bot only has to back out of it.
        host.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.COINSHOP), parent =>
        {
            var shop = new Node(UIManager.UInames[(int)UIType.COINSHOP], parent);
            shop.AddComponent<RectLayout>().Stretch();
            shop.AddComponent<UIBase>();
            return shop;
        });
        // One coin below the price, the closest case that must still be refused.
        PlayerLocalData.Coin = GameConfig.reviveCoin - 1;
        var taker = Open(ReviveChoice.Coins);
        var shopSeen = false;
        // Once true it stays true, because the shop is closed again by the time the loop ends.
        UntilAnswered(() => shopSeen |= UIManager.Instance.IsActive(UIType.COINSHOP));
        Assert.True(shopSeen);
        Assert.Equal([false], answers);
        Assert.Equal(["coins short", "declined"], taker.Outcomes);
        Assert.False(UIManager.Instance.IsActive(UIType.COINSHOP));
        Assert.Equal(GameConfig.reviveCoin - 1, PlayerLocalData.Coin);
    }
}
