using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Zubrik.Art;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Gameplay.Tests;

/// <summary>One note of a test level, as the level file writes it (file type: 1 normal … 6 coin).</summary>
internal readonly record struct Note(int Time, string Path = "", int FileType = 1, string Offset = "", float MoveSpeed = 0f)
{
    public static Note Star(int time, string path = "") => new(time, path, 2);
}

/// <summary>
/// A headless host with the run object, a packaged path-weight table and levels written as the
/// content tool would: songs are records of a song list, clips are silent clock voices.
/// </summary>
internal sealed class RunWorld : IDisposable
{
    public const string Table = """
        [
          ["Stay", 1, 0, 0, 0, "0"],
          ["Jump3", 0, 0, 0, 1, "0"],
          ["Zero", 0, 0, 0, 0, "0.2"],
          ["Mixed", 2, 3, 2, 1, "0;0.1;0.2"]
        ]
        """;

    private readonly string assets;
    private Vector2 pointer;
    private bool pointerDown;

    public RunWorld(int fps = 60, string table = Table, int seed = 11, Func<EngineHost, IAudioDevice>? device = null)
    {
        assets = Directory.CreateTempSubdirectory("zubrik-run-").FullName;
        Write("GameData/PathWeight.json", table);
        Backend = new HeadlessBackend(fps);
        Log = new CapturedLog();
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).Logger(Log)
            // what the game scene installs before it makes the run: the art and the panels
            .Then(h => { GameArt.Install(h); PanelTemplates.Register(h.Resources); }).Build();
        TestWorld.Configure();
        // Voices advance at the start of the frame, before the pointer is routed.
        if (device is not null) Host.Services.GetOrCreate(() => device(Host));
        Audio.DeviceOf(Host);
        Gm = new Node("GameManager").AddComponent<GameManager>();
        Gm.Random = new Random(seed);
        // Effects play on the real art and are written down for the tests to read; every other seam is the recorder.
        RealEffects = new RunEffects(Gm);
        Gm.Wire(new RunServices(new RecordedEffects(RealEffects, Rec), Rec, Rec, Rec, Rec));
        Host.Step();
    }

    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public CapturedLog Log { get; }
    public GameManager Gm { get; }
    public RunSeamRecorder Rec { get; } = new();
    public RunEffects RealEffects { get; }
    public EffectManager Fx => RealEffects.Manager;
    public Ball Ball => Gm.BallObj!;

    public double FrameMs => Backend.FrameSeconds * 1000.0;

    public int Warnings(string contains) => Log.Entries.Count(e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning && e.Message.Contains(contains, StringComparison.Ordinal));

    public static SongData Song(string name = "Test Song", float bpm = 120f, string difficulty = SongDifficulty.Normal, string randomPath = "Mixed", int endTime = 60000)
    {
        var record = new object[] { 1001, name, "Artist", difficulty, "free", 0, "", 1, "", randomPath, bpm.ToString(CultureInfo.InvariantCulture), 0, endTime, "", "0", "0", "1" };
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(record));
        return SongData.FromFileFields(doc.RootElement.Clone());
    }

    /// <summary>Writes the packaged level of <paramref name="songName"/>.</summary>
    public void Level(string songName, IEnumerable<Note> notes)
    {
        var sb = new StringBuilder("[");
        var first = true;
        foreach (var n in notes)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(CultureInfo.InvariantCulture, $"[\"{n.Time}\",\"{n.Path}\",\"{n.FileType}\",\"0\",\"{n.Offset}\",\"0\",\"{n.MoveSpeed.ToString(CultureInfo.InvariantCulture)}\"]");
        }
        sb.Append(']');
        Level(songName, sb.ToString());
    }

    /// <summary>Writes the packaged level of <paramref name="songName"/> from the level file's plain text.</summary>
    public void Level(string songName, string levelJson)
    {
        Write("Level/" + songName + "-hard.json", TestWorld.Encrypt(levelJson));
        Host.Resources.ClearCache();
    }

    /// <summary>Notes every <paramref name="beats"/> beats from beat 4 on (the lead-in takes beats 1–3).</summary>
    public static IEnumerable<Note> Regular(int count, float bpm = 120f, float beats = 1f, string path = "") =>
        Enumerable.Range(0, count).Select(i => new Note((int)Math.Round((4 + i * beats) * 60000.0 / bpm), path));

    /// <summary>Starts a run of <paramref name="song"/> (waiting for the first drag).</summary>
    public void Play(SongData song, double clipSeconds = 600, int sceneIndex = 4)
    {
        GameManager.PostGamePlay(null, song, new AudioClip(song.SongName, clipSeconds), sceneIndex);
        Host.Step();
    }

    public SongData PlayLevel(IEnumerable<Note> notes, float bpm = 120f, string difficulty = SongDifficulty.Normal, string randomPath = "Mixed")
    {
        var song = Song(bpm: bpm, difficulty: difficulty, randomPath: randomPath);
        Level(song.SongName, notes);
        Play(song);
        return song;
    }

    // Pointer helpers: one event per frame, through the UI's drag routing.
    public void Press(float x = 270, float y = 480)
    {
        pointer = new Vector2(x, y);
        pointerDown = true;
        var p = pointer;
        Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, p)));
        Host.Step();
    }

    public void MoveBy(float dx)
    {
        pointer += new Vector2(dx, 0);
        var p = pointer;
        Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Move, p)));
        Host.Step();
    }

    public void Release()
    {
        pointerDown = false;
        var p = pointer;
        Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Up, p)));
        Host.Step();
    }

    /// <summary>Presses and drags past the drag threshold: the begin-drag that starts play.</summary>
    public void BeginDrag()
    {
        Press();
        MoveBy(20);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.Step((int)Math.Ceiling(seconds / Backend.FrameSeconds - 1e-9));

    /// <summary>The bot: the game's autoplay driver, fed through the headless pointer queue.</summary>
    public AutoplayDriver Bot { get; } = new();

    /// <summary>One frame of the autoplay bot, with <paramref name="aimOffset"/> off the tile's centre.</summary>
    public void AutoStep(float aimOffset = 0f)
    {
        if (!pointerDown)
        {
            Host.Step();
            return;
        }
        Bot.Aim = _ => aimOffset;
        Bot.Hold(pointer);
        var events = Gm.IsPlay ? Bot.NextEvents(Gm, Backend.ScreenSize) : [];
        foreach (var e in events) pointer = e.Position;
        if (events.Count > 0) Backend.QueueInput(i => { foreach (var e in events) i.AddPointer(e); });
        Host.Step();
    }

    /// <summary>Runs the bot until <paramref name="until"/> holds; misses the hops whose tile index is in <paramref name="missAt"/>.</summary>
    public bool AutoPlay(Func<bool> until, int maxFrames = 200_000, ISet<int>? missAt = null, Action? perFrame = null, Func<int, float>? aim = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            perFrame?.Invoke();
            AutoStep(missAt is not null && missAt.Contains(Gm.jumpIndex) ? AutoplayDriver.MissAim : aim?.Invoke(Gm.jumpIndex) ?? 0f);
        }
        return until();
    }

    /// <summary>The bot plays on for <paramref name="seconds"/> of frames.</summary>
    public void AutoSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Backend.FrameSeconds - 1e-9);
        for (var i = 0; i < frames; i++) AutoStep();
    }

    /// <summary>An aim that lands cool (0.1 off the centre) on the given tiles and perfect elsewhere.</summary>
    public static Func<int, float> CoolAt(params int[] tiles) => i => tiles.Contains(i) ? 0.1f : 0f;

    private void Write(string relative, string text)
    {
        var path = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Plays every effect on the real art and records it as well.</summary>
internal sealed class RecordedEffects(IRunEffects real, IRunEffects recorder) : IRunEffects
{
    private void Both(Action<IRunEffects> call)
    {
        call(recorder);
        call(real);
    }

    public void InitSceneData(int sceneIndex) => Both(e => e.InitSceneData(sceneIndex));
    public void SwitchSceneColor(int colorType) => Both(e => e.SwitchSceneColor(colorType));
    public void FeverSwitch(bool isFever) => Both(e => e.FeverSwitch(isFever));
    public void PlayComboEffect(int index) => Both(e => e.PlayComboEffect(index));
    public void PlayMissEffect() => Both(static e => e.PlayMissEffect());
    public void PlayStarEffect(Vector3 position) => Both(e => e.PlayStarEffect(position));
    public void PlayClearEffect(bool isFullCombo) => Both(e => e.PlayClearEffect(isFullCombo));
    public void PlayCollectCoinEffect(Vector3 position) => Both(e => e.PlayCollectCoinEffect(position));
    public void ShowEndlessBanner(int loopCount) => Both(e => e.ShowEndlessBanner(loopCount));
    public void DressBall(Ball ball, int ballSkinId) => Both(e => e.DressBall(ball, ballSkinId));
}
