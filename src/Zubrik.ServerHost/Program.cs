using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Zubrik.Server;

namespace Zubrik.ServerHost;

/// <summary>
/// zubrik-server --content DIR (--db FILE | env ZUBRIK_SERVER_POSTGRES) [--urls URL] [--default-country CC]
/// [--geo-ranges FILE] [--analytics FILE] [--public-url URL]; --help prints the usage.
/// Exit codes: 0 stopped by a signal (or --help), 2 a bad argument or a start-up that failed.
/// </summary>
internal static class Program
{
    internal const string PostgresVariable = "ZUBRIK_SERVER_POSTGRES";

    internal const string Usage =
        "usage: zubrik-server --content DIR --db FILE [--urls http://127.0.0.1:PORT] [--default-country CC] " +
        "[--geo-ranges FILE] [--analytics FILE] [--public-url URL]; " + PostgresVariable + " selects PostgreSQL instead of --db";

    private static async Task<int> Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.Out.Write(Usage + "\n");
            return 0;
        }
        using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        var log = loggerFactory.CreateLogger("zubrik-server");
        ServerOptions options;
        try
        {
            options = HostArguments.Parse(args, Environment.GetEnvironmentVariable(PostgresVariable));
        }
        catch (FormatException e)
        {
            log.LogError("{Message}", e.Message);
            log.LogError("{Usage}", Usage);
            return 2;
        }
        options.LoggerFactory = loggerFactory;

        using var stop = new CancellationTokenSource();
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        RunningServer server;
        try
        {
            server = await ZubrikServer.StartAsync(options, stop.Token);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return 0;
        }
        catch (Exception e)
        {
            // Whatever stops the start (a database that will not open, an address that cannot be bound): one line, no trace.
            log.LogError("Could not start: {Reason}", HostArguments.Redact(HostArguments.Describe(e), options.PostgresConnectionString));
            return 2;
        }
        await using (server)
        {
            log.LogInformation("Serving {Address}; account {Account}; sign-in {Social}", server.BaseAddress, server.AccountAddress, server.SocialAddress);
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
            log.LogInformation("Stopping");
        }
        return 0;
    }
}
