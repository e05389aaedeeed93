using System.Net;
using System.Net.Http.Headers;

namespace Zubrik.Engine;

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
    public HttpFileResponse Open(string url, long from, TimeSpan requestTimeout, TimeSpan readTimeout, CancellationToken cancel = default) =>
        Open(url, from, null, requestTimeout, readTimeout, cancel);

    /// <summary>
    /// As <see cref="Open(string, long, TimeSpan, TimeSpan, CancellationToken)"/>, with the range made
    /// conditional on <paramref name="ifRange"/> (a strong ETag or a Last-Modified date from an earlier
    /// answer's <see cref="HttpFileResponse.Validator"/>): a server whose file has changed sends it whole.
    /// </summary>
    public HttpFileResponse Open(string url, long from, string? ifRange, TimeSpan requestTimeout, TimeSpan readTimeout, CancellationToken cancel = default)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (from > 0)
        {
            request.Headers.Range = new RangeHeaderValue(from, null);
            if (!string.IsNullOrEmpty(ifRange)) request.Headers.TryAddWithoutValidation("If-Range", ifRange);
        }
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
