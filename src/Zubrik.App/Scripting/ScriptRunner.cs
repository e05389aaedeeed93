using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Zubrik.App.Play;
using Zubrik.App.Settings;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Engine.Raylib;
using GameManager = Zubrik.Gameplay.GameManager;
using Zubrik.UI;

namespace Zubrik.App.Scripting;

/// <summary>
/// Plays a script against the running game, one step after another, through the same input a
/// player's mouse and keyboard give: taps go down and up on a button's centre once it stands
/// still in front, keys are held for a whole press, drags move over several frames. It runs at
/// the start of each frame, before anything else reads input, and measures every run it sees.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>How long a key is held for one press: about a person's quick tap.</summary>
    public const double KeyPressSeconds = 0.1;

    /// <summary>Frames a drag moves over, after its press and before its release.</summary>
    public const int DragFrames = 10;

    private readonly EngineHost host;
    private readonly ScriptedInput input;
    private readonly RaylibBackend? window;
    private readonly IReadOnlyList<ScriptStep> steps;
    private readonly Func<PlaySession> newSession;
    private readonly ILogger log;
    private readonly List<PlaySession> runs = new();
    private readonly List<PointerEvent> events = new();
    private PlaySession? current;
    private GameManager? currentRun;
    private int currentRunStart;
    private AutoplayMode? botMode;
    private ReviveChoice? revive;
    private int index;
    private double stepStart = double.NaN;
    private int stepFrame;
    private Tap? tap;
    private Vector2 dragFrom;
    private float dragPixels;

    private readonly string[] lines;

    public ScriptRunner(EngineHost host, ScriptedInput input, RaylibBackend? window, string text, IReadOnlyList<ScriptStep> steps,
        Func<PlaySession> newSession, ILogger log)
    {
        lines = text.ReplaceLineEndings("\n").Split('\n');
        this.host = host;
        this.input = input;
        this.window = window;
        this.steps = steps;
        this.newSession = newSession;
        this.log = log;
        input.Back = Frame;
        input.Script = _ => events;
    }

    /// <summary>The first step that failed, as "script line N: …", or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every run seen so far, oldest first.</summary>
    public IReadOnlyList<PlaySession> Runs => runs;

    /// <summary>Follows <paramref name="session"/>, a run the App started at launch.</summary>
    public void Follow(PlaySession session)
    {
        current = session;
        currentRun = session.Run;
        currentRunStart = session.Run.RunsStarted;
        runs.Add(session);
        // The script may have asked for the bot before the run existed (the boot screen comes first).
        if (botMode is { } mode) session.UseBot(mode, revive, leaveOffersOpen: true);
    }

    /// <summary>Measures the frame that just ran.</summary>
    public void AfterFrame(double workMs, long allocated) => current?.AfterFrame(workMs, allocated);

    /// <summary>The report of every run, and the profile as it stands now.</summary>
    public JsonObject Report(JsonObject profile)
    {
        var list = new JsonArray();
        foreach (var run in runs) list.Add(JsonNode.Parse(run.ReportText()));
        return new JsonObject { ["runs"] = list, ["profile"] = profile };
    }

    // Runs from the backend's input poll: decides this frame's input; true presses the back key.
    // The bot steers whenever the script itself gives no pointer input.
    private bool Frame()
    {
        events.Clear();
        if (Failure is not null || host.IsQuitting) return false;
        TrackRuns();
        var back = Steps();
        if (current is { } session && events.Count == 0 && !host.IsQuitting)
        {
            events.AddRange(session.NextEvents(host.Backend.ScreenSize));
            back |= session.TakeBack();
        }
        return back;
    }

    private bool Steps()
    {
        var back = false;
        while (index < steps.Count)
        {
            var step = steps[index];
            if (double.IsNaN(stepStart))
            {
                stepStart = host.Time.UnscaledTime;
                stepFrame = 0;
                log.LogInformation("Script line {Line}: {Step}", step.Line, lines[step.Line - 1].Trim());
            }
            var elapsed = host.Time.UnscaledTime - stepStart;
            var outcome = Run(step, elapsed, ref back);
            stepFrame++;
            if (outcome == Outcome.Waiting) return back;
            if (outcome == Outcome.Failed)
            {
                host.Quit();
                return false;
            }
            NextStep();
            // A step that gave input this frame lets the frame deliver it before the next step looks.
            if (outcome == Outcome.DoneAfterInput) return back;
        }
        log.LogInformation("Script finished; quitting");
        host.Quit();
        return back;
    }

    private enum Outcome { Waiting, Done, DoneAfterInput, Failed }

    private Outcome Run(ScriptStep step, double elapsed, ref bool back)
    {
        switch (step)
        {
            case ScriptStep.Tap t: return RunTap(t, elapsed);
            case ScriptStep.ScrollTo s: return RunScroll(s, elapsed);
            case ScriptStep.Back:
                back = true;
                return Outcome.DoneAfterInput;
            case ScriptStep.KeyPress k:
                if (stepFrame == 0)
                {
                    if (k.Modifier != Key.None) input.HeldKeys.Add(k.Modifier);
                    input.HeldKeys.Add(k.Key);
                }
                if (stepFrame < 2 || elapsed < KeyPressSeconds) return Outcome.Waiting;
                input.HeldKeys.Remove(k.Key);
                if (k.Modifier != Key.None) input.HeldKeys.Remove(k.Modifier);
                return Outcome.DoneAfterInput;
            case ScriptStep.Drag d: return RunDrag(d);
            case ScriptStep.Wait w: return elapsed >= w.Seconds - 1e-9 ? Outcome.Done : Outcome.Waiting;
            case ScriptStep.Until u:
                if (ControlFinder.PanelShown(host, u.Panel)) return Outcome.Done;
                return elapsed < u.Seconds ? Outcome.Waiting : Fail(step, $"{u.Panel} did not show within {Seconds(u.Seconds)}{ShownPanels()}");
            case ScriptStep.Tip tip:
                if (TipShows(tip.Text)) return Outcome.Done;
                return elapsed < tip.Seconds ? Outcome.Waiting : Fail(step, $"no tip \"{tip.Text}\" showed within {Seconds(tip.Seconds)}");
            case ScriptStep.Autoplay a:
                botMode = a.Mode;
                if (current is { Ended: false } live) live.UseBot(a.Mode, revive, leaveOffersOpen: true);
                return Outcome.Done;
            case ScriptStep.Revive r:
                revive = r.Choice;
                if (botMode is { } mode && current is { Ended: false } playing) playing.UseBot(mode, revive, leaveOffersOpen: true);
                return Outcome.Done;
            case ScriptStep.Screenshot shot:
                if (window is null) return Fail(step, "screenshot needs the window (it draws nothing with --headless)");
                if (stepFrame == 0)
                {
                    window.RequestScreenshot(shot.Path);
                    return Outcome.Waiting;
                }
                log.LogInformation("Screenshot {Path}", shot.Path);
                return Outcome.Done;
            case ScriptStep.Drop drop:
                input.DroppedFiles.Enqueue(drop.Path);
                return Outcome.DoneAfterInput;
            case ScriptStep.Quit:
                host.Quit();
                return Outcome.DoneAfterInput;
            default:
                return Fail(step, "this step cannot run");
        }
    }

    private Outcome RunTap(ScriptStep.Tap step, double elapsed)
    {
        var size = host.Backend.ScreenSize;
        if (tap is null)
        {
            var matches = ControlFinder.Match(host, step);
            if (matches.Count == 1) tap = new Tap(matches[0].Node);
            else if (elapsed >= ScriptParser.TapSeconds)
                return Fail(step, matches.Count == 0
                    ? $"no visible button {Described(step)} within {Seconds(ScriptParser.TapSeconds)}{PressableNow()}"
                    : $"{matches.Count} visible buttons match {Described(step)}: {string.Join("; ", matches.Select(ControlFinder.Describe))} (qualify it by its panel class, a path, or in \"TEXT\")");
            else return Outcome.Waiting;
        }
        events.AddRange(tap.Next(host, size));
        if (tap.Done)
        {
            tap = null;
            return Outcome.DoneAfterInput;
        }
        if (tap.Target.IsDestroyed || elapsed >= ScriptParser.TapSeconds)
            return Fail(step, $"the button {Described(step)} never stood still in front of the pointer within {Seconds(ScriptParser.TapSeconds)}{InFront(tap.Target, size)}");
        return Outcome.Waiting;
    }

    private Outcome RunDrag(ScriptStep.Drag step)
    {
        var size = host.Backend.ScreenSize;
        if (stepFrame == 0)
        {
            dragFrom = size / 2;
            dragPixels = step.Dx * UIManager.Instance.Canvas.ScaleFactor(size);
            events.Add(new PointerEvent(0, PointerPhase.Down, dragFrom));
            return Outcome.Waiting;
        }
        if (stepFrame <= DragFrames)
        {
            events.Add(new PointerEvent(0, PointerPhase.Move, dragFrom + new Vector2(dragPixels * stepFrame / DragFrames, 0)));
            return Outcome.Waiting;
        }
        events.Add(new PointerEvent(0, PointerPhase.Up, dragFrom + new Vector2(dragPixels, 0)));
        return Outcome.DoneAfterInput;
    }

    private bool scrollUp = true;

    private Outcome RunScroll(ScriptStep.ScrollTo step, double elapsed)
    {
        var size = host.Backend.ScreenSize;
        var views = ControlFinder.AllNodes(host).Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<ScrollView>()).OfType<ScrollView>()
            .Where(v => v.Enabled).ToList();
        if (views.Count == 0)
            return elapsed < ScriptParser.ScrollSeconds ? Outcome.Waiting : Fail(step, "no scroll view is shown");
        var view = views[^1];
        if (InView(view, step.Text, size) && !view.IsDragging && MathF.Abs(view.Velocity) < 1f) return Outcome.Done;
        if (elapsed >= ScriptParser.ScrollSeconds) return Fail(step, $"\"{step.Text}\" did not come into view within {Seconds(ScriptParser.ScrollSeconds)}");
        // One finger stroke every 16 frames: press, move half the view, release, let it settle a little.
        var phase = stepFrame % 16;
        if (phase > DragFrames + 1 || view.IsDragging && phase == 0) return Outcome.Waiting;
        var canvas = view.Node.GetComponentInParent<Canvas>();
        var rect = view.Node.GetComponent<RectLayout>();
        if (canvas is null || rect is null) return Fail(step, "the scroll view is not on a canvas");
        var toScreen = canvas.ToScreen(size);
        var centre = toScreen.Apply(rect.CanvasRect.Center);
        // Upwards strokes reveal later rows until the end, then downwards ones the earlier rows back to the top.
        if (stepFrame == 0) scrollUp = true;
        if (phase == 0 && scrollUp && view.ScrollOffset >= view.MaxOffset - 1f) scrollUp = false;
        else if (phase == 0 && !scrollUp && view.ScrollOffset <= 1f) scrollUp = true;
        var up = scrollUp;
        var stroke = (up ? -1 : 1) * view.ViewportHeight * 0.5f * toScreen.Scale.Y;
        if (phase == 0) events.Add(new PointerEvent(0, PointerPhase.Down, centre));
        else if (phase <= DragFrames) events.Add(new PointerEvent(0, PointerPhase.Move, centre + new Vector2(0, stroke * phase / DragFrames)));
        else events.Add(new PointerEvent(0, PointerPhase.Up, centre + new Vector2(0, stroke)));
        return Outcome.Waiting;
    }

    private static bool InView(ScrollView view, string text, Vector2 size)
    {
        var viewport = (view.Viewport ?? view.Node).GetComponent<RectLayout>()?.CanvasRect;
        if (viewport is not { } box) return false;
        foreach (var label in view.Node.GetComponentsInChildren<Label>())
        {
            if (!label.Node.ActiveInHierarchy || label.Text.Trim() != text.Trim()) continue;
            if (label.Node.GetComponent<RectLayout>()?.CanvasRect is { } r && r.Center.Y >= box.Y && r.Center.Y <= box.Y + box.Height) return true;
        }
        return false;
    }

    private bool TipShows(string text)
    {
        if (!UIManager.Instance.PanelDict.TryGetValue(UIType.TIP, out var tip) || tip.IsDestroyed || !tip.Node.ActiveInHierarchy) return false;
        return ControlFinder.ShowsLabel(tip.Node, text);
    }

    // A new run (another run object, or the same one playing again after its end) is measured on its own.
    private void TrackRuns()
    {
        if (GameManager.Instance is not { } run) return;
        // While a run goes on, its own start and any restart belong to it.
        if (current is { Ended: false } && ReferenceEquals(run, currentRun)) currentRunStart = run.RunsStarted;
        // After an end, the next run started on the same object ("again", "next") is a run of its own; a restart mid-run is not.
        var isNew = current is null || !ReferenceEquals(run, currentRun) || current.Ended && run.RunsStarted != currentRunStart;
        if (!isNew) return;
        var session = newSession();
        session.Follow(run);
        current = session;
        currentRun = run;
        currentRunStart = run.RunsStarted;
        runs.Add(session);
        if (botMode is { } mode) session.UseBot(mode, revive, leaveOffersOpen: true);
        log.LogInformation("Script: following run {Count}", runs.Count);
    }

    private void NextStep()
    {
        index++;
        stepStart = double.NaN;
        tap = null;
    }

    private Outcome Fail(ScriptStep step, string message)
    {
        Failure = $"script line {step.Line}: {message}";
        log.LogError("{Failure}", Failure);
        return Outcome.Failed;
    }

    private static string Described(ScriptStep.Tap t) =>
        (t.Quoted ? $"\"{t.Target}\"" : t.Target) + (t.InText is { } inText ? $" in \"{inText}\"" : "");

    // What a press at the button's centre would reach instead, for the failure message.
    private string InFront(Node target, Vector2 size)
    {
        if (UiPointer.CenterOf(target, size) is not { } point) return " (it is not laid out on a canvas)";
        var hit = UiSystem.For(host).Input.HitTest(point);
        return hit is null ? " (nothing takes a press at its centre)" : $" (a press at its centre reaches {hit.Node.Path})";
    }

    private string PressableNow()
    {
        var now = ControlFinder.PressableButtons(host).Take(12).Select(ControlFinder.Describe).ToList();
        return now.Count == 0 ? " (no button can be pressed now)" : $" (pressable now: {string.Join("; ", now)})";
    }

    private string ShownPanels()
    {
        var shown = UIManager.Instance.PanelDict.Where(p => !p.Value.IsDestroyed && p.Value.Node.ActiveInHierarchy).Select(p => p.Key.ToString()).ToList();
        return shown.Count == 0 ? " (no panel is shown)" : $" (shown: {string.Join(", ", shown)})";
    }

    private static string Seconds(double s) => string.Create(CultureInfo.InvariantCulture, $"{s:0.###} s");
}
