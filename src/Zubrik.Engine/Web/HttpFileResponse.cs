using System.Net;
using System.Net.Http.Headers;

namespace Zubrik.Engine;

/// <summary>An open answer of <see cref="HttpFileClient"/>; read it, then dispose it.</summary>
public sealed class HttpFileResponse : IDisposable
{
    private readonly HttpRequestMessage request;
    private readonly HttpResponseMessage response;
    private readonly CancellationTokenSource watchdog;
    private readonly CancellationTokenRegistration onTimeout;
    private readonly TimeSpan readTimeout;
    private Stream? stream;
    private volatile bool timedOut;
    private bool disposed;

    internal HttpFileResponse(HttpRequestMessage request, HttpResponseMessage response, CancellationTokenSource watchdog, TimeSpan readTimeout)
    {
        this.request = request;
        this.response = response;
        this.watchdog = watchdog;
        this.readTimeout = readTimeout;
        watchdog.CancelAfter(Timeout.InfiniteTimeSpan);
        // A read cannot be cancelled; closing the answer under it ends it.
        onTimeout = watchdog.Token.Register(() =>
        {
            timedOut = true;
            response.Dispose();
        });
        StatusCode = (int)response.StatusCode;
        ContentLength = response.Content.Headers.ContentLength;
        var range = response.Content.Headers.ContentRange;
        IsPartial = response.StatusCode == HttpStatusCode.PartialContent;
        RangeStart = IsPartial && range?.From is { } f ? f : 0;
        TotalLength = IsPartial ? range?.Length : ContentLength;
        Validator = ValidatorOf(response);
    }

    // Only a strong tag identifies the bytes exactly; a weak one may not be sent in If-Range.
    private static string? ValidatorOf(HttpResponseMessage response)
    {
        if (response.Headers.ETag is { IsWeak: false } tag) return tag.Tag;
        return response.Content.Headers.TryGetValues("Last-Modified", out var dates) ? dates.FirstOrDefault() : null;
    }

    public int StatusCode { get; }

    /// <summary>Bytes in this body (the range's length for a partial answer), when announced.</summary>
    public long? ContentLength { get; }

    /// <summary>True for a 206 answer to a range request.</summary>
    public bool IsPartial { get; }

    /// <summary>The offset of the first body byte in the whole file.</summary>
    public long RangeStart { get; }

    /// <summary>The length of the whole file, when known.</summary>
    public long? TotalLength { get; }

    /// <summary>What identifies this version of the file for a later If-Range: its strong ETag, else its Last-Modified date; null when neither came.</summary>
    public string? Validator { get; }

    /// <summary>Reads up to <paramref name="buffer"/>.Length bytes; 0 at the end. Throws <see cref="HttpFileException"/> on a time-out or a cut.</summary>
    public int Read(Span<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            watchdog.CancelAfter(readTimeout);
            stream ??= response.Content.ReadAsStream();
            var n = stream.Read(buffer);
            watchdog.CancelAfter(Timeout.InfiniteTimeSpan);
            return n;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or HttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            if (e is HttpFileException) throw;
            throw new HttpFileException(timedOut ? "The read timed out" : "The transfer was cut: " + e.Message, StatusCode, e);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        onTimeout.Dispose();
        stream?.Dispose();
        response.Dispose();
        request.Dispose();
        watchdog.Dispose();
    }
}
