using System.Net;
using System.Net.Http.Headers;

namespace Zubrik.Engine;

/// <summary>A request that failed: no answer, an error status, or an answer that does not fit.</summary>
public sealed class HttpFileException(string message, int statusCode = 0, Exception? inner = null) : IOException(message, inner)
{
    /// <summary>The HTTP status, 0 when there was no answer.</summary>
    public int StatusCode { get; } = statusCode;
}

/// <summary>
/// Blocking HTTP for worker threads: the content length of an address, and bodies from a byte
/// offset with a time-out on every read. Shares the host's <see cref="HttpClient"/>; uses only
/// synchronous socket I/O, so it never needs the main thread to make progress.
/// </summary>
public sealed class HttpFileClient
{
    private readonly HttpClient http;

    internal HttpFileClient(HttpClient http) => this.http = http;

    /// <summary>The announced length of the body at <paramref name="url"/> (headers only); throws <see cref="HttpFileException"/>.</summary>
    public long? GetContentLength(string url, TimeSpan requestTimeout, CancellationToken cancel = default)
    {
        using var response = Open(url, 0, requestTimeout, requestTimeout, cancel);
        return response.ContentLength;
    }

    /// <summary>
    /// Opens the body at <paramref name="url"/> from byte <paramref name="from"/> (a range request when
    /// above 0). <paramref name="requestTimeout"/> bounds the wait for the headers,
    /// <paramref name="readTimeout"/> every single read. Error statuses throw <see cref="HttpFileException"/>.
    /// </summary>
    public HttpFileResponse Open(string url, long from, TimeSpan requestTimeout, TimeSpan readTimeout, CancellationToken cancel = default)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (from > 0) request.Headers.Range = new RangeHeaderValue(from, null);
        var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(requestTimeout);
        HttpResponseMessage response;
        try
        {
            response = http.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        }
        catch (OperationCanceledException e)
        {
            request.Dispose();
            cts.Dispose();
            throw new HttpFileException(cancel.IsCancellationRequested ? "The request was cancelled" : "The request timed out", 0, e);
        }
        catch (HttpRequestException e)
        {
            request.Dispose();
            cts.Dispose();
            throw new HttpFileException(e.Message, 0, e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UriFormatException)
        {
            request.Dispose();
            cts.Dispose();
            throw new HttpFileException(e.Message, 0, e);
        }
        var status = (int)response.StatusCode;
        if (status >= 400 || status < 200)
        {
            var reason = response.ReasonPhrase ?? response.StatusCode.ToString();
            response.Dispose();
            request.Dispose();
            cts.Dispose();
            throw new HttpFileException("HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + reason, status);
        }
        return new HttpFileResponse(request, response, cts, readTimeout);
    }
}

/// <summary>An open answer of <see cref="HttpFileClient.Open"/>; read it, then dispose it.</summary>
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
