using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// The native window: paces frames, reads mouse, touch and keys, draws the 3D pass and the UI
/// canvas, decodes pictures, fonts and audio for the host's resource store and plays sound.
/// F11 toggles borderless fullscreen; the window can be resized, minimised and restored at will.
/// Whatever the window's shape, the game sees a portrait screen: the centred <see cref="Viewport"/>,
/// with bars around it, and pointers in its coordinates.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibBackendOptions options;
    private readonly Stopwatch frameClock = new();
    private readonly RaylibInput input = new();
    private RaylibTextures? textures;
    private RaylibFonts? fonts;
    private RaylibAudio? audio;
    private Raylib3DPass? scene3D;
    private RaylibUiPass? uiPass;
    private EngineHost? host;
    private ILogger log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private int appliedFrameRate = -1;
    private long drawnFrames, presentedFrames;
    private string? screenshotPath;
    private bool windowOpen;
    private bool sceneDrawn;
    private bool disposed;

    public RaylibBackend(RaylibBackendOptions? options = null) => this.options = options ?? new RaylibBackendOptions();

    public bool CloseRequested => windowOpen && WindowShouldClose();

    /// <summary>The game's screen: the size of the portrait viewport (zero while minimised).</summary>
    public Vector2 ScreenSize => Viewport.Size;

    /// <summary>The whole window's size in pixels, bars included (zero while minimised).</summary>
    public Vector2 WindowSize => windowOpen && !IsWindowMinimized() ? new Vector2(GetScreenWidth(), GetScreenHeight()) : Vector2.Zero;

    /// <summary>Where in the window the 3D pass and the UI draw and pointers are read.</summary>
    public Viewport Viewport => WindowSize is var w && w.X > 0 && w.Y > 0 ? Viewport.Fit((int)w.X, (int)w.Y, options.ContentAspect) : default;

    /// <summary>Milliseconds the last frame spent drawing the UI pass (CPU side, batch flushed; with the GPU's work when <see cref="PassesTimedOnGpu"/>).</summary>
    public double LastUiPassMs { get; private set; }

    /// <summary>Milliseconds the last frame spent drawing the 3D pass (as <see cref="LastUiPassMs"/> is measured).</summary>
    public double Last3DPassMs { get; private set; }

    /// <summary>Milliseconds the last frame spent on the post pass when it glowed (bright pass, blurs, composite); 0 without bloom.</summary>
    public double LastBloomPassMs { get; private set; }

    /// <summary>Milliseconds the last frame spent in the window's whole draw: clear, both passes and the present.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>Of <see cref="LastDrawMs"/>, the present (the swap, and input events polled with it).</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>Pixels the 3D pass drew the last frame at (below the viewport's at a reduced internal resolution).</summary>
    public (int Width, int Height) Last3DResolution { get; private set; }

    /// <summary>Pass times include the GPU's work: asked for, and glFinish was found.</summary>
    public bool PassesTimedOnGpu => options.TimePassesOnGpu && GpuFinish.Available;

    /// <summary>The last frame waited for the GPU around its passes (one in <see cref="RaylibBackendOptions.GpuTimedFrameInterval"/> when timed on the GPU).</summary>
    public bool LastFrameTimedOnGpu { get; private set; }

    /// <summary>Draw calls of the last UI pass.</summary>
    public int LastUiDrawCalls => uiPass?.LastDrawCalls ?? 0;

    /// <summary>Draw calls the last UI pass would have taken in list order, unbatched across textures.</summary>
    public int LastUiCallsInListOrder => uiPass?.LastCallsInListOrder ?? 0;

    /// <summary>Of <see cref="LastUiPassMs"/>, the milliseconds spent building the draw list.</summary>
    public double LastUiBuildMs => uiPass?.LastBuildMs ?? 0;

    /// <summary>Vertices and commands of the last UI draw list.</summary>
    public (int Vertices, int Commands) LastUiListSize => uiPass is null ? default : (uiPass.List.Vertices.Count, uiPass.List.Commands.Count);

    /// <summary>Draw calls of the last mesh pass.</summary>
    public int LastMeshDrawCalls => sceneDrawn ? scene3D!.LastDrawCalls : 0;

    /// <summary>The last frame's 3D scene resolution, its bloom targets' (zero without bloom) and its post-pass draws.</summary>
    public (int Width, int Height, int BloomWidth, int BloomHeight, int PostDraws) LastSceneResolution =>
        !sceneDrawn ? default : (scene3D!.LastInternalSize.Width, scene3D.LastInternalSize.Height, scene3D.LastBloomSize.Width, scene3D.LastBloomSize.Height, scene3D.LastPostDraws);

    /// <summary>GPU copies of textures alive now, and uploads and unloads so far.</summary>
    public (int Live, long Uploads, long Unloads) GpuTextures => textures is null ? default : (textures.Live, textures.Uploads, textures.Unloads);

    /// <summary>The audio device is open and audible.</summary>
    public bool HasSound => audio is { IsSilent: false };

    /// <summary>Why no native window can open here (no display, no X11 library), or null when one can.</summary>
    public static string? WhyNoWindow(Func<string, string?>? variable = null) => DisplayProbe.Problem(variable ?? Environment.GetEnvironmentVariable);

    /// <summary>The window was opened with 4× multisampling (fixed for the window's life).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the window now, before the engine host exists, so that other start-up work can run
    /// beside the native window's creation (the longest step of a start); on this thread only, once.
    /// <paramref name="multisample"/> overrides <see cref="RaylibBackendOptions.Multisample"/>.
    /// </summary>
    public void OpenWindow(ILoggerFactory loggerFactory, bool? multisample = null)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        if (windowOpen) return;
        // raylib crashes the process when no window can open; refuse while it is still an exception.
        if (DisplayProbe.Connect(Environment.GetEnvironmentVariable, out var heldDisplay) is { } noWindow)
            throw new InvalidOperationException($"The window cannot open: {noWindow}.");
        if (options.Audio) AlsaMessages.Quiet();
        log = loggerFactory.CreateLogger("Window");
        RaylibLog.Attach(loggerFactory.CreateLogger("raylib"));
        Multisampled = multisample ?? options.Multisample;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (Multisampled) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        using (heldDisplay) InitNativeWindow();
        SetWindowMinSize(160, 160);
        SetExitKey(KeyboardKey.Null); // Escape is the back key, not "quit"
        if (options.Fullscreen) ToggleFullscreen();
    }

    public void Initialize(EngineHost engine)
    {
        OpenWindow(engine.LoggerFactory);
        host = engine;

        var graphics = new GraphicsInfo(GlRenderer.Read());
        engine.Services.Set(graphics);
        log.LogInformation("GL renderer: {Renderer}{Software}", graphics.Renderer.Length > 0 ? graphics.Renderer : "unknown",
            graphics.IsSoftware ? " (software rasteriser: the 3D scene defaults to Low quality)" : "");
        log.LogInformation("Window {Smoothing}", Multisampled
            ? "multisampled 4x (the 3D scene draws straight into it at Mid)"
            : "without multisampling (feathered UI edges, filtered 3D scene; a stored Mid multisamples from the next start)");

        textures = new RaylibTextures();
        fonts = new RaylibFonts(log);
        audio = new RaylibAudio(options.Audio, engine.LoggerFactory.CreateLogger("Audio"));
        uiPass = new RaylibUiPass(fonts);

        engine.Services.GetOrCreate<ITextMeasurer>(() => fonts);
        engine.Services.GetOrCreate<ITextureFactory>(() => textures);
        engine.Services.GetOrCreate<IAudioDevice>(() => audio);
        engine.Resources.RegisterDecoder(HeadlessMedia.PictureExtensions, textures.Decode);
        engine.Resources.RegisterDecoder(HeadlessMedia.FontExtensions, fonts.Decode);
        engine.Resources.RegisterDecoder(HeadlessMedia.AudioExtensions, audio.Decode);
        engine.AddStageHandler(FrameStage.Input, audio.Update);
        if (options.DefaultFont is { } fontPath && engine.Resources.Load<Engine.Font>(fontPath)?.Native is FontFamily family) fonts.Fallback = family;
        frameClock.Start();
    }

    private void InitNativeWindow()
    {
        InitWindow((int)options.WindowedSize.X, (int)options.WindowedSize.Y, options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        windowOpen = true;
    }

    /// <summary>Toggles borderless fullscreen on the current monitor.</summary>
    public void ToggleFullscreen() => ToggleBorderlessWindowed();

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    public double WaitForNextFrame(FrameTime time)
    {
        if (time.TargetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = time.TargetFrameRate;
            // raylib's own pacing (in EndDrawing) sleeps to the target; 0 leaves it to VSync.
            SetTargetFPS(Math.Max(0, appliedFrameRate));
        }
        var elapsed = frameClock.Elapsed.TotalSeconds;
        frameClock.Restart();
        return elapsed;
    }

    public void PollInput(InputState state)
    {
        input.Poll(state, Viewport.Origin);
        if (state.WasKeyPressed(Key.F11)) ToggleFullscreen();
    }

    public void Draw(EngineHost engine)
    {
        var drawStart = Stopwatch.GetTimestamp();
        LastFrameTimedOnGpu = false;
        var viewport = Viewport;
        textures!.UnloadReleased();
        fonts!.BeginFrame();
        BeginDrawing();
        ClearBackground(options.LetterboxColor.ToRaylib());
        if (!viewport.IsEmpty)
        {
            var timeOnGpu = PassesTimedOnGpu && drawnFrames++ % Math.Max(1, options.GpuTimedFrameInterval) == 0;
            LastFrameTimedOnGpu = timeOnGpu;
            if (timeOnGpu) GpuFinish.Wait();
            // The UI is laid out first: a screen it hides whole (a menu) skips the 3D pass.
            var start = Stopwatch.GetTimestamp();
            uiPass!.Build(UiSystem.For(engine), viewport);
            var uiBuildMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Made when first needed: it compiles and warms up its shaders (tens of milliseconds on a
            // software renderer), which the loading screen's first frame must not wait for.
            if (scene3D is null && (presentedFrames > 0 || Raylib3DPass.HasCamera(engine))) scene3D = new Raylib3DPass();
            sceneDrawn = scene3D is not null && !uiPass.List.HidesScene;
            start = Stopwatch.GetTimestamp();
            if (sceneDrawn)
            {
                scene3D!.WaitForGpu = timeOnGpu ? GpuFinish.Wait : null;
                scene3D.Draw(engine, viewport);
            }
            Rlgl.DrawRenderBatchActive();
            if (timeOnGpu) GpuFinish.Wait();
            Last3DPassMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Last3DResolution = sceneDrawn && scene3D!.ActiveCamera is not null ? scene3D.LastInternalSize : default;
            LastBloomPassMs = sceneDrawn && scene3D!.LastBloomSize.Width > 0 ? scene3D.LastPostMs : 0;
            start = Stopwatch.GetTimestamp();
            uiPass.Draw();
            if (timeOnGpu) GpuFinish.Wait();
            LastUiPassMs = uiBuildMs + Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (screenshotPath is { } path)
            {
                screenshotPath = null;
                SaveScreen(path);
            }
        }
        var presentStart = Stopwatch.GetTimestamp();
        EndDrawing();
        presentedFrames++;
        LastPresentMs = Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
        LastDrawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
    }

    /// <summary>Clears the window and presents it with nothing drawn, unpaced: the window's own cost of a frame.</summary>
    public void PresentEmptyFrame()
    {
        if (!windowOpen) return;
        if (appliedFrameRate != 0)
        {
            appliedFrameRate = 0;
            SetTargetFPS(0);
        }
        BeginDrawing();
        ClearBackground(options.LetterboxColor.ToRaylib());
        EndDrawing();
    }

    private void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!ExportImage(image, path)) log.LogError("The screenshot could not be written to {Path}", path);
            else log.LogInformation("Screenshot saved to {Path}", path);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        scene3D?.Dispose();
        uiPass?.Dispose();
        fonts?.Dispose();
        textures?.Dispose();
        audio?.Dispose();
        if (windowOpen) CloseWindow();
        windowOpen = false;
        RaylibLog.Detach();
    }
}
