/*
 * Bursts of concurrent requests check that the server keeps its answers apart under load. Each
 * test starts a server of its own, prepares its inputs first, fires the requests together through
 * Task.WhenAll and asserts only once the replies are in. Task.WhenAll returns results in the order
 * of its inputs, which lets a reply be matched to its player by position.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Zubrik.Server.Tests;

/// <summary>Bounded bursts against 127.0.0.1 only: a few hundred requests, each with the client's time-out.</summary>
public sealed class LoopbackLoadTests
{
    [Fact]
    public async Task Many_resumed_downloads_at_once_all_reassemble_the_file()
    {
        // The cast keeps the low eight bits, so the bytes repeat every 256 positions and a range
        // shifted by a few bytes shows up as a difference.
        var audio = Enumerable.Range(0, 100000).Select(i => (byte)(i * 31 + 7)).ToArray();
        await using var server = await TestServer.StartAsync(folder => File.WriteAllBytes(Path.Combine(folder, "content", "song.mp3"), audio));
        // A fixed seed gives the same cuts on each run. A cut lies between 1 and Length - 1, so
        // neither half is empty.
        var random = new Random(7);
        var cuts = Enumerable.Range(0, 200).Select(_ => random.Next(1, audio.Length)).ToArray();

        var results = await Task.WhenAll(cuts.Select(async cut =>
        {
            var head = new HttpRequestMessage(HttpMethod.Get, "song.mp3");
            // Range ends are inclusive: a cut of 40000 asks for 0-39999 here and 40000 to the end
            // below, with no byte missing or doubled.
            head.Headers.Range = new RangeHeaderValue(0, cut - 1);
            var tail = new HttpRequestMessage(HttpMethod.Get, "song.mp3");
            tail.Headers.Range = new RangeHeaderValue(cut, null);
            using var first = await server.Http.SendAsync(head);
            using var second = await server.Http.SendAsync(tail);
            return (await first.Content.ReadAsByteArrayAsync()).Concat(await second.Content.ReadAsByteArrayAsync()).ToArray();
        }));

        Assert.All(results, bytes => Assert.Equal(audio, bytes));
    }

    [Fact]
    public async Task Simultaneous_uploads_of_many_players_are_all_stored()
    {
        await using var server = await TestServer.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => server.AccountAsync("P" + i)));

        var replies = await Task.WhenAll(players.Select((p, i) => server.SendAsync(HttpMethod.Post, "userupdate", p.Token,
            TestServer.Form(("user_id", p.UserId), ("per_data", "save-" + i)))));
        var stored = await Task.WhenAll(players.Select(async p =>
        {
            using var reply = await server.SendAsync(HttpMethod.Get, "user/msg?user_id=" + p.UserId + "&aim_user_id=" + p.UserId, p.Token);
            return (string)(await TestServer.JsonAsync(reply))["data"]!["per_data"]!;
        }));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(Enumerable.Range(0, 24).Select(i => "save-" + i), stored);
    }
}
