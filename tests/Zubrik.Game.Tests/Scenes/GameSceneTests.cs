using System.Globalization;
using System.Text;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Gameplay.Tests;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Scenes.Tests;

public sealed class GameSceneTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-scene-").FullName;
    private readonly HeadlessBackend backend = new(60);
    private readonly EngineHost host;

    public GameSceneTests()
    {
        Write("GameData/PathWeight.json", RunWorld.Table);
        host = new TestHostBuilder().Backend(backend).Assets(assets).Build();
        TestWorld.Configure();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The game scene with a run of eight notes a beat apart, waiting for its first drag.</summary>
    private (GameManager Run, RunPanels Panels, List<UIType> Ended) Start(string lane = "")
    {
        var song = RunWorld.Song();
        var level = string.Join(',', RunWorld.Regular(8).Select(n => string.Create(CultureInfo.InvariantCulture, $"[\"{n.Time}\",\"{lane}\",\"1\",\"0\",\"\",\"0\",\"0\"]")));
        Write("Level/" + song.SongName + "-hard.json", TestWorld.Encrypt("[" + level + "]"));
        var run = GameScene.Load(host);
        var panels = Assert.IsType<RunPanels>(run.Panels);
        var ended = new List<UIType>();
        panels.RunEnded += ended.Add;
        GameManager.PostGamePlay(null, song, new AudioClip(song.SongName, 600), 4);
        host.Step();
        return (run, panels, ended);
    }

    private void Drive(GameManager run, AutoplayDriver bot, Func<bool> until)
    {
        for (var i = 0; i < 20_000 && !until(); i++)
        {
            var events = bot.NextEvents(run, backend.ScreenSize);
            if (events.Count > 0) backend.QueueInput(input => { foreach (var e in events) input.AddPointer(e); });
            host.Step();
        }
    }

    [Fact]
    public void The_scene_holds_the_run_with_its_track_root_cameras_and_interface()
    {
        var run = GameScene.Load(host);
        Assert.Equal(GameScene.SceneName, host.Scenes.ActiveScene.Name);
        Assert.Same(run.Node, host.Scenes.FindNode(GameScene.RunObjectName));
        Assert.NotNull(run.Node.Find("noteVector"));
        Assert.NotNull(run.Node.Find(GameManager.MainCameraName)!.GetComponent<Camera>());
        Assert.NotNull(run.Node.Find(GameManager.UICameraName)!.GetComponent<InterfaceCamera>());
        Assert.NotNull(run.Node.Find("gameCanvas/TouchLogic")!.GetComponent<TouchLogic>());
        Assert.Equal("0", run.scoreText.Text);
        Assert.IsType<RunPanels>(run.Panels);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("4")]
    public void A_scripted_run_that_declines_revive_offers_ends_at_its_death_once(string lane)
    {
        // Edge lanes: a miss aimed past the steering clamp would only land cool.
        var (run, panels, ended) = Start(lane);
        panels.DeclineReviveOffers = true;
        Drive(run, new AutoplayDriver(AutoplayMode.MissAt, 5), () => ended.Count > 0);
        host.Step(120);

        Assert.Equal([UIType.GAMEOVER], ended);
        Assert.Equal(1, run.Deaths);
        Assert.False(run.IsFinished);
        Assert.Equal(4, run.Landings.Single(l => l.Result == LandingResult.Miss).Jump);
        var calls = run.Recorder.Calls;
        Assert.True(calls.ToList().IndexOf("ShowPanel REVIVE") < calls.ToList().IndexOf("ShowPanel GAMEOVER"));
    }

    [Fact]
    public void A_death_opens_the_revive_offer_and_the_run_waits_for_its_answer()
    {
        var (run, _, ended) = Start();
        Drive(run, new AutoplayDriver(AutoplayMode.MissAt, 5), () => UIManager.Instance.IsActive(UIType.REVIVE));
        host.Step(120);

        Assert.Empty(ended);
        Assert.Equal(1, run.Deaths);
        Assert.True(UIManager.Instance.IsActive(UIType.REVIVE));
    }

    [Fact]
    public void A_finished_run_ends_when_it_opens_its_results()
    {
        var (run, _, ended) = Start();
        Drive(run, new AutoplayDriver(), () => run.IsFinished);
        Assert.Empty(ended);
        Drive(run, new AutoplayDriver(), () => ended.Count > 0);

        Assert.Equal([UIType.GAMEOVER], ended);
        Assert.True(run.IsFinished);
        Assert.Equal(0, run.Deaths);
        Assert.Equal(11, run.Landings.Count(l => l.Result == LandingResult.Perfect));
    }
}
