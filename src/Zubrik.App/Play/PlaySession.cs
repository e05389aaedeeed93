using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zubrik.App.Settings;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Engine.Raylib;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.UI;
using BotMode = Zubrik.Gameplay.AutoplayMode;

namespace Zubrik.App.Play;

/// <summary>
/// One run started from the command line (<c>--play</c>, or <c>--bench</c> on the first packaged
/// song): the song and its music are found, the game scene is built and the run started as the
/// menu starts it; the bot steers when asked; the frames of play are measured; when the run opens
/// its results the App quits, and the report is written whole.
/// </summary>
public sealed class PlaySession
{
    private readonly EngineHost host;
    private readonly AppOptions options;
    private readonly ILogger log;
    private readonly RaylibBackend? window;
    private readonly ScriptedInput? input;
    private readonly List<double> frameTimesMs = new(16384);
    private readonly List<double> workMs = new(16384);
    private int timedFrames;
    private readonly List<long> allocatedBytes = new(16384);
    private readonly List<double> clockErrorsMs = new(16384);
    private readonly List<double> firstSecondClockErrorsMs = new(256);
    private readonly List<double> deviceDistancesMs = new(16384);
    private readonly List<double> firstSecondDeviceDistancesMs = new(256);
    private List<double>? emptyFrameMs;
    private readonly PassFigures passes = new();
    private double playStartSongMs;
    private int landingsSeen;
    private double worstLagBeyondFrameMs = double.NegativeInfinity;
    private GameManager gm = null!;
    private AutoplayDriver? bot;
    private long heapPeakBytes;
    private int gcAtStart;
    private int gcDuringPlay;
    private bool playStarted;

    public PlaySession(EngineHost host, AppOptions options, ILogger log, RaylibBackend? window, ScriptedInput? input)
    {
        this.host = host;
        this.options = options;
        this.log = log;
        this.window = window;
        this.input = input;
    }

    /// <summary>The level being played, once started.</summary>
    public SongData? Song { get; private set; }

    /// <summary>The run opened its results: finished, or ended by a death.</summary>
    public bool Ended { get; private set; }

    private bool screenshotAsked;
    private long screenshotFrame;

    /// <summary>True once the screenshot of the end of play was drawn into its file.</summary>
    public bool ScreenshotTaken => screenshotAsked && host.Time.FrameCount > screenshotFrame;

    public GameManager Run => gm;

    /// <summary>The embedded server, which a song that must be downloaded waits for; null when there is none.</summary>
    public Hosting.EmbeddedServer? Server { get; init; }

    /// <summary>Where a download's progress is printed (standard error in headless runs); null logs it instead.</summary>
    public TextWriter? ProgressOut { get; init; }

    /// <summary>Why the run could not begin after <see cref="Start"/> accepted it (its download failed), or null.</summary>
    public string? Failure { get; private set; }

    private SongFetch? fetch;
    private bool begun;

    /// <summary>The player's own song that --import has just stored, played instead of a catalogue song.</summary>
    public SongData? ImportedSong { get; init; }

    /// <summary>
    /// Finds the song and starts the run; the problem when it cannot. A song whose music or level
    /// is not on this machine is downloaded first from the content server, and the run begins on
    /// the frame the download completes (a failure then ends the App, see <see cref="Failure"/>).
    /// </summary>
    public string? Start()
    {
        var catalogue = DataManager.Instance.SongDataList;
        SongChoice choice;
        if (ImportedSong is not null) choice = new(ImportedSong, null);
        else if (options.Play is null)
        {
            var first = catalogue.FirstOrDefault(s => s.Difficulty == SongDifficulty.Normal
                && host.Resources.Resolve<AudioClip>(SongAudio.PackagedResource(s)) is not null);
            choice = first is null ? new(null, "no packaged song has its music and a normal level") : new(first, null);
            if (!options.Bench && first is not null) log.LogInformation("Starting with the first song, {Song}, as a first launch does", first.SongName);
        }
        else choice = SongLookup.Find(catalogue, options.Play!, options.Difficulty, s => SongAudio.IsAvailable(host, s), CanDownload);
        var option = ImportedSong is not null ? "--import: " : options.Bench && options.Play is null ? "--bench: " : options.Play is null ? "" : "--play: ";
        if (choice.Level is not { } song) return option + choice.Problem;

        if (ImportedSong is null && CanDownload && !(SongFetch.HasMusic(host, song) && SongFetch.HasLevel(host, song)))
        {
            Song = song;
            fetch = new SongFetch(host, song, Server, log, ProgressOut) { ShowOnPanel = window is not null };
            return null;
        }
        return Begin(song) is { } problem ? option + problem : null;
    }

    /// <summary>A song can be downloaded when a content server is set (the embedded one included).</summary>
    private bool CanDownload => !options.Offline && GameConfig.contentServer.Length > 0;

    /// <summary>Main thread, each frame while a download is pending: the run begins once it is done.</summary>
    private void StepFetch()
    {
        fetch!.Step();
        string? problem = fetch.Problem;
        if (problem is null && fetch.IsDone)
        {
            fetch = null;
            problem = Begin(Song!);
        }
        if (problem is null) return;
        fetch = null;
        Failure = problem;
        host.Quit();
    }

    private string? Begin(SongData song)
    {
        var clip = SongAudio.Load(host, song, out var problem);
        if (clip is null) return problem;
        Song = song;
        begun = true;

        if (options.Bench && window is not null) emptyFrameMs = EmptyFrames.Measure(window);
        if (options.Quality is { } quality)
        {
            GameQuality.UseForThisRun(quality);
            log.LogInformation("Graphics quality {Quality} for this run; the stored choice ({Stored}) is kept", quality,
                PlayerLocalData.HasQualityData() ? ((QualityLevel)PlayerLocalData.GetQualityData()).ToString() : "none yet");
        }

        // After the boot screen the game scene is already up; a run from the command line loads it itself.
        gm = host.Scenes.ActiveScene.Name == GameScene.SceneName && GameManager.Instance is { } live ? live : GameScene.Load(host);
        // A window hears the sound device: its reports are carried forward on the machine's clock, read when the run reads them.
        if (window is not null) gm.RealtimeSource = new StopwatchRealtime();
        UseGivenAudioOffset(gm);
        Watch(gm);
        if (pendingBot is { } waiting)
        {
            pendingBot = null;
            UseBot(waiting.Mode, waiting.Revive, waiting.LeaveOffersOpen);
        }
        // The benchmark measures what a frame costs, so nothing paces it.
        if (options.Bench) host.Time.TargetFrameRate = 0;

        var autoplay = options.Autoplay ?? (options.Bench ? new Settings.AutoplayMode(AutoplayKind.Perfect) : null);
        if (autoplay is { } mode && input is not null)
        {
            UseBot(mode, options.Revive);
            input.Script = NextEvents;
            input.Back = TakeBack;
        }

        var scene = PickScene();
        log.LogInformation("Playing {Song} ({Difficulty}, level {LevelId}) in scene {Scene}{Bot}", song.SongName, song.Difficulty,
            song.LevelID, scene, autoplay is { } a ? $" with the {a} bot" : "");
        GameManager.PostGamePlay(null, song, clip, scene);
        return null;
    }

    /// <summary>Measures a run that something else started (a script's second run): its frames, landings and end.</summary>
    public void Follow(GameManager run)
    {
        begun = true;
        gm = run;
        Song = run.CurrentSong;
        UseGivenAudioOffset(run);
        Watch(run);
    }

    // The option wins over the player's stored offset for this session's runs and leaves it stored as it was.
    private void UseGivenAudioOffset(GameManager run)
    {
        if (options.AudioOffsetMs is { } offset)
        {
            if (!run.AudioOffsetIsGiven) log.LogInformation("Audio offset {Offset} ms for this run; the stored one ({Stored} ms) is kept", offset, PlayerLocalData.AudioOffsetMs);
            run.AudioOffsetMs = offset;
        }
        else if (PlayerLocalData.AudioOffsetMs is not 0 and var stored) log.LogInformation("Audio offset {Offset} ms, as stored", stored);
    }

    private void Watch(GameManager run)
    {
        if (run.Panels is RunPanels panels) panels.RunEnded += OnRunEnded;
    }

    /// <summary>
    /// The bot plays this run from now on, answering revive offers with <paramref name="revive"/>;
    /// without one, an offer is declined at once, or, with <paramref name="leaveOffersOpen"/>, left for someone else to answer.
    /// </summary>
    public void UseBot(Settings.AutoplayMode mode, ReviveChoice? revive, bool leaveOffersOpen = false)
    {
        if (gm is null)
        {
            // The run has not begun (its song is still downloading): the bot takes it when it does.
            pendingBot = (mode, revive, leaveOffersOpen);
            return;
        }
        bot = mode.Kind switch
        {
            AutoplayKind.Cool => new AutoplayDriver(BotMode.Cool),
            AutoplayKind.MissAt => new AutoplayDriver(BotMode.MissAt, mode.MissAt),
            _ => new AutoplayDriver(),
        };
        reviver = null;
        TakeReviveOffers(revive, leaveOffersOpen);
    }

    /// <summary>The bot's pointer events for the frame about to run (none without a bot).</summary>
    public IReadOnlyList<PointerEvent> NextEvents(System.Numerics.Vector2 size)
    {
        if (bot is null || Ended) return [];
        return reviver?.NextEvents(bot, size) ?? bot.NextEvents(gm, size);
    }

    /// <summary>Whether the bot presses the back key in the frame about to run.</summary>
    public bool TakeBack() => reviver?.TakeBack() ?? false;

    private (Settings.AutoplayMode Mode, ReviveChoice? Revive, bool LeaveOffersOpen)? pendingBot;
    private string? endedReport;
    private ReviveTaker? reviver;
    private ReviveRecord? reviveRecord;

    /// <summary>Without a revive choice (or with decline) an offer is declined at once and a death ends the bot's run.</summary>
    private void TakeReviveOffers(ReviveChoice? revive, bool leaveOffersOpen)
    {
        var choice = revive ?? ReviveChoice.Decline;
        if (gm.Panels is RunPanels offers) offers.DeclineReviveOffers = choice == ReviveChoice.Decline && !(revive is null && leaveOffersOpen);
        if (revive is null) return;
        // The ad service runs from start-up in the game, so its first video has had time to load.
        if (choice == ReviveChoice.Video) SDKManager.AddSingleton<Zubrik.Services.AdmobManager>();
        reviveRecord = ReviveRecord.Begin(choice, gm);
        if (choice == ReviveChoice.Decline) return;
        var taker = reviver = new ReviveTaker(host, choice, log);
        taker.Listen(gm);
    }

    /// <summary>The scene theme as the download screen draws it: one of the player's selected themes, else the default.</summary>
    private int PickScene()
    {
        var themes = PlayerLocalData.GetSelectThemes();
        return themes.Count == 0 ? GameConfig.deThemeID : themes[gm.Random.Next(themes.Count)];
    }

    /// <summary>Quit the App when the run opens its results (a run from the command line); a script goes on instead.</summary>
    public bool QuitWhenEnded { get; init; } = true;

    private void OnRunEnded(UIType results)
    {
        if (Ended) return;
        Ended = true;
        // The run object lives on ("again" plays the next run on it), so the run's own figures are taken now.
        endedReport = RunReport.Write(gm, frameTimesMs);
        endedFigures = Figures();
        WatchBattle();
        log.LogInformation("The run ended ({Outcome}){Quitting}", gm.IsFinished ? "finished" : $"{gm.Deaths} death(s)", QuitWhenEnded ? "; quitting" : "");
        if (QuitWhenEnded) host.Quit();
    }

    private BattleResult? battleResult;
    private List<string>? endedFigures;

    // A battle run's report is written when its settlement opens; the ranking may become final only
    // later (opponents still playing), so the match's settlement is kept for the report when it comes.
    private void WatchBattle()
    {
        if (!gm.IsOnlineMode || BattleManager.Registered is not { MatchNumber: > 0 } manager) return;
        if (manager.Settlement is { } done)
        {
            battleResult = done;
            return;
        }
        var match = manager.MatchNumber;
        void OnSettled(BattleResult r)
        {
            manager.Settled -= OnSettled;
            if (manager.MatchNumber == match) battleResult ??= r;
        }
        manager.Settled += OnSettled;
    }

    /// <summary>Measures a frame that took <paramref name="frameWorkMs"/> and allocated <paramref name="allocated"/> bytes.</summary>
    public void AfterFrame(double frameWorkMs, long allocated)
    {
        if (fetch is not null) StepFetch();
        if (!begun) return;
        var playing = gm.IsPlay && gm.music.IsPlaying;
        if (playing)
        {
            if (!playStarted)
            {
                playStarted = true;
                gcAtStart = GC.CollectionCount(0);
                playStartSongMs = gm.SongTimeMs;
            }
            else
            {
                // The first frame of play has no measured length of its own yet.
                frameTimesMs.Add(host.Time.UnscaledDeltaTime * 1000.0);
                // A frame that waited for the GPU to time its passes is slower than a player's: its work is left out.
                if (window is not { LastFrameTimedOnGpu: true }) workMs.Add(frameWorkMs);
                else timedFrames++;
                allocatedBytes.Add(allocated);
                if (window is not null) passes.Add(window, frameWorkMs);
                gcDuringPlay = GC.CollectionCount(0) - gcAtStart;
            }
            var clockError = Math.Abs(gm.SongClockErrorMs);
            var deviceDistance = Math.Abs(gm.SongTimeMs - gm.DeviceReportMs);
            clockErrorsMs.Add(clockError);
            deviceDistancesMs.Add(deviceDistance);
            if (gm.SongTimeMs - playStartSongMs < 1000)
            {
                firstSecondClockErrorsMs.Add(clockError);
                firstSecondDeviceDistancesMs.Add(deviceDistance);
            }
            heapPeakBytes = Math.Max(heapPeakBytes, GC.GetTotalMemory(false));
        }
        // A landing is judged on the first frame at or after its note: its lag is within that frame's advance of song time.
        for (; landingsSeen < gm.Landings.Count; landingsSeen++)
        {
            var l = gm.Landings[landingsSeen];
            worstLagBeyondFrameMs = Math.Max(worstLagBeyondFrameMs, l.LandTimeMs - l.NoteTimeMs - gm.RunDeltaTime * 1000.0);
        }
        // The end of play, while the track and the score are still up: finished, or the ball has fallen.
        if (!screenshotAsked && options.Screenshot is { } shot && window is not null && (gm.IsFinished || gm.Deaths > 0))
        {
            screenshotAsked = true;
            screenshotFrame = host.Time.FrameCount;
            window.RequestScreenshot(shot);
            log.LogInformation("Screenshot at the end of play: {Path}", shot);
        }
    }

    /// <summary>Writes the report (when asked) and prints the benchmark figures (when benchmarking).</summary>
    public void Finish(TextWriter output)
    {
        if (!begun)
        {
            log.LogInformation("The App stopped before the run began; no report");
            return;
        }
        if (options.Report is { } path)
        {
            WriteWhole(path, ReportText());
            log.LogInformation("Report {Path}", path);
        }
        LogFigures();
        if (options.Bench) output.Write(BenchText());
    }

    /// <summary>Logs the run's score, landings and clock figures (as they were when it ended, when it has).</summary>
    public void LogFigures()
    {
        foreach (var line in endedFigures ?? Figures()) log.LogInformation("{Figures}", line);
    }

    private List<string> Figures()
    {
        var lines = new List<string>();
        var landings = gm.Landings;
        var worstLag = landings.Count == 0 ? 0 : landings.Max(l => Math.Abs(l.LandTimeMs - l.NoteTimeMs));
        lines.Add(FormattableString.Invariant(
            $"Run: score {gm.Score}, stars {gm.Star}, {(gm.IsFinished ? "finished" : "not finished")}, deaths {gm.Deaths}, {landings.Count} landings, worst landing lag {worstLag:0.###} ms, {frameTimesMs.Count} frames of play"));
        var perfectSum = Enumerable.Range(0, GameManager.preNoteNum + gm.noteList.Count)
            .Sum(i => GameManager.ScoreConfig.Perfect[i < GameManager.preNoteNum ? NoteType.Normal : gm.noteList[i - GameManager.preNoteNum].Type]);
        lines.Add(FormattableString.Invariant(
            $"Score {gm.Score} of {perfectSum}, the song's every hop perfect; full combo {gm.IsFullCombo}"));
        if (landings.Count > 0)
            lines.Add(FormattableString.Invariant(
                $"Worst landing lag beyond the song time of its own frame: {worstLagBeyondFrameMs:0.###} ms (0 or less: every landing on the first frame at or after its note)"));
        var (cMedian, cP99, cMax) = RunReport.Summarise(clockErrorsMs);
        var worstFrame = clockErrorsMs.IndexOf(cMax);
        lines.Add(FormattableString.Invariant(
            $"Song clock against the music's position, ms: median {cMedian:0.###}, p99 {cP99:0.###}, max {cMax:0.###} (frame {worstFrame} of {clockErrorsMs.Count} of play)"));
        var (fMedian, fP99, fMax) = RunReport.Summarise(firstSecondClockErrorsMs);
        lines.Add(FormattableString.Invariant(
            $"Song clock against the music's position in the first second, ms: median {fMedian:0.###}, p99 {fP99:0.###}, max {fMax:0.###} ({firstSecondClockErrorsMs.Count} frames)"));
        var (dMedian, dP99, dMax) = RunReport.Summarise(deviceDistancesMs);
        var (dfMedian, dfP99, dfMax) = RunReport.Summarise(firstSecondDeviceDistancesMs);
        lines.Add(FormattableString.Invariant(
            $"Song clock against the device's own last report, ms: median {dMedian:0.###}, p99 {dP99:0.###}, max {dMax:0.###}; first second: median {dfMedian:0.###}, p99 {dfP99:0.###}, max {dfMax:0.###}"));
        var (sMedian, sP99, sMax) = RunReport.Summarise(gm.SyncErrorsMs.Select(Math.Abs).ToList());
        lines.Add(FormattableString.Invariant(
            $"Ball against the song clock (sync error), ms: median {sMedian:0.###}, p99 {sP99:0.###}, max {sMax:0.###}"));
        return lines;
    }


    /// <summary>The run's report as JSON text: the run's figures, and the revive offers when the bot answered them.</summary>
    public string ReportText()
    {
        var text = endedReport ?? RunReport.Write(gm, frameTimesMs);
        if (battleResult is { } battle)
        {
            var root = JsonNode.Parse(text)!.AsObject();
            root["battle"] = JsonNode.Parse(RunReport.BattleText((battle, true)))!["battle"]!.DeepClone();
            text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        return reviveRecord is null ? text : ReviveRecord.AddTo(text, reviveRecord.End(gm, reviver));
    }

    private string BenchText()
    {
        var (median, p99, max) = RunReport.Summarise(workMs);
        var (iMedian, iP99, iMax) = RunReport.Summarise(frameTimesMs);
        var allocs = allocatedBytes.Select(b => (double)b).ToList();
        var (aMedian, aP99, aMax) = RunReport.Summarise(allocs);
        var mean = allocs.Count == 0 ? 0 : allocs.Average();
        using var process = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        var b = new System.Text.StringBuilder();
        b.AppendLine(string.Create(c, $"bench: {Song?.SongName} ({Song?.Difficulty}), {(window is null ? "headless" : $"window {host.Backend.ScreenSize.X:0}x{host.Backend.ScreenSize.Y:0}, unpaced")}, {(gm.IsFinished ? "finished" : "not finished")}, {workMs.Count + timedFrames} frames of play"));
        b.AppendLine(string.Create(c, $"graphics quality: {GameQuality.Level}{(GameQuality.IsForThisRunOnly ? " (for this run)" : "")}"));
        if (window is not null)
        {
            var r = window.LastSceneResolution;
            b.AppendLine(string.Create(c, $"3D scene drawn at {r.Width}x{r.Height}{(r.BloomWidth > 0 ? $", bloom at {r.BloomWidth}x{r.BloomHeight}" : ", no bloom")}, {r.PostDraws} post-pass draws"));
        }
        b.AppendLine(string.Create(c, $"frame time ms (work):     median {median:0.000}  p99 {p99:0.000}  max {max:0.000}{(timedFrames > 0 ? $"  ({workMs.Count} frames; {timedFrames} more waited for the GPU to time their passes)" : "")}"));
        b.AppendLine(string.Create(c, $"frame interval ms:        median {iMedian:0.000}  p99 {iP99:0.000}  max {iMax:0.000}"));
        if (emptyFrameMs is { Count: > 0 } empty)
        {
            var (eMedian, eP99, eMax) = RunReport.Summarise(empty);
            b.AppendLine(string.Create(c, $"empty frame ms (clear, present): median {eMedian:0.000}  p99 {eP99:0.000}  max {eMax:0.000}  ({empty.Count} frames before the run, same window, unpaced)"));
            b.AppendLine(string.Create(c, $"run / empty:              median {Ratio(median, eMedian)}  p99 {Ratio(p99, eP99)}  max {Ratio(max, eMax)}"));
        }
        else b.AppendLine("empty frame: none measured (headless: nothing is presented)");
        passes.Write(b, window);
        b.AppendLine(string.Create(c, $"allocated bytes / frame:  mean {mean:0}  median {aMedian:0}  p99 {aP99:0}  max {aMax:0}"));
        b.AppendLine(string.Create(c, $"GC heap: peak {heapPeakBytes / 1048576.0:0.0} MiB, now {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB; gen0 collections during play {gcDuringPlay}; peak working set {process.PeakWorkingSet64 / 1048576.0:0.0} MiB"));
        return b.ToString();
    }

    private static string Ratio(double run, double empty) =>
        empty > 0 ? string.Create(CultureInfo.InvariantCulture, $"{run / empty:0.00}x") : "n/a";

    /// <summary>Writes <paramref name="text"/> to a temporary file beside <paramref name="path"/>, then moves it in place.</summary>
    public static void WriteWhole(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
