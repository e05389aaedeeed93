using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Zubrik.Game.Tests.Download;

/// <summary>How <see cref="FaultServer"/> misbehaves.</summary>
public enum Fault
{
    /// <summary>An honest server whose first answer is cut after a number of body bytes.</summary>
    CutOnce,
    /// <summary>Every answer announces its whole length and ends a number of bytes after where it started.</summary>
    CutEveryTime,
    /// <summary>Ranges are ignored: every answer is the whole file with 200; the first is cut.</summary>
    IgnoresRange,
    /// <summary>After a cut, a range is answered with 206 from the wrong offset (with the bytes of that offset).</summary>
    WrongStart,
    /// <summary>After a cut the file and its ETag change; If-Range is honoured, so the new file comes whole.</summary>
    ChangesFile,
    /// <summary>After a cut the file and its ETag change, and If-Range is ignored: 206 of the new file.</summary>
    ChangesFileIgnoringIfRange,
    /// <summary>After a cut, every range is answered 416.</summary>
    Answers416,
    /// <summary>No ETag and no Last-Modified; the first answer is cut.</summary>
    NoValidator,
    /// <summary>The body arrives a few hundred bytes at a time with pauses.</summary>
    Trickles,
    /// <summary>Every request is answered 503.</summary>
    Answers503,
    /// <summary>An honest server with a weak ETag, which If-Range may not use; the first answer is cut.</summary>
    WeakETag,
    /// <summary>Whole answers without a length (chunked); the first is cut.</summary>
    NoLength,
    /// <summary>Whole answers without a length, holding more bytes than the caller expects.</summary>
    NoLengthAndLonger,
}

/// <summary>
/// A loopback Kestrel server with one file, "/file.bin", served with the given <see cref="Fault"/>.
/// Real HTTP on a free port, so the downloader meets the bytes a broken server would send.
/// </summary>
internal sealed class FaultServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly Fault fault;
    private readonly int cutAfter;
    private byte[] body;
    private const string LastModified = "Wed, 01 Jan 2025 00:00:00 GMT";
    private string etag = "\"v1\"";
    private int requests;

    private FaultServer(WebApplication app, Fault fault, byte[] first, byte[] second, int cutAfter)
    {
        this.app = app;
        this.fault = fault;
        this.cutAfter = cutAfter;
        body = first;
        Second = second;
    }

    public string Url { get; private set; } = "";

    /// <summary>The file the server ends up with (the changed one for the changing faults).</summary>
    public byte[] Final => fault is Fault.ChangesFile or Fault.ChangesFileIgnoringIfRange ? Second : body;

    private byte[] Second { get; }

    public List<string> Log { get; } = new();

    public static async Task<FaultServer> StartAsync(Fault fault, byte[] first, byte[] second, int cutAfter)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrel();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new FaultServer(app, fault, first, second, cutAfter);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Url = address.TrimEnd('/') + "/file.bin";
        return server;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var n = Interlocked.Increment(ref requests);
        var range = context.Request.Headers.Range.ToString();
        var ifRange = context.Request.Headers.IfRange.ToString();
        lock (Log) Log.Add($"{n} range={range} if-range={ifRange}");
        var response = context.Response;

        if (fault == Fault.Answers503)
        {
            response.StatusCode = 503;
            return;
        }
        if (n == 2 && fault is Fault.ChangesFile or Fault.ChangesFileIgnoringIfRange)
        {
            body = Second;
            etag = "\"v2\"";
        }
        if (fault != Fault.NoValidator)
        {
            response.Headers.ETag = fault == Fault.WeakETag ? "W/" + etag : etag;
            response.Headers.LastModified = LastModified;
        }

        var served = fault == Fault.NoLengthAndLonger ? [.. body, .. new byte[1000]] : body;
        long from = 0;
        if (range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
            from = long.Parse(range["bytes=".Length..^1], CultureInfo.InvariantCulture);
        var honourIfRange = fault != Fault.ChangesFileIgnoringIfRange;
        var useRange = from > 0 && fault is not (Fault.IgnoresRange or Fault.NoLength or Fault.NoLengthAndLonger) && (!honourIfRange || ifRange.Length == 0 || ifRange == etag || ifRange == LastModified);

        if (useRange && fault == Fault.Answers416)
        {
            response.StatusCode = 416;
            response.Headers.ContentRange = "bytes */" + body.Length.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (useRange && from >= body.Length)
        {
            response.StatusCode = 416;
            return;
        }
        var start = useRange ? from : 0;
        if (useRange && fault == Fault.WrongStart) start = Math.Max(0, from - 1000);
        if (useRange)
        {
            response.StatusCode = 206;
            response.Headers.ContentRange = $"bytes {start}-{body.Length - 1}/{body.Length}";
        }
        if (fault is not (Fault.NoLength or Fault.NoLengthAndLonger)) response.ContentLength = served.Length - start;

        var cut = fault switch
        {
            Fault.CutEveryTime => cutAfter,
            Fault.Trickles or Fault.Answers503 => int.MaxValue,
            _ => n == 1 ? cutAfter : int.MaxValue,
        };
        var end = (int)Math.Min(served.Length, start + (long)cut);
        var step = fault == Fault.Trickles ? 700 : 16384;
        for (var at = (int)start; at < end; at += step)
        {
            await response.Body.WriteAsync(served.AsMemory(at, Math.Min(step, end - at)));
            if (fault == Fault.Trickles)
            {
                await response.Body.FlushAsync();
                await Task.Delay(2);
            }
        }
        // Returning short lets Kestrel end the connection itself; the others are reset mid-body.
        if (end < served.Length && fault != Fault.CutEveryTime)
        {
            await response.Body.FlushAsync();
            // Time for the client to read what was sent: a reset can discard unread bytes.
            await Task.Delay(100);
            context.Abort();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
