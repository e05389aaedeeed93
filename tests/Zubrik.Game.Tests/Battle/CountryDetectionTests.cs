/*
 * Tests country detection in two layers: the parsers for the two services' answers, and the whole
 * exchange against a local HTTP server. In the full run the manager asks the echo for an address,
 * puts it in the geolocation path and saves the code it gets back. `FakeIpServices` answers both
 * requests from one background loop and breaks a single step according to `Fault`. The host must
 * keep stepping while the test waits, since the outcome is watched from its frames.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Testing;

namespace Zubrik.Game.Tests.Battle;

/// <summary>The player's country through the IP echo and the geolocation, against a real loopback server that answers as each row says.</summary>
public sealed class CountryDetectionTests
{
    /// <summary>
    /// Surrounding white space is trimmed and both IPv4 and IPv6 pass. "1" and "1.2" need their own
    /// rows because .NET's address parser accepts such short forms. Slashes and the zone suffix in
    /// "fe80::1%eth0" are refused, as the text becomes part of a URL path.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.9", "203.0.113.9")]
    [InlineData(" 198.51.100.4\n", "198.51.100.4")]
    [InlineData("2001:db8::1", "2001:db8::1")]
    [InlineData("1", null)]
    [InlineData("1.2", null)]
    [InlineData("1.2.3.4/../../x", null)]
    [InlineData("fe80::1%eth0", null)]
    [InlineData("<html>oops</html>", null)]
    [InlineData("999.1.1.1", null)]
    [InlineData("", null)]
    public void Only_one_plain_address_from_the_echo_reaches_the_geolocation_path(string answer, string? expected) =>
        Assert.Equal(expected, BattleManager.ParseEchoedAddress(Encoding.UTF8.GetBytes(answer)));

    /// <summary>
    /// The code must be a string of exactly two letters and is returned in upper case, so "de"
    /// becomes "DE". Wrong types, a missing field, an array root and text that is not JSON give
    /// null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"ip":"1.2.3.4","country_code":"JP"}""", "JP")]
    [InlineData("""{"country_code":"de"}""", "DE")]
    [InlineData("""{"country_code":"USA"}""", null)]
    [InlineData("""{"country_code":"../"}""", null)]
    [InlineData("""{"country_code":7}""", null)]
    [InlineData("""{"error":true,"reason":"Invalid IP Address"}""", null)]
    [InlineData("""["JP"]""", null)]
    [InlineData("not json", null)]
    public void Only_a_two_letter_country_code_is_taken_from_the_geolocation(string answer, string? expected) =>
        Assert.Equal(expected, BattleManager.ParseCountryCode(Encoding.UTF8.GetBytes(answer)));

    /// <summary>
    /// One broken step per value. `UnknownCode` is a well-formed answer whose code the country
    /// table lacks, so it counts as `Found` and is saved, but selects no flag.
    /// </summary>
    public enum Fault { None, EchoDown, EchoGarbage, GeoGarbage, GeoSlow, UnknownCode }

    [Theory]
    [InlineData(Fault.None, CountryDetectionOutcome.Found, "GB", 2)]
    [InlineData(Fault.UnknownCode, CountryDetectionOutcome.Found, "ZZ", 0)]
    [InlineData(Fault.EchoDown, CountryDetectionOutcome.Failed, "", 0)]
    [InlineData(Fault.EchoGarbage, CountryDetectionOutcome.Garbage, "", 0)]
    [InlineData(Fault.GeoGarbage, CountryDetectionOutcome.Garbage, "", 0)]
    [InlineData(Fault.GeoSlow, CountryDetectionOutcome.Failed, "", 0)]
    public void Detection_saves_a_country_only_from_a_sound_answer_and_gives_up_quickly_otherwise(Fault fault, CountryDetectionOutcome outcome, string saved, int flagId)
    {
        // Declared before the world so that it is disposed after it and stays up for as long as
        // the host may be asking.
        using var server = new FakeIpServices(fault);
        using var world = new BattleHost(new ServerSettings { IpEcho = server.Base + "ip", Geo = server.Base.TrimEnd('/') });
        var started = DateTime.UtcNow;
        // Answers arrive in real time, so this steps frames against the wall clock for up to 15
        // seconds and prints the log if no outcome appears.
        Assert.True(world.Host.StepUntilWallClock(() => world.Manager.DetectionOutcome is not null, 15), string.Join("\n", world.Log.Entries.Select(e => e.Message)));
        // Bounds the real time spent: the detection's own timeout plus 4 seconds of slack.
        // `GeoSlow` holds its answer for 30 seconds, so only a working timeout can meet this.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(BattleManager.CountryTimeoutSeconds + 4));
        Assert.Equal(outcome, world.Manager.DetectionOutcome);
        Assert.Equal(saved, world.Host.Preferences.GetString(PrefKeys.MyCountryCode));
        // The country is set at once (an unknown code leaves it cleared); its flag was drawn at start-up, so it shows from the next start.
        Assert.Equal(flagId, world.Manager.UserList[0].countryData.id);
        Assert.Null(world.Manager.UserList[0].countrySp);
        if (fault == Fault.None) Assert.Equal("/198.51.100.7/json/", server.GeoPath);
    }

    [Fact]
    public void Turned_off_the_detection_asks_nobody()
    {
        using var server = new FakeIpServices(Fault.None);
        using var world = new BattleHost(new ServerSettings { IpEcho = server.Base + "ip", Geo = server.Base, DetectCountry = "false" });
        // The outcome is already set after the constructor's single frame; the 30 further frames
        // give a stray request time to show up in the count.
        Assert.Equal(CountryDetectionOutcome.Off, world.Manager.DetectionOutcome);
        world.Host.Step(30);
        Assert.Equal(0, server.Requests);
    }

    /// <summary>A loopback HTTP server playing the IP echo ("/ip") and the geolocation ("/{address}/json/"), with one fault.</summary>
    private sealed class FakeIpServices : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly Fault fault;
        private readonly CancellationTokenSource stop = new();
        private readonly Task loop;
        private int requests;

        public FakeIpServices(Fault fault)
        {
            this.fault = fault;
            // `HttpListener` needs an explicit port, so a socket bound to port 0 lets the system
            // choose a free one, which is released and then reused.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Base = $"http://127.0.0.1:{port}/";
            // `Base` is already set but nothing listens there, so requests cannot connect. The
            // completed task lets `Dispose` wait on `loop` as usual.
            if (fault == Fault.EchoDown) { loop = Task.CompletedTask; return; }
            listener.Prefixes.Add(Base);
            listener.Start();
            loop = Task.Run(Serve);
        }

        public string Base { get; }
        /// <summary>
        /// The server loop increments the counter on another thread, hence the volatile read here
        /// and the interlocked write there.
        /// </summary>
        public int Requests => Volatile.Read(ref requests);
        public string? GeoPath { get; private set; }

        private async Task Serve()
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext c;
                // Closing the listener makes this pending wait throw, which is how the loop
                // normally ends.
                try { c = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                Interlocked.Increment(ref requests);
                var path = c.Request.Url!.AbsolutePath;
                string body;
                if (path == "/ip") body = fault == Fault.EchoGarbage ? "<html>busy</html>" : "198.51.100.7";
                else
                {
                    GeoPath = path;
                    if (fault == Fault.GeoSlow)
                    {
                        // Holds the request unanswered until the delay ends or `Dispose` cancels
                        // it. Requests are served one at a time, so no other is answered
                        // meanwhile.
                        try { await Task.Delay(TimeSpan.FromSeconds(30), stop.Token); } catch (OperationCanceledException) { }
                        continue;
                    }
                    body = fault switch
                    {
                        Fault.GeoGarbage => "{\"country_code\":",
                        Fault.UnknownCode => "{\"country_code\":\"ZZ\"}",
                        _ => "{\"ip\":\"198.51.100.7\",\"country_code\":\"GB\"}",
                    };
                }
                var bytes = Encoding.UTF8.GetBytes(body);
                // The client may have given up and closed the connection; that must not end the
                // loop.
                try
                {
                    await c.Response.OutputStream.WriteAsync(bytes);
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
            }
        }

        public void Dispose()
        {
            // Cancelling frees a `GeoSlow` delay and closing the listener frees a pending wait, so
            // both must come before waiting for the loop. With `EchoDown` the listener never
            // started and is skipped.
            stop.Cancel();
            if (listener.IsListening) listener.Close();
            try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}
