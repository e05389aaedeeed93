namespace Zubrik.Engine.Raylib;

/// <summary>Opens the window on a scene built in code, for looking at art and panels during development.</summary>
public static class RaylibDemo
{
    /// <summary>
    /// Runs until the window closes, or for <paramref name="quitAfterSeconds"/> of frames when given,
    /// saving a screenshot of the last frame to <paramref name="screenshotPath"/> when given.
    /// </summary>
    public static void Run(Action<EngineHost> build, string assetsFolder, RaylibBackendOptions? options = null,
        string? screenshotPath = null, double? quitAfterSeconds = null, ILoggerFactory? loggerFactory = null)
    {
        var backend = new RaylibBackend(options);
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = assetsFolder, LoggerFactory = loggerFactory });
        build(host);
        var shotTaken = false;
        while (!host.IsQuitting && !backend.CloseRequested)
        {
            if (quitAfterSeconds is { } limit && host.Time.UnscaledTime >= limit)
            {
                if (screenshotPath is not null && !shotTaken)
                {
                    backend.RequestScreenshot(screenshotPath);
                    shotTaken = true;
                    host.RunFrame();
                }
                break;
            }
            host.RunFrame();
        }
        host.NotifyQuit();
    }
}
