/*
 * Measures save traffic against a server started in this process on a temporary folder. Each
 * simulated player signs in through PlayerAsync before the shared clock starts, then loops over
 * one upload and one read until the time is up. A loop records its latencies in lists of its own,
 * so the loops need no lock. Once all of them have ended, the lists are merged and Report prints
 * the figures for each kind.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Zubrik.Server;

namespace Zubrik.Benchmarks;

/// <summary>
/// Saves and loads of many players at once on loopback: CONNECTIONS clients, each its own player and its own
/// connection, every one alternating a save upload and a save read for SECONDS; the p50, p99 and maximum of each
/// kind and the rates. Usage: dotnet run -c Release --project bench/Zubrik.Benchmarks -- --save-load [CONNECTIONS] [SECONDS]
/// </summary>
internal static class SaveLoadBenchmark
{
    public static void Run(int connections, int seconds) => RunAsync(connections, seconds).GetAwaiter().GetResult();

    private static async Task RunAsync(int connections, int seconds)
    {
        var root = Directory.CreateTempSubdirectory("zubrik-savebench-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "content"));
        try
        {
            // The server lives inside the try block, so it is disposed before the finally block
            // deletes the folder that holds its database.
            await using var server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = Path.Combine(root, "content"), DatabasePath = Path.Combine(root, "db", "server.db") });
            var players = await Task.WhenAll(Enumerable.Range(0, connections).Select(i => PlayerAsync(server, i)));
            var save = new string('s', 2000);
            var writes = new List<double>[connections];
            var reads = new List<double>[connections];
            var clock = Stopwatch.StartNew();
            var end = TimeSpan.FromSeconds(seconds);
            await Task.WhenAll(players.Select(async (p, i) =>
            {
                writes[i] = new List<double>();
                reads[i] = new List<double>();
                // The deadline is tested between rounds, so a round that has begun still finishes
                // both requests. That is why the rates are divided by the elapsed time read after
                // the last loop, not by the requested seconds.
                for (var n = 0; clock.Elapsed < end; n++)
                {
                    var t = Stopwatch.GetTimestamp();
                    // The appended round number makes each upload differ from the same player's
                    // previous one.
                    using (var form = new FormUrlEncodedContent([new("user_id", p.UserId), new("per_data", save + n)]))
                    using (var reply = await p.Http.PostAsync("userupdate", form))
                        reply.EnsureSuccessStatusCode();
                    writes[i].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    t = Stopwatch.GetTimestamp();
                    using (var reply = await p.Http.GetAsync("user/msg?user_id=" + p.UserId + "&aim_user_id=" + p.UserId))
                        reply.EnsureSuccessStatusCode();
                    reads[i].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            }));
            var elapsed = clock.Elapsed.TotalSeconds;
            Report("writes", writes.SelectMany(x => x).ToList(), elapsed);
            Report("reads", reads.SelectMany(x => x).ToList(), elapsed);
            foreach (var p in players) p.Http.Dispose();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Sorts the given list in place and needs at least one value: on an empty list the upper bound
    /// for Clamp is -1, which throws.
    /// </summary>
    private static void Report(string kind, List<double> ms, double seconds)
    {
        ms.Sort();
        // Nearest rank: with 150 values, q = 0.99 gives 148.5, rounded up to 149, so index 148 is
        // read.
        double At(double q) => ms[Math.Clamp((int)Math.Ceiling(q * ms.Count) - 1, 0, ms.Count - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: {ms.Count} in {seconds:0.0} s ({ms.Count / seconds:0}/s); p50 {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, max {ms[^1]:0.00} ms"));
    }

    /// <summary>
    /// Signs in under a fresh random secret, then sends the returned token with every later request
    /// of this client. The user id for saves comes from the second reply, not from the sign-in. The
    /// client is returned open, and the caller disposes it.
    /// </summary>
    private static async Task<(HttpClient Http, string UserId)> PlayerAsync(RunningServer server, int i)
    {
        // One client per player: its own connection, as each game is.
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server.BaseAddress };
        var secret = Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
        using var signIn = await http.PostAsync("social/signin", new FormUrlEncodedContent([new("name", "P" + i), new("device_secret", secret)]));
        var token = (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["access_token"]!;
        var social = (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["user_id"]!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var third = await http.PostAsync("third", new FormUrlEncodedContent([new("openid", social), new("user_name", "P" + i)]));
        var userId = (string)JsonNode.Parse(await third.Content.ReadAsStringAsync())!["data"]!["user"]!["user_id"]!;
        return (http, userId);
    }
}
