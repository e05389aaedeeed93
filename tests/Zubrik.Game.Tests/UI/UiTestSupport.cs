/*
 * Provides the headless setting for the UI tests: probe panels that record their hook calls, a
 * host with throwaway sound files, and helpers that step time in frames. UiHost writes short
 * silent WAV files to a temporary folder, builds the engine host on it and runs the zero-length
 * first frame. Tests then register templates, which are built only when the manager first shows a
 * panel. Time moves only when a helper steps the host, and Dispose shuts the host down before it
 * deletes the folder.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.UI;

/// <summary>A panel that records what the manager and the back key did to it.</summary>
internal class ProbePanel : UIBase
{
    /// <summary>
    /// Holds hook names in call order. Each hook adds its name before calling the base, so a call
    /// is recorded even if the base throws.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Runs after "back" has been recorded, so tests can make it throw or open another panel and
    /// still count the call.
    /// </summary>
    public Action? OnBack;

    public int Count(string call) => Calls.Count(c => c == call);

    public override void OnShow(bool animation)
    {
        Calls.Add("show");
        base.OnShow(animation);
    }

    public override void OnHide(bool animation)
    {
        Calls.Add("hide");
        base.OnHide(animation);
    }

    public override void OnPause()
    {
        Calls.Add("pause");
        base.OnPause();
    }

    public override void OnResume()
    {
        Calls.Add("resume");
        base.OnResume();
    }

    public override void RefreshUI() => Calls.Add("refresh");

    public override void KeyBackAction()
    {
        Calls.Add("back");
        OnBack?.Invoke();
    }
}

/// <summary>The exit confirmation stand-in.</summary>
internal sealed class ProbeRatePanel : ProbePanel, IExitConfirmation
{
    /// <summary>
    /// Stays null until SetIsExit is called, so a test can tell "never set" from an explicit false.
    /// </summary>
    public bool? IsExit;
    public void SetIsExit(bool isExit) => IsExit = isExit;
}

/// <summary>Which parts a probe panel's template has.</summary>
[Flags]
public enum PanelParts
{
    None = 0,
    Frame = 1,
    Group = 2,
    Both = Frame | Group,
}

/// <summary>A headless host with probe templates, short sound clips under "Sounds/" and one frame run.</summary>
internal sealed class UiHost : IDisposable
{
    public const int Fps = 60;
    private readonly string assets;

    public UiHost(CapturedLog? log = null, params string[] sounds)
    {
        assets = Directory.CreateTempSubdirectory("zubrik-ui-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        // With no names given, the default set is written. Each clip lasts 0.5 s, which is why
        // Quiet waits 0.6 s.
        foreach (var s in sounds.Length > 0 ? sounds : DefaultSounds) Wav.Write(Path.Combine(assets, "Sounds", s + ".wav"), 0.5);
        Backend = new HeadlessBackend(Fps);
        Log = log ?? new CapturedLog();
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).Logger(Log).Build();
        Host.Scenes.Register("Next", _ => { });
        // The very first frame has no length; run it so every later step is one whole frame.
        Host.Step();
    }

    public static readonly string[] DefaultSounds = ["tap", "popIn", "popOut", "mainBGM", "pay"];

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public CapturedLog Log { get; }
    /// <summary>
    /// Raised inside the template factory, so it counts panels built and not shows.
    /// </summary>
    public readonly Dictionary<UIType, int> Builds = new();

    /// <summary>
    /// Looked up on each use and not stored, so creating a UiHost does not create a manager and a
    /// test can still place its own.
    /// </summary>
    public UIManager Manager => UIManager.Instance;

    /// <summary>Registers a probe template for <paramref name="type"/>.</summary>
    public void Register<T>(UIType type, PanelParts parts = PanelParts.Both, Action<T, Node>? extra = null) where T : ProbePanel, new()
    {
        // Only stores the factory; the nodes are made when the manager asks for the panel. The
        // optional callback comes last, so it finds the group and frame already set.
        Host.Resources.RegisterTemplate(UIManager.TemplatePath(type), parent =>
        {
            Builds[type] = Builds.GetValueOrDefault(type) + 1;
            var root = new Node(type.ToString(), parent);
            root.AddComponent<RectLayout>().Stretch();
            var panel = root.AddComponent<T>();
            if (parts.HasFlag(PanelParts.Group)) panel.canvasGroup = root.AddComponent<AlphaGroup>();
            if (parts.HasFlag(PanelParts.Frame))
            {
                var frame = new Node("bg", root);
                frame.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
                frame.AddComponent<Image>();
                panel.bgform = frame;
            }
            extra?.Invoke(panel, root);
            return root;
        });
    }

    public void Register(UIType type, PanelParts parts = PanelParts.Both) => Register<ProbePanel>(type, parts);

    /// <summary>Registers probe panels for every type the tests open.</summary>
    public void RegisterMenu()
    {
        foreach (var t in new[] { UIType.MAIN, UIType.DOWNLOAD, UIType.SETTING, UIType.TASK, UIType.THEME_MAIN, UIType.RANK })
            Register(t);
        Register<ProbeRatePanel>(UIType.RATE);
    }

    /// <summary>
    /// The assertion rejects null as well as a wrong type, so a type without a registered template
    /// fails here and not later in the test.
    /// </summary>
    public T Show<T>(UIType type, bool animated = true) where T : UIBase => Assert.IsAssignableFrom<T>(Manager.ShowPanel(type, animated));
    public ProbePanel Show(UIType type, bool animated = true) => Show<ProbePanel>(type, animated);

    public void PressBack()
    {
        // Queued input reaches the game only in a step, so a press also moves animations on by one
        // frame.
        Backend.QueueInput(i => i.PressKey(Key.Escape));
        Host.Step();
    }

    /// <summary>
    /// Rounds up to whole frames: 0.25 s gives 15 and 0.01 s gives 1. The small subtraction keeps a
    /// product that lands a hair above a whole number from costing an extra frame.
    /// </summary>
    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps - 1e-6));

    /// <summary>Frames until any panel animation of <paramref name="seconds"/> has surely ended.</summary>
    public void After(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps) + 2);

    /// <summary>Whether sound <paramref name="name"/> is playing now.</summary>
    public bool Playing(string name) => AudioManager.Instance.AudioDict.TryGetValue(name, out var p) && p.IsPlaying;

    /// <summary>Lets every sound end, so a later play is seen.</summary>
    public void Quiet() => Seconds(0.6);

    public void Dispose()
    {
        // The host goes first so that it can let go of the sound files; a folder that still cannot
        // be deleted because of an I/O error is left behind without failing the test.
        Host.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Writes silent 16-bit mono WAV files.</summary>
internal static class Wav
{
    public static void Write(string path, double seconds, int rate = 8000)
    {
        // Half a second at 8000 Hz gives 4000 samples, or 8000 bytes of data.
        var samples = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The size field counts what follows it: 36 header bytes plus the data, so 8036 for a
        // half-second clip in a file of 8044 bytes.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The format block is 16 bytes long and its field order is fixed: PCM, one channel, sample
        // rate, bytes per second, bytes per sample, bits per sample. The casts to short matter,
        // because an int would write four bytes and shift the fields after it.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        // A new array is zero-filled, and zero is silence for signed 16-bit samples.
        w.Write(new byte[samples * 2]);
    }
}
