using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Zubrik.Server;
using Zubrik.Server.Geo;

namespace Zubrik.ServerHost;

/// <summary>
/// zubrik-server --content DIR (--db FILE | env ZUBRIK_SERVER_POSTGRES) [--urls URL] [--default-country CC]
/// [--geo-ranges FILE] [--analytics FILE] [--public-url URL]
/// </summary>
internal static class Program
{
    private const string PostgresVariable = "ZUBRIK_SERVER_POSTGRES";

    private static async Task<int> Main(string[] args)
    {
        using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        var log = loggerFactory.CreateLogger("zubrik-server");
        ServerOptions options;
        try
        {
            options = Parse(args);
        }
        catch (FormatException e)
        {
            log.LogError("{Message}", e.Message);
            log.LogError("usage: zubrik-server --content DIR --db FILE [--urls http://127.0.0.1:PORT] [--default-country CC] " +
                         "[--geo-ranges FILE] [--analytics FILE] [--public-url URL]; {Variable} selects PostgreSQL", PostgresVariable);
            return 2;
        }
        options.LoggerFactory = loggerFactory;

        using var stop = new CancellationTokenSource();
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        try
        {
            await using var server = await ZubrikServer.StartAsync(options, stop.Token);
            log.LogInformation("Serving {Address}; account {Account}; sign-in {Social}", server.BaseAddress, server.AccountAddress, server.SocialAddress);
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
            log.LogInformation("Stopping");
            return 0;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            log.LogError("{Message}", e.Message);
            return 1;
        }
    }

    private static ServerOptions Parse(string[] args)
    {
        var options = new ServerOptions { PostgresConnectionString = Environment.GetEnvironmentVariable(PostgresVariable) };
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--content": options.ContentRoot = Value(); break;
                case "--db": options.DatabasePath = Value(); break;
                case "--urls": options.Urls = Value(); break;
                case "--default-country": options.DefaultCountry = Value(); break;
                case "--analytics": options.AnalyticsPath = Value(); break;
                case "--public-url": options.PublicBaseAddress = new Uri(Value()); break;
                case "--geo-ranges":
                    foreach (var line in File.ReadAllLines(Value()))
                    {
                        if (line.Trim().Length > 0 && !line.TrimStart().StartsWith('#'))
                            options.GeoRanges.Add(GeoRange.Parse(line));
                    }
                    break;
                default: throw new FormatException("Unknown option " + args[i]);
            }
        }
        if (options.ContentRoot.Length == 0)
            throw new FormatException("--content is required");
        if (string.IsNullOrEmpty(options.DatabasePath) && string.IsNullOrEmpty(options.PostgresConnectionString))
            throw new FormatException("--db is required unless " + PostgresVariable + " is set");
        return options;
    }
}
