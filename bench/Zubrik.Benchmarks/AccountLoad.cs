/*
 * Measures throughput and latency over loopback and prints them as table rows. Run blocks on
 * RunAsync, which drives a constant endpoint first, then starts a server in a temporary folder for
 * each database, signs in one player per connection and times reads, then writes. Row warms up and
 * measures through Drive, whose workers each send their next request only after the last reply is
 * read. With soak minutes given, SoakAsync goes on loading the same SQLite server and players
 * while printing memory once a minute.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Zubrik.Server;

namespace Zubrik.Benchmarks;

/// <summary>
/// Load on the account API over loopback: save reads ("/user/msg") and writes ("/userupdate") at
/// a fixed number of concurrent connections, on SQLite and (with ZUBRIK_BENCH_POSTGRES) PostgreSQL,
/// beside a minimal Kestrel endpoint answering a constant in the same run. Optionally a soak that
/// samples the process's memory.
/// </summary>
public static class AccountLoad
{
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --account-load [SECONDS] [CONNECTIONS] [SOAK_MINUTES]
    public static void Run(int seconds, int connections, int soakMinutes) => RunAsync(seconds, connections, soakMinutes).GetAwaiter().GetResult();

    /// <summary>
    /// The connections value sets the workers, the client's connection limit and the number of
    /// players alike, so players[i] exists for each worker index i.
    /// </summary>
    private static async Task RunAsync(int seconds, int connections, int soakMinutes)
    {
        var duration = TimeSpan.FromSeconds(seconds);
        Console.WriteLine($"account API load: {connections} connections, {seconds} s per row, loopback, {Environment.ProcessorCount} cores");
        Console.WriteLine("| target | operation | requests/s | p50 ms | p99 ms | errors |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|");

        await using (var constant = await ConstantServer.StartAsync())
        {
            using var http = Client(connections);
            await Row("minimal Kestrel", "GET constant", http, connections, duration, _ => new HttpRequestMessage(HttpMethod.Get, constant.Address));
        }

        var postgres = Environment.GetEnvironmentVariable("ZUBRIK_BENCH_POSTGRES");
        // A null configure means default options for SQLite but a skipped row for PostgreSQL, so
        // the test below looks at the label as well.
        foreach (var (label, configure) in new (string, Action<ServerOptions>?)[]
                 {
                     ("SQLite", null),
                     ("PostgreSQL", string.IsNullOrWhiteSpace(postgres) ? null : o => o.PostgresConnectionString = postgres),
                 })
        {
            if (label == "PostgreSQL" && configure is null)
            {
                Console.WriteLine("| PostgreSQL | (skipped: ZUBRIK_BENCH_POSTGRES not set) | | | | |");
                continue;
            }
            var folder = Directory.CreateTempSubdirectory("zubrik-account-load-").FullName;
            var options = new ServerOptions { ContentRoot = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName, DatabasePath = Path.Combine(folder, "server.db") };
            configure?.Invoke(options);
            await using (var server = await ZubrikServer.StartAsync(options))
            {
                using var http = Client(connections);
                // Sign-in comes before the first timed row, so its cost stays out of the figures.
                var players = await PlayersAsync(http, server.BaseAddress, connections);
                var save = new string('s', 2048);
                await Row(label, "GET /user/msg", http, connections, duration, i => Authorized(HttpMethod.Get,
                    new Uri(server.BaseAddress, "user/msg?user_id=" + players[i].UserId + "&aim_user_id=" + players[i].UserId), players[i].Session));
                // HttpClient refuses to send the same request message twice, so the factory builds
                // a new one, body included, for each call.
                await Row(label, "POST /userupdate", http, connections, duration, i =>
                {
                    var request = Authorized(HttpMethod.Post, new Uri(server.BaseAddress, "userupdate"), players[i].Session);
                    request.Content = new FormUrlEncodedContent([new("user_id", players[i].UserId), new("per_data", save)]);
                    return request;
                });
                // Runs inside the server's scope, since it reuses the server, the client and the
                // signed-in players.
                if (soakMinutes > 0 && label == "SQLite")
                    await SoakAsync(http, server.BaseAddress, players, connections, TimeSpan.FromMinutes(soakMinutes));
            }
            // Comes after the server is disposed, as an open database file could block the delete.
            // An IOException only leaves a temporary folder behind and does not cost the remaining
            // rows.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static async Task Row(string target, string operation, HttpClient http, int connections, TimeSpan duration, Func<int, HttpRequestMessage> make)
    {
        // A short warm-up so the first row does not pay for JIT and connection set-up.
        await Drive(http, connections, TimeSpan.FromSeconds(1), make);
        // Requests under way at the deadline are finished and counted, so the rate divides by the
        // time really elapsed, not by duration: 10,400 requests in 5.2 s give 2000 a second.
        var (count, errors, latencies, elapsed) = await Drive(http, connections, duration, make);
        // Percentile picks by position and so needs ascending order.
        Array.Sort(latencies);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {target} | {operation} | {count / elapsed.TotalSeconds:F0} | {Percentile(latencies, 0.50):F2} | {Percentile(latencies, 0.99):F2} | {errors} |"));
    }

    /// <summary>
    /// Runs one loop per connection and merges their latencies; make receives the worker's index, 0
    /// to connections - 1. A failed status is counted in errors and still timed. An exception from
    /// SendAsync, such as a timeout, ends that worker and is rethrown by WhenAll once the others
    /// have stopped.
    /// </summary>
    private static async Task<(long Count, long Errors, double[] LatenciesMs, TimeSpan Elapsed)> Drive(HttpClient http, int connections, TimeSpan duration, Func<int, HttpRequestMessage> make)
    {
        var stop = Stopwatch.StartNew();
        // Each worker adds to a list of its own, so timing needs no lock; the lists are merged
        // only after WhenAll.
        var perWorker = new List<double>[connections];
        long errors = 0;
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async worker =>
        {
            var mine = perWorker[worker] = new List<double>(1 << 16);
            while (stop.Elapsed < duration)
            {
                // The clock starts before the request is built and is read after the body has
                // arrived, so a latency covers the whole exchange.
                var started = Stopwatch.GetTimestamp();
                using var request = make(worker);
                using var reply = await http.SendAsync(request);
                await reply.Content.ReadAsByteArrayAsync();
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!reply.IsSuccessStatusCode) Interlocked.Increment(ref errors);
            }
        }));
        var all = perWorker.SelectMany(l => l).ToArray();
        return (all.Length, errors, all, stop.Elapsed);
    }

    /// <summary>
    /// The memory figures are for this process, which holds both the client and the server, so
    /// growth in either shows up in them.
    /// </summary>
    private static async Task SoakAsync(HttpClient http, Uri server, (string Session, string UserId)[] players, int connections, TimeSpan length)
    {
        Console.WriteLine();
        Console.WriteLine($"soak: reads and writes alternating at {connections} connections for {length.TotalMinutes:F0} min (SQLite)");
        Console.WriteLine("| minute | managed heap MiB | working set MiB | requests so far |");
        Console.WriteLine("|---:|---:|---:|---:|");
        var save = new string('s', 2048);
        long total = 0;
        var stop = Stopwatch.StartNew();
        var load = Task.WhenAll(Enumerable.Range(0, connections).Select(async worker =>
        {
            var n = 0;
            while (stop.Elapsed < length)
            {
                // n++ raises n before the address is chosen, so the two tests agree: at n = 0 the
                // method is GET and n becomes 1, which picks user/msg; then n = 1 gives POST, n
                // becomes 2 and userupdate is picked.
                using var request = Authorized(n++ % 2 == 0 ? HttpMethod.Get : HttpMethod.Post,
                    new Uri(server, n % 2 == 1 ? "user/msg?user_id=" + players[worker].UserId + "&aim_user_id=" + players[worker].UserId : "userupdate"), players[worker].Session);
                if (request.Method == HttpMethod.Post)
                    request.Content = new FormUrlEncodedContent([new("user_id", players[worker].UserId), new("per_data", save)]);
                using var reply = await http.SendAsync(request);
                await reply.Content.ReadAsByteArrayAsync();
                Interlocked.Increment(ref total);
            }
        }));
        for (var minute = 1; minute <= (int)length.TotalMinutes; minute++)
        {
            // The wait is counted from the start of the soak, so rows do not drift: 61.5 s in, the
            // wait for minute 2 is 58.5 s. WhenAny also returns once the load has ended, by time
            // or by a fault.
            await Task.WhenAny(load, Task.Delay(TimeSpan.FromMinutes(minute) - stop.Elapsed));
            using var self = Process.GetCurrentProcess();
            // GetTotalMemory(false) forces no collection, so the heap figure includes garbage not
            // yet collected.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {minute} | {GC.GetTotalMemory(false) / 1048576.0:F1} | {self.WorkingSet64 / 1048576.0:F1} | {Interlocked.Read(ref total)} |"));
        }
        // Rethrows what a worker threw, which WhenAny above does not.
        await load;
    }

    /// <summary>
    /// Signs players in one after another. The first reply's access_token authorises the call to
    /// third, whose reply holds the session token and user id that the load uses. A reply without
    /// these fields throws and ends the run.
    /// </summary>
    private static async Task<(string Session, string UserId)[]> PlayersAsync(HttpClient http, Uri server, int count)
    {
        var players = new (string, string)[count];
        for (var i = 0; i < count; i++)
        {
            using var signIn = await http.PostAsync(new Uri(server, "social/signin"), new FormUrlEncodedContent(
                [new("device_secret", Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N")), new("name", "P" + i.ToString(CultureInfo.InvariantCulture))]));
            var token = (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["access_token"]!;
            using var third = Authorized(HttpMethod.Post, new Uri(server, "third"), token);
            third.Content = new FormUrlEncodedContent([new("user_name", "P" + i.ToString(CultureInfo.InvariantCulture))]);
            using var reply = await http.SendAsync(third);
            var user = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["data"]!["user"]!;
            players[i] = ((string)user["session_token"]!, (string)user["user_id"]!);
        }
        return players;
    }

    private static HttpRequestMessage Authorized(HttpMethod method, Uri address, string token)
    {
        var request = new HttpRequestMessage(method, address);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>
    /// The pool limit equals the worker count, so workers do not queue for a connection. A request
    /// that takes over 30 s throws instead of hanging the run.
    /// </summary>
    private static HttpClient Client(int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(10) }) { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Takes the element at p times the length, rounded down: 200 samples and p = 0.50 give index
    /// 100. Min keeps p = 1 inside the array, and an empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>The yardstick: Kestrel on loopback answering a constant, with nothing behind it.</summary>
    private sealed class ConstantServer(WebApplication app, Uri address) : IAsyncDisposable
    {
        public Uri Address => address;

        public static async Task<ConstantServer> StartAsync()
        {
            // The empty builder brings no server, logging or routing, so what the endpoint needs
            // is added by hand.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
            builder.WebHost.UseKestrel(k => k.AddServerHeader = false);
            // Port 0 lets the system pick a free port, so the real address can be read only after
            // StartAsync.
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Services.AddRouting();
            var app = builder.Build();
            app.UseRouting();
            app.MapGet("/", () => Results.Text("ok"));
            await app.StartAsync();
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new ConstantServer(app, new Uri(bound.TrimEnd('/') + "/"));
        }

        public ValueTask DisposeAsync() => app.DisposeAsync();
    }
}
