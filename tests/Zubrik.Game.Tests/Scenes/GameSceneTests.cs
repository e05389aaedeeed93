/*
 * Runs the whole game scene on a headless host, from a level file on disk through input, landings,
 * sounds and panels to the end of a run. The constructor prepares the assets, the host and a
 * recording audio device; Start writes a level, loads the scene and begins a run; Drive then feeds
 * it pointer events from an autoplay bot, frame by frame. Tests read the outcome from the run,
 * from the panels asked for, from the RunEnded list and from the clips that ListeningDevice notes.
 * Time moves only when a test steps the host.
 */
using System.Globalization;
using System.Text;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay.Tests;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Scenes.Tests;

public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder, host and device
    /// are not shared between cases.
    /// </summary>
    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-scene-").FullName;
    private readonly HeadlessBackend backend = new(60);
    private readonly EngineHost host;
    private readonly ListeningDevice device;

    // The run's sounds, half a second each, as the packaged ones would be.
    private static readonly string[] RunSoundNames = [MusicName.getStar, MusicName.fever, MusicName.complete, MusicName.fullCombo, MusicName.brokeCoin];

    /// <summary>
    /// The order matters: the table and sounds are written before the host is built over the
    /// folder, and the audio device is registered before any scene is loaded.
    /// </summary>
    public GameSceneTests()
    {
        Write("GameData/PathWeight.json", RunWorld.Table);
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var name in RunSoundNames) Wav.Write(Path.Combine(assets, "Sounds", name + ".wav"), 0.5);
        host = new TestHostBuilder().Backend(backend).Assets(assets).Build();
        TestWorld.Configure();
        // The same object is registered twice, under its own type and as IAudioDevice. GetOrCreate
        // only calls the factory when nothing is there yet, so this must come before the first use
        // of audio, or Played would stay empty.
        device = host.Services.GetOrCreate(() => new ListeningDevice(SilentAudioDevice.FollowingFrameTime(host)));
        host.Services.GetOrCreate<IAudioDevice>(() => device);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder when it is deleted. A file
        // still held open only leaves the temporary folder behind instead of failing the test.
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
    private (GameManager Run, RunPanels Panels, List<UIType> Ended) Start(string lane = "", IEnumerable<Note>? notes = null)
    {
        var song = RunWorld.Song();
        // Each note becomes a row of seven strings. The invariant culture keeps a time such as 1.5
        // from being written as 1,5 on a machine with a decimal comma. Passing notes makes lane
        // irrelevant.
        var level = string.Join(',', (notes ?? RunWorld.Regular(8, path: lane)).Select(n =>
            string.Create(CultureInfo.InvariantCulture, $"[\"{n.Time}\",\"{n.Path}\",\"{n.FileType}\",\"0\",\"\",\"0\",\"0\"]")));
        Write("Level/" + song.SongName + "-hard.json", TestWorld.Encrypt("[" + level + "]"));
        var run = GameScene.Load(host);
        var panels = Assert.IsType<RunPanels>(run.Panels);
        var ended = new List<UIType>();
        // Subscribed before the run is started, so an ending cannot slip past the list.
        panels.RunEnded += ended.Add;
        GameManager.PostGamePlay(null, song, new AudioClip(song.SongName, 600), 4);
        host.Step();
        return (run, panels, ended);
    }

    /// <summary>
    /// Steps the host until the condition holds, testing it before each frame, so a condition that
    /// is already true costs no step. After 20,000 frames it returns without an error; the caller's
    /// asserts have to notice that the condition was not reached.
    /// </summary>
    private void Drive(GameManager run, AutoplayDriver bot, Func<bool> until)
    {
        for (var i = 0; i < 20_000 && !until(); i++)
        {
            var events = bot.NextEvents(run, backend.ScreenSize);
            // Queued ahead of the step, so the bot's answer to the run's present state is the
            // input of the very next frame.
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
        // Two more seconds of frames at 60 a second, in which a second ending would show up in the
        // list.
        host.Step(120);

        Assert.Equal([UIType.GAMEOVER], ended);
        Assert.Equal(1, run.Deaths);
        Assert.False(run.IsFinished);
        // The bot's 5 and the landing's Jump of 4 name the same miss; Single also fails if the run
        // missed more than once.
        Assert.Equal(4, run.Landings.Single(l => l.Result == LandingResult.Miss).Jump);
        // The offer is still asked for and recorded when it is declined; declining only decides
        // what follows it.
        Assert.Equal([UIType.REVIVE, UIType.GAMEOVER], panels.Asked);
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
        // Finishing and ending are separate moments: IsFinished turns true first, and RunEnded
        // comes in a later frame, which the second Drive waits for.
        Assert.Empty(ended);
        Drive(run, new AutoplayDriver(), () => ended.Count > 0);

        Assert.Equal([UIType.GAMEOVER], ended);
        Assert.True(run.IsFinished);
        Assert.Equal(0, run.Deaths);
        Assert.Equal(11, run.Landings.Count(l => l.Result == LandingResult.Perfect));
    }

    [Fact]
    public void A_run_s_sounds_reach_the_sound_players_at_the_stored_volume()
    {
        // A star on the third note; thirty perfect landings fill the fever meter; the song ends on a full combo.
        var notes = RunWorld.Regular(32).Select((n, i) => i == 2 ? n with { FileType = 2 } : n).ToList();
        var (run, _, ended) = Start(notes: notes);
        // Set after the run has started but before it is driven, so the sounds must pick up the
        // stored value when they play. The pairs are compared exactly, so any scaling of 0.6 on
        // the way would fail.
        PlayerLocalData.SoundsVolume = 0.6f;
        Drive(run, new AutoplayDriver(), () => ended.Count > 0);

        Assert.True(run.IsFullCombo);
        foreach (var name in new[] { MusicName.getStar, MusicName.fever, MusicName.complete, MusicName.fullCombo })
            Assert.Contains((AudioManager.soundPath + name, 0.6f), device.Played);
        Assert.Equal(1, device.Played.Count(p => p.Clip == AudioManager.soundPath + MusicName.getStar));
    }

    [Fact]
    public void A_landing_asks_the_camera_nudge_for_the_stored_vibration_strength()
    {
        // A profile that no start-up set up yet gets the first start's strength, not zero.
        var (run, _, _) = Start();
        var nudge = Assert.IsType<CameraNudge>(run.Vibration);
        Assert.Same(run.bgCamera, nudge.Camera());
        // One landing is enough, as the strength is asked for when the ball lands.
        Drive(run, new AutoplayDriver(), () => run.jumpIndex >= 1);

        Assert.Equal(GameConfig.deVibration, PlayerLocalData.Vibration);
        Assert.Equal(GameConfig.deVibration, nudge.LastMilliseconds);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(150)]
    public void The_camera_nudge_bobs_for_the_asked_duration_and_puts_the_camera_back(int milliseconds)
    {
        var camera = new Node("camera") { LocalPosition = new System.Numerics.Vector3(0, 1.1f, -2.8f) };
        var nudge = camera.AddComponent(new CameraNudge { Clock = host.Time, Camera = () => camera });
        host.Step();
        nudge.Vibrate(milliseconds);
        var offsets = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            offsets.Add(nudge.Offset);
        }

        // With frames of 1/60 s, 20 ms is 1.2 frames and rounds up to 2, so the offsets from the
        // third sample on must be exactly zero. For 150 ms it is 9 frames, leaving 21 of the 30
        // samples to be zero.
        var frames = (int)Math.Ceiling(milliseconds / (backend.FrameSeconds * 1000.0));
        Assert.Contains(offsets.Take(frames), o => Math.Abs(o) > 1e-4f);
        Assert.All(offsets.Skip(frames), o => Assert.Equal(0f, o));
        Assert.Equal(1.1f, camera.LocalPosition.Y, 5);
        Assert.False(nudge.IsNudging);
    }

    [Theory]
    [InlineData("Effects")]
    [InlineData("Panels")]
    [InlineData("Sounds")]
    [InlineData("Vibration")]
    [InlineData("Battle")]
    public void Building_the_scene_without_a_collaborator_fails_naming_its_seam(string seam)
    {
        // Starts from the full set of real services and blanks one, so the exception can only be
        // about that one. The last switch arm serves "Battle".
        var e = Assert.Throws<InvalidOperationException>(() => GameScene.Build(host, run =>
        {
            var real = GameScene.RealServices(host, run);
            return seam switch
            {
                "Effects" => real with { Effects = null },
                "Panels" => real with { Panels = null },
                "Sounds" => real with { Sounds = null },
                "Vibration" => real with { Vibration = null },
                _ => real with { Battle = null },
            };
        }));
        Assert.Contains(seam, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_real_sounds_and_board_are_wired_by_the_scene_not_a_recorder()
    {
        var run = GameScene.Load(host);
        // Assert.IsType accepts the exact type only, so a derived recorder would fail as well.
        Assert.Same(AudioManager.Instance, Assert.IsType<RunSounds>(run.Sounds).Audio);
        Assert.IsType<BattleUILogic>(run.Battle);
        Assert.IsType<RunEffects>(run.Effects);
    }

    [Fact]
    public void The_skin_button_opens_the_picker_over_the_waiting_run_and_closing_it_gives_the_run_back()
    {
        var (run, _, _) = Start();
        Assert.True(run.skinViewBtn.ActiveSelf);

        run.skinViewBtn.GetComponent<Button>()!.OnClick.Invoke();
        host.Step();
        Assert.True(run.skinView.ActiveSelf);
        Assert.False(run.normalUi.ActiveSelf);
        var picker = run.SkinPicker!.GetComponent<ChangeSkinUi>()!;
        picker.ClickClose();
        Assert.True(run.normalUi.ActiveSelf);
        Assert.False(run.skinView.ActiveSelf);
        // Reaching the second jump proves that the run takes input again after the picker has
        // closed.
        Drive(run, new AutoplayDriver(), () => run.jumpIndex >= 2);
        Assert.True(run.IsPlay);
        Assert.False(run.skinViewBtn.ActiveSelf);
    }

    [Fact]
    public void The_built_in_pause_menu_brings_the_pause_button_which_opens_it_in_pause_mode_and_Escape_closes_it()
    {
        var (run, panels, _) = Start();
        Assert.True(run.pauseButton.ActiveSelf);
        Drive(run, new AutoplayDriver(), () => run.jumpIndex >= 2);
        run.hud.Pause.OnClick.Invoke();
        Assert.False(run.IsPlay);
        Assert.False(run.IsCanTouch);
        Assert.Equal([UIType.SETTING], panels.Asked);
        var menu = Assert.IsType<SettingPanel>(UIManager.Instance.GetPanel<SettingPanel>(UIType.SETTING));
        Assert.True(menu.isGameing);
        Assert.Same(run, menu.Run);

        backend.QueueInput(i => i.PressKey(Key.Escape));
        // The first Escape closes the menu and gives touch back; the second one below, with no
        // menu open, must open it again.
        host.Step(30);
        Assert.False(UIManager.Instance.IsActive(UIType.SETTING));
        Assert.True(run.IsCanTouch);
        backend.QueueInput(i => i.PressKey(Key.Escape));
        host.Step();
        Assert.True(UIManager.Instance.IsActive(UIType.SETTING));
    }

    [Fact]
    public void The_pause_menu_covers_the_runs_interface_even_when_the_panel_manager_was_made_first()
    {
        // The App makes the panel manager at boot, long before the game scene's interface.
        _ = UIManager.Instance;
        var (run, _, _) = Start();
        Drive(run, new AutoplayDriver(), () => run.jumpIndex >= 2);
        run.hud.Pause.OnClick.Invoke();
        host.Step(30);
        var menu = UIManager.Instance.GetPanel<SettingPanel>(UIType.SETTING)!;
        var resume = menu.resumeBtn!.GetComponent<RectLayout>()!.CanvasRect.Center;
        // The button's centre is in canvas units while pointer events are in screen pixels, hence
        // the conversion. A real tap is used because invoking OnClick would pass even if the run's
        // interface lay on top and swallowed the touch.
        var p = UIManager.Instance.Canvas.ToScreen(backend.ScreenSize).Apply(resume);
        backend.QueueInput(i =>
        {
            i.AddPointer(new PointerEvent(0, PointerPhase.Down, p));
            i.AddPointer(new PointerEvent(0, PointerPhase.Up, p));
        });
        host.Step(30);
        Assert.False(UIManager.Instance.IsActive(UIType.SETTING));
        Assert.True(run.IsCanTouch);
        // Resuming allows touch again but does not restart play by itself.
        Assert.False(run.IsPlay);
    }

    [Fact]
    public void Panels_that_land_later_bring_their_buttons_with_the_next_run()
    {
        var (run, panels, _) = Start();
        // Both templates are registered after the run has begun, and the buttons are checked only
        // after the next PostGamePlay. This picker is a bare node without ChangeSkinUi.
        host.Resources.RegisterTemplate(GameManager.SkinPickerTemplate, parent => new Node("ChangeSkinUi", parent));
        host.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.SETTING), parent =>
        {
            var root = new Node("SetPanel", parent);
            root.AddComponent<RectLayout>().Stretch();
            root.AddComponent<ProbePanel>();
            return root;
        });
        // Reuses the song and clip of the first run, whose level file is still on disk.
        GameManager.PostGamePlay(null, run.CurrentSong!, run.music.Clip, 4);
        host.Step();
        Assert.True(run.pauseButton.ActiveSelf);
        Assert.True(run.skinViewBtn.ActiveSelf);

        run.skinViewBtn.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(run.skinView.ActiveSelf);
        Assert.Same(run.skinView, run.SkinPicker!.Parent);
        Assert.False(run.normalUi.ActiveSelf);
        run.SwitchSkinUi(true);
        Drive(run, new AutoplayDriver(), () => run.jumpIndex >= 2);
        run.hud.Pause.OnClick.Invoke();
        Assert.False(run.IsPlay);
        Assert.Equal(UIType.SETTING, panels.Asked[^1]);
        Assert.True(UIManager.Instance.IsActive(UIType.SETTING));
    }
}

/// <summary>The headless host's silent device, writing down every voice that starts: its clip and volume.</summary>
internal sealed class ListeningDevice(IAudioDevice inner) : IAudioDevice
{
    /// <summary>
    /// In order of starting, shared by all voices this device creates; a voice played twice appears
    /// twice.
    /// </summary>
    public List<(string Clip, float Volume)> Played { get; } = new();

    public bool IsSilent => inner.IsSilent;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(inner.CreateVoice(clip), this);

    private sealed class Voice(IAudioVoice voice, ListeningDevice device) : IAudioVoice
    {
        public AudioClip Clip => voice.Clip;
        public double Time { get => voice.Time; set => voice.Time = value; }
        public float Pitch { get => voice.Pitch; set => voice.Pitch = value; }
        public float Volume { get => voice.Volume; set => voice.Volume = value; }
        public bool Loop { get => voice.Loop; set => voice.Loop = value; }
        public bool IsPlaying => voice.IsPlaying;

        public void Play()
        {
            // Noted before the call is passed on, with the volume of that moment; a volume set
            // after Play does not change the entry.
            device.Played.Add((voice.Clip.Name, voice.Volume));
            voice.Play();
        }

        public void Pause() => voice.Pause();
        public void Stop() => voice.Stop();
        public void Dispose() => voice.Dispose();
    }
}
