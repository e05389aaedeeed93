using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Core;

/// <summary>A behaviour that does nothing; it owns subscriptions and routines in tests.</summary>
internal sealed class Owner : Behaviour
{
    public static Owner Make(string name = "owner") => new Node(name).AddComponent<Owner>();
}

/// <summary>Keeps every log entry written through it, from any thread.</summary>
internal sealed class CapturedLog : ILoggerFactory, ILoggerProvider
{
    public readonly ConcurrentQueue<(LogLevel Level, string Category, string Message, Exception? Error)> Entries = new();

    public IEnumerable<(LogLevel Level, string Category, string Message, Exception? Error)> AtLeast(LogLevel level) =>
        Entries.Where(e => e.Level >= level);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Entries.Enqueue((logLevel, category, formatter(state, exception), exception));
    }
}

internal static class Hosts
{
    /// <summary>A headless host with a scene "Next" to load, so the current scene can be unloaded.</summary>
    public static EngineHost Make(CapturedLog? log = null, int framesPerSecond = 60)
    {
        var host = new TestHostBuilder().FrameRate(framesPerSecond).Logger(log).Build();
        host.Scenes.Register("Next", _ => { });
        return host;
    }
}
