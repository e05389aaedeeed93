using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Zubrik.App.Import;
using Zubrik.App.Logging;
using Zubrik.App.Play;
using Zubrik.App.Scripting;
using Zubrik.App.Settings;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Services;
using Zubrik.Engine;
using Zubrik.Engine.Raylib;
using Zubrik.Gameplay;
using Zubrik.Art;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.UI;

namespace Zubrik.App.Hosting;

/// <summary>
/// Start-up of the zubrik executable: command line and settings, data folder, logging and crash
/// files, the game's settings, and the engine host with its backend, assets and preference store.
/// </summary>
public sealed class AppHost : IDisposable
{
    public const string AssetsFolderName = "assets";
    public const string LogsFolderName = "logs";
    public const string PreferencesFileName = "prefs.db";

    /// <summary>Hidden switch for tests: "thread" crashes a thread, "task" leaves a faulted task unobserved.</summary>
    internal const string CrashTestVariable = "ZUBRIK_CRASH_TEST";

    private readonly AppEnvironment env;
    private readonly ILoggerFactory loggerFactory;
    private readonly FileLoggerProvider fileLog;
    private readonly CrashReporter crashReporter;
    private readonly List<IDisposable> signals = new();
    private EngineHost? engine;
    private RaylibBackend? window;
    private ScriptedInput? scriptedInput;
    private EmbeddedServer? server;
    private Import.MusicImporter? musicImporter;
    private volatile bool stopRequested;

    private AppHost(LoadedSettings settings, string dataFolder, AppEnvironment env)
    {
        Settings = settings;
        DataFolderPath = dataFolder;
        this.env = env;
        var logsFolder = Path.Combine(dataFolder, LogsFolderName);
        fileLog = new FileLoggerProvider(logsFolder, env.Clock);
        loggerFactory = LoggerFactory.Create(b => b
            .SetMinimumLevel(settings.App.LogLevel)
            .AddSimpleConsole(c =>
            {
                c.SingleLine = true;
                c.TimestampFormat = "HH:mm:ss ";
            })
            .AddProvider(fileLog));
        Log = loggerFactory.CreateLogger("App");
        crashReporter = new CrashReporter(logsFolder, env.Clock, Log, fileLog.Flush, env.Error);
        crashReporter.Install();
    }

    public LoadedSettings Settings { get; }
    public AppOptions Options => Settings.App;

    /// <summary>The game's settings in force: those read, with every empty server setting pointing at the embedded server.</summary>
    public GameSettings GameSettings { get; private set; } = new();

    /// <summary>
    /// The embedded server, or null when every service has a configured server or the run is offline.
    /// It starts in the background; whatever needs it awaits <see cref="EmbeddedServer.WhenReady"/>.
    /// </summary>
    public EmbeddedServer? Server => server;

    /// <summary>
    /// Any thread: what the boot screen awaits before its first request to the content server. With
    /// the embedded server, true once it listens, false when it failed or <paramref name="timeout"/>
    /// passed; without it, at once: true when a content server is configured, false offline.
    /// </summary>
    public Task<bool> WhenServersReady(TimeSpan timeout) =>
        server?.WhenReady(timeout) ?? Task.FromResult(!Options.Offline && GameSettings.Servers.Content.Length > 0);
    public string DataFolderPath { get; }
    public ILogger Log { get; }

    /// <summary>The engine, once <see cref="StartEngine"/> made it.</summary>
    public EngineHost Engine => engine ?? throw new InvalidOperationException("The engine is not started.");

    /// <summary>The log file of this run.</summary>
    public string LogFile => fileLog.FilePath;

    /// <summary>Runs zubrik with <paramref name="args"/>; returns the process exit code.</summary>
    public static int Run(string[] args, AppEnvironment env)
    {
        var commandLine = CommandLine.Parse(args);
        if (commandLine.Errors.Count > 0)
        {
            foreach (var e in commandLine.Errors) env.Error.WriteLine($"zubrik: {e}");
            env.Error.WriteLine("zubrik: see zubrik --help");
            return ExitCodes.BadInput;
        }
        if (commandLine.Help)
        {
            env.Out.Write(CommandLine.Usage());
            return ExitCodes.Ok;
        }

        // Beside the settings and the logs: the preference store's first open is mostly loading and compiling.
        _ = Task.Run(SqlitePreferenceStore.WarmUp);
        var settings = SettingsLoader.Load(commandLine, env.Variables, env.BaseDirectory);
        if (settings.Problems.Count > 0)
        {
            foreach (var p in settings.Problems) env.Error.WriteLine($"zubrik: {p}");
            return ExitCodes.BadInput;
        }

        if (NotAvailableYet(settings.App) is { } refusal)
        {
            env.Error.WriteLine($"zubrik: {refusal}");
            return ExitCodes.NotAvailable;
        }
        if (!settings.App.Headless && !settings.App.Profile && RaylibBackend.WhyNoWindow(env.Variable) is { } noWindow)
        {
            env.Error.WriteLine($"zubrik: {noWindow}; the game needs a display (or --headless)");
            return ExitCodes.Failure;
        }

        var dataFolder = Path.GetFullPath(DataFolder.Resolve(settings.App.DataDir, env.Platform, env.Variable, env.HomeFolder));
        // Before the data folder is prepared: printing the profile writes nothing, not even a log.
        if (settings.App.Profile) return ProfileCommand.Run(settings, dataFolder, env);
        if (DataFolder.Prepare(dataFolder) is { } problem)
        {
            env.Error.WriteLine($"zubrik: {problem}");
            return ExitCodes.Failure;
        }

        AppHost app;
        try
        {
            app = new AppHost(settings, dataFolder, env);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            env.Error.WriteLine($"zubrik: the log folder in {dataFolder} cannot be written: {e.Message}");
            return ExitCodes.Failure;
        }
        var code = app.RunGame();
        // Every preference write is durable when it returns, so a shutdown that hangs (seen once in a
        // while inside the native window or sound device teardown) may be cut short without loss.
        using var watchdog = new Timer(_ =>
        {
            env.Error.WriteLine("zubrik: shutting down took too long; exiting");
            Environment.Exit(code);
        }, null, ShutdownGraceMs, Timeout.Infinite);
        app.Dispose();
        return code;
    }

    /// <summary>How long closing the window, the sound device and the stores may take before the process just ends.</summary>
    internal const int ShutdownGraceMs = 15_000;

    /// <summary>The one-line refusal when an option asks for what this build cannot do yet, or null.</summary>
    internal static string? NotAvailableYet(AppOptions o)
    {
        if (o.Screenshot is not null && o.Headless) return "--screenshot needs the window (it draws nothing with --headless)";
        return null;
    }

    /// <summary>Starts the engine and runs frames until quit; a failure on the way is a crash file and a non-zero exit.</summary>
    private int RunGame()
    {
        try
        {
            // First, so a signal that comes while the engine starts still ends the run cleanly.
            ListenForStopSignals();
            StartEngine();
            return RunUntilQuit();
        }
        catch (Exception e)
        {
            crashReporter.Report(e, "fatal error");
            return ExitCodes.Failure;
        }
    }

    /// <summary>Installs the game's settings and builds the engine host with its backend, assets and preference store.</summary>
    internal void StartEngine()
    {
        // Painted while the server and the window start, so the loading panel's first frame only uploads them.
        var pictures = StartsAtBootScreen ? BootPictures.Start() : null;
        GameSettings = Settings.Game;
        var backend = CreateBackend();
        var preferences = StartBesideWindow();
        GameConfig.Configure(GameSettings);
        var assets = FindAssets(env.BaseDirectory);
        engine = new EngineHost(new EngineHostOptions
        {
            Backend = backend,
            AssetsFolder = assets,
            DataFolder = DataFolderPath,
            Preferences = preferences,
            Clock = env.Clock,
            LoggerFactory = loggerFactory,
        });
        GameConfig.Configure(engine, GameSettings);
        if (pictures is not null) engine.Services.Set(pictures);
        // The menu reaches the player's own music through this one service.
        musicImporter = new Import.MusicImporter(DataFolderPath, loggerFactory.CreateLogger("Import"));
        MusicImport.Current = musicImporter;
        engine.Time.TargetFrameRate = Options.Fps;
        // Every run in the window, whoever starts it, reads the sound device's reports on the machine's clock.
        if (window is not null) engine.Services.Set<IRealtimeSource>(new StopwatchRealtime());
        // Store pages open in the system's browser, except in headless runs.
        Zubrik.Services.PlatformBridge.Install(new Zubrik.Services.DesktopBridge(Options.Headless
            ? new Zubrik.Services.NoBrowser()
            : new Zubrik.Services.SystemBrowser(loggerFactory.CreateLogger("Browser"))));
        LogStart(assets);
    }

    /// <summary>
    /// Starts the embedded server and opens the preference store on a start-up thread while this
    /// thread opens the native window (the longest step of a start, spent mostly in the driver);
    /// returns the store once both are done. A failure on either side is thrown here.
    /// </summary>
    private IPreferenceStore StartBesideWindow()
    {
        IPreferenceStore? preferences = null;
        ExceptionDispatchInfo? failed = null;
        // The window's multisampling is fixed when it opens, so the stored quality is read first.
        using var storeOpen = new ManualResetEventSlim();
        var beside = new Thread(() =>
        {
            try
            {
                try
                {
                    // A preview fills panels with sample progress, which must never reach the player's profile.
                    preferences = Options.Preview is null ? OpenPreferences(DataFolderPath, loggerFactory.CreateLogger("Preferences")) : new MemoryPreferenceStore();
                }
                finally
                {
                    storeOpen.Set();
                }
                if (!Options.Offline)
                {
                    server = EmbeddedServer.Start(Settings.Game, DataFolderPath, Options.ContentSource ?? ShippedContent.Find(env.BaseDirectory), InstalledVersion,
                        loggerFactory, out var settings);
                    GameSettings = settings;
                }
            }
            catch (Exception e)
            {
                failed = ExceptionDispatchInfo.Capture(e);
            }
        }) { Name = "Start-up", IsBackground = true };
        beside.Start();
        try
        {
            if (window is not null)
            {
                storeOpen.Wait();
                window.OpenWindow(loggerFactory, WindowSmoothing.Multisamples(StartLevel(preferences)));
            }
        }
        finally
        {
            // The server and the store belong to this host whatever happened to the window.
            beside.Join();
        }
        failed?.Throw();
        return preferences!;
    }

    /// <summary>The quality this start draws at as far as it is known before the window (None: the renderer decides).</summary>
    private QualityLevel StartLevel(IPreferenceStore? preferences) =>
        WindowSmoothing.StartLevel(Options.Play is not null || Options.Bench ? Options.Quality : null,
            preferences is not null && preferences.HasKey(PrefKeys.PlayerQualityLevel) ? preferences.GetInt(PrefKeys.PlayerQualityLevel) : null);

    /// <summary>True when the run starts as a player starts it: the boot screen, then the first screen.</summary>
    private bool StartsAtBootScreen =>
        (!Options.Headless || Options.Script is not null) && Options.Preview is null && !Options.StartsRun && !Options.Bench;

    /// <summary>The version this build announces, as the version file names it (without build metadata).</summary>
    internal static string InstalledVersion
    {
        get
        {
            var text = CrashReporter.Version;
            var plus = text.IndexOf('+');
            return plus < 0 ? text : text[..plus];
        }
    }

    /// <summary>The headless backend with --headless, else the native window; a run from the command line can be steered by the bot.</summary>
    private IBackend CreateBackend()
    {
        var options = Options;
        IBackend backend = options.Headless
            ? new HeadlessBackend(options.Fps)
            : window = new RaylibBackend(new RaylibBackendOptions
            {
                WindowedSize = options.Windowed is { } w ? new System.Numerics.Vector2(w.Width, w.Height) : new System.Numerics.Vector2(540, 960),
                Fullscreen = options.Fullscreen,
                DefaultFont = ArtFonts.BoldPath,
                // The benchmark measures frames, not the display's refresh.
                VSync = !options.Bench,
                // ...and splits each frame by pass, so it waits for the GPU after each one.
                TimePassesOnGpu = options.Bench,
                // ...on one frame in four: the others keep the CPU and the GPU working side by side, as in play.
                GpuTimedFrameInterval = 4,
            });
        if (!options.StartsRun && !options.Bench && options.Script is null) return backend;
        return scriptedInput = new ScriptedInput(backend);
    }

    /// <summary>The preference store of the data folder (its file is prefs.db there).</summary>
    internal static IPreferenceStore OpenPreferences(string dataFolder, ILogger log) =>
        SqlitePreferenceStore.Open(Path.Combine(dataFolder, PreferencesFileName), log);

    /// <summary>
    /// The packaged resources: the repository's assets/ is copied beside the executable at build
    /// time, so a build, a published folder and an installed game all look in the same place.
    /// </summary>
    internal static string? FindAssets(string baseDirectory)
    {
        var folder = Path.Combine(baseDirectory, AssetsFolderName);
        return Directory.Exists(folder) ? Path.GetFullPath(folder) : null;
    }

    private void LogStart(string? assets)
    {
        Log.LogInformation("Zubrik {Version} starting on {Runtime} ({Os})", CrashReporter.Version,
            RuntimeInformation.FrameworkDescription, RuntimeInformation.OSDescription);
        Log.LogInformation("Settings {SettingsFile}; data folder {DataFolder}; log file {LogFile}",
            Options.SettingsFile, DataFolderPath, LogFile);
        if (assets is null)
            Log.LogWarning("No {Assets} folder beside the executable; packaged resources are unavailable", AssetsFolderName);
        else
            Log.LogInformation("Assets {AssetsFolder}", assets);
        if (engine?.Preferences is SqlitePreferenceStore prefs)
            Log.LogInformation("Preferences {Path}{Memory}", prefs.FilePath, prefs.IsPersistent ? "" : " (held in memory this run)");

        var servers = GameConfig.Settings.Servers;
        if (Options.Offline)
            Log.LogInformation("Offline: packaged content only");
        else if (server is not null)
            Log.LogInformation("Embedded server starting on {Address} for every service without a configured server; content server {ContentServer}",
                server.BaseAddress, servers.Content);
        else if (servers.Content.Length == 0)
            Log.LogWarning("No content source beside the executable and no content server configured; running with packaged content only");
        else
            Log.LogInformation("Content server {ContentServer}", servers.Content);

        Log.LogInformation("Mode: {Mode} at {Fps} frames per second{QuitAfter}",
            Options.Headless ? "headless" : "window", Options.Fps,
            Options.QuitAfterSeconds is { } q ? FormattableString.Invariant($", quitting after {q} s") : "");
    }

    /// <summary>How long the boot screen waits for the embedded server before it counts the version file as unavailable.</summary>
    private static readonly TimeSpan BootServerWait = TimeSpan.FromSeconds(10);


    private int RunUntilQuit()
    {
        var host = Engine;
        host.AddStageHandler(FrameStage.MainThreadQueue, () =>
        {
            if (stopRequested) host.Quit();
            // Unscaled, so a paused game still quits; a hair of tolerance for float frame steps.
            if (Options.QuitAfterSeconds is { } limit && host.Time.UnscaledTime >= limit - 1e-6) host.Quit();
        });

        RunCrashTest(env.Variable(CrashTestVariable));

        // As a player starts it, the first screen runs the start-up steps when it is made; every other way runs them here.
        var throughFirstScreen = StartsAtBootScreen;
        if (!throughFirstScreen) StartUp.Run(host);

        ListScrollBench? listBench = null;
        if (Options.Preview is { } panel)
        {
            if (PanelPreview.Build(host, panel) is not { } shown)
            {
                env.Error.WriteLine($"zubrik: --preview: {PanelPreview.WhyNot(host, panel)}");
                return ExitCodes.BadInput;
            }
            if (Options.Bench)
            {
                if ((listBench = ListScrollBench.Over(host, window, shown)) is null)
                {
                    env.Error.WriteLine($"zubrik: --bench --preview: {panel} shows no song list to scroll");
                    return ExitCodes.BadInput;
                }
                listBench.MeasureEmpty();
            }
        }

        ScriptRunner? script = null;
        if (Options.Script is { } scriptFile)
        {
            if (ReadScript(scriptFile, out var text) is not { } steps) return text is null ? ExitCodes.BadInput : ExitCodes.ScriptFailed;
            script = new ScriptRunner(host, scriptedInput!, window, text!, steps, NewScriptSession, Log);
        }

        SongData? imported = null;
        if (Options.Import is { } importFile && (imported = ImportCommand.Run(musicImporter!, importFile, env.Out, env.Error)) is null)
            return ExitCodes.BadInput;

        PlaySession? session = null;
        // Until the menu scenes exist, the game starts straight into the first song, as a first launch does.
        var firstSong = throughFirstScreen;
        if (Options.StartsRun || (Options.Bench && listBench is null))
        {
            session = script is null
                ? new PlaySession(host, Options, Log, window, scriptedInput) { Server = server, ProgressOut = Options.Headless ? env.Error : null, ImportedSong = imported }
                : NewScriptSession();
            if (session.Start() is { } problem)
            {
                env.Error.WriteLine($"zubrik: {problem}");
                return ExitCodes.BadInput;
            }
        }
        else if (firstSong)
        {
            // As a player starts it: the boot screen, the first screen (terms, start), then the game scene.
            LoginScene.Register(host);
            // The boot screen shows the download panel as its loading screen, before the first screen's start-up.
            PanelTemplates.Register(host.Resources);
            BootScene.Register(host, LoginScene.SceneName, () => WhenServersReady(BootServerWait));
            LogWhenFirstScreenReady(host);
            host.Scenes.LoadScene(BootScene.SceneName);
        }

        var firstFrame = true;
        while (!host.IsQuitting && !host.Backend.CloseRequested)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.RunFrame();
            var workMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (firstFrame)
            {
                firstFrame = false;
                LogFirstFrame();
            }
            if (script is not null) script.AfterFrame(workMs, GC.GetAllocatedBytesForCurrentThread() - allocated);
            else if (session is not null) session.AfterFrame(workMs, GC.GetAllocatedBytesForCurrentThread() - allocated);
            else listBench?.AfterFrame(workMs);
        }
        if (Options.Screenshot is { } shot && window is not null && session is not { ScreenshotTaken: true })
        {
            // The last frame is drawn once more, into the file.
            window.RequestScreenshot(shot);
            host.RunFrame();
            Log.LogInformation("Screenshot {Path}", shot);
        }
        if (script is not null) FinishScript(script);
        else if (session?.Failure is { } notBegun)
        {
            env.Error.WriteLine($"zubrik: {(Options.Import is null ? "--play" : "--import")}: {notBegun}");
            host.NotifyQuit();
            return ExitCodes.Failure;
        }
        else session?.Finish(env.Out);
        if (listBench is not null) env.Out.Write(listBench.Text());
        host.NotifyQuit();
        Log.LogInformation(FormattableString.Invariant(
            $"Zubrik stopped after {host.Time.FrameCount} frames and {host.Time.UnscaledTime:0.###} s"));
        if (script?.Failure is { } failure)
        {
            env.Error.WriteLine(failure);
            return ExitCodes.ScriptFailed;
        }
        return ExitCodes.Ok;
    }

    /// <summary>One line with the time from the process's launch to its first drawn frame, the figure start-up changes are judged by.</summary>
    private void LogFirstFrame()
    {
        var sinceLaunch = SinceLaunch();
        Log.LogInformation(FormattableString.Invariant(
            $"First frame drawn {sinceLaunch.TotalMilliseconds:0} ms after launch ({(server is null ? "no embedded server" : "embedded server " + server.State.ToString().ToLowerInvariant())})"));
    }

    /// <summary>One line when the first screen (title and terms) has replaced the boot screen, the other start-up figure.</summary>
    private void LogWhenFirstScreenReady(EngineHost host)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.Name != LoginScene.SceneName) return;
            host.Scenes.SceneLoaded -= OnLoaded;
            Log.LogInformation(FormattableString.Invariant($"First screen ready {SinceLaunch().TotalMilliseconds:0} ms after launch"));
        }
        host.Scenes.SceneLoaded += OnLoaded;
    }

    private static TimeSpan SinceLaunch()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.UtcNow - self.StartTime.ToUniversalTime();
    }

    /// <summary>The steps of the script file, or null after saying on standard error why it cannot be followed.</summary>
    private IReadOnlyList<ScriptStep>? ReadScript(string path, out string? text)
    {
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            env.Error.WriteLine($"zubrik: --script: {path} cannot be read: {e.Message}");
            text = null;
            return null;
        }
        var (steps, problem) = ScriptParser.Parse(text);
        if (problem is null) return steps;
        env.Error.WriteLine(problem.ToString());
        return null;
    }

    // A script's runs never quit the App by ending; their reports go into the script's one report.
    private PlaySession NewScriptSession() =>
        new(Engine, Options with { Report = null, Autoplay = null, Revive = null }, Log, window, null) { QuitWhenEnded = false };

    private void FinishScript(ScriptRunner script)
    {
        foreach (var run in script.Runs) run.LogFigures();
        if (Options.Report is not { } path) return;
        var profile = ProfileSnapshot.Take(Engine.Preferences, Zubrik.Data.DataManager.Instance.SongDataList, Zubrik.Features.TaskManager.Instance);
        PlaySession.WriteWhole(path, script.Report(profile).ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        Log.LogInformation("Report {Path}", path);
    }

    private void ListenForStopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    stopRequested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    private static void RunCrashTest(string? mode)
    {
        switch (mode)
        {
            case "thread":
                var thread = new Thread(() => throw new InvalidOperationException("Crash test on a worker thread"));
                thread.Start();
                thread.Join();
                break;
            case "task":
                LeaveFaultedTask();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                break;
            case "main":
                throw new InvalidOperationException("Crash test on the main thread");
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LeaveFaultedTask()
    {
        var task = Task.Run(() => throw new InvalidOperationException("Crash test in an unobserved task"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    public void Dispose()
    {
        if (ReferenceEquals(MusicImport.Current, musicImporter)) MusicImport.Current = null;
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        try
        {
            if (engine is not null)
            {
                engine.NotifyQuit();
                engine.Dispose();
            }
        }
        catch (Exception e)
        {
            crashReporter.Report(e, "error while shutting down");
        }
        finally
        {
            server?.Dispose();
            fileLog.Flush();
            crashReporter.Dispose();
            loggerFactory.Dispose();
            fileLog.Dispose();
        }
    }
}
