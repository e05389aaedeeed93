/*
 * Runs a sign-in, an account link, a save and a profile request with every log line captured, then
 * searches the lines for values that must stay out. Capture hands out loggers that write into one
 * shared queue, which the test reads after the requests.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zubrik.Server.Tests;

public sealed class LoggingTests
{
    [Fact]
    public async Task Tokens_secrets_and_saves_never_reach_the_log()
    {
        // Requests are handled on other threads, so the queue must accept lines from several at
        // once.
        var lines = new ConcurrentQueue<string>();
        // The factory's default minimum is Information; Trace lets the finer messages through to
        // be searched too.
        using var factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(new Capture(lines)));
        await using var server = await TestServer.StartAsync(configure: o => o.LoggerFactory = factory);
        var secret = TestServer.NewSecret();

        var (token, socialId) = await server.SignInAsync("Ann", secret);
        using var third = await server.SendAsync(HttpMethod.Post, "third", token, TestServer.Form(("openid", socialId), ("user_name", "Ann")));
        var userId = (string)(await TestServer.JsonAsync(third))["data"]!["user"]!["user_id"]!;
        using var update = await server.SendAsync(HttpMethod.Post, "userupdate", token, TestServer.Form(("user_id", userId), ("per_data", "PRIVATE-SAVE")));
        using var me = await server.SendAsync(HttpMethod.Get, "social/me?fields=id,name", token);

        // Proves that the capture is connected; on an empty queue the checks below would pass
        // without testing anything.
        Assert.Contains(lines, l => l.Contains("listening on", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal) || l.Contains(secret, StringComparison.Ordinal)
                                          || l.Contains("PRIVATE-SAVE", StringComparison.Ordinal));
        // Depends on the line layout built in Log: category first, then the level and a colon, as
        // in "Microsoft.X Information: text".
        Assert.DoesNotContain(lines, l => l.StartsWith("Microsoft.", StringComparison.Ordinal) && l.Contains("Information:", StringComparison.Ordinal));
    }

    internal sealed class Capture(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

        /// <summary>
        /// Nothing to release, since the queue belongs to the test.
        /// </summary>
        public void Dispose()
        {
        }

        private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception text is appended so that a value leaked through an exception is found
            /// too; a null exception adds nothing.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue(category + " " + logLevel + ": " + formatter(state, exception) + " " + exception);
        }
    }
}
