using System.Net;

namespace Zubrik.Engine;

/// <summary>
/// One GET or form POST. <see cref="Send"/> starts it off the main thread; it finishes on the main
/// thread at the frame's main-thread-queue step, where <see cref="IsDone"/> turns true, the handler
/// decodes the body and <see cref="Completed"/> is raised. A routine may yield the request to wait for it.
/// "file://" addresses read the local file instead.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private HttpContent? content;
    private CancellationTokenSource? abort;
    private bool sent;
    private volatile bool aborted;

    // Written by the worker, read on the main thread once delivered.
    private byte[] body = [];
    private string? pendingError;
    private WebRequestResult pendingResult;
    private long pendingStatus;
    private string? localFile;
    private long received;
    private long expected = -1;

    public WebRequest(string url, string method = "GET", DownloadHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        Handler = handler ?? new DownloadHandlerBuffer();
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST of URL-encoded form fields.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(url, "POST") { content = new FormUrlEncodedContent(form) };

    /// <summary>A POST of a text body with its content type.</summary>
    public static WebRequest Post(string url, string text, string contentType) =>
        new(url, "POST") { content = new StringContent(text, System.Text.Encoding.UTF8, contentType) };

    /// <summary>A GET whose body is decoded into an audio clip.</summary>
    public static WebRequest GetAudioClip(string url, AudioType type) => new(url, "GET", new DownloadHandlerAudioClip(type));

    /// <summary>A GET whose body is decoded into a texture.</summary>
    public static WebRequest GetTexture(string url) => new(url, "GET", new DownloadHandlerTexture());

    public string Url { get; }
    public string Method { get; }
    public DownloadHandler Handler { get; }

    /// <summary>Seconds the whole request may take, body included; 0 for no limit.</summary>
    public int Timeout { get; set; }

    /// <summary>True once the request has finished and been delivered on the main thread.</summary>
    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, 0 when there was no answer (and 200 for a local file that was read).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Body bytes received so far divided by the announced length; 0 while unknown, 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>Raised on the main thread when the request is delivered.</summary>
    public event Action<WebRequest>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone;

    public void SetRequestHeader(string name, string value) => headers[name] = value;

    /// <summary>A header of the answer, or null.</summary>
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request on the current host; returns it, so <c>yield return request.Send();</c> waits for it.</summary>
    public WebRequest Send()
    {
        if (sent) throw new InvalidOperationException("A web request is sent once.");
        sent = true;
        var host = EngineHost.RequireCurrent();
        if (!host.IsMainThread) throw new InvalidOperationException("Web requests are sent on the main thread; workers use HttpFileClient.");
        var web = WebTransport.For(host);
        web.Started();
        abort = CancellationTokenSource.CreateLinkedTokenSource(web.Closing);
        if (Timeout > 0) abort.CancelAfter(TimeSpan.FromSeconds(Timeout));
        var token = abort.Token;
        _ = Task.Run(() => RunAsync(web, token));
        return this;
    }

    /// <summary>Stops the request; it is delivered as a connection error.</summary>
    public void Abort()
    {
        aborted = true;
        try { abort?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(WebTransport web, CancellationToken token)
    {
        try
        {
            if (LocalFileUrl.IsFileUrl(Url)) await ReadLocalAsync(token);
            else await FetchAsync(web, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Fail(WebRequestResult.ConnectionError, aborted || web.Closing.IsCancellationRequested || Timeout <= 0 ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Fail(WebRequestResult.ConnectionError, e.HttpRequestError == HttpRequestError.ConnectionError ? "Cannot connect to destination host" : e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or UriFormatException)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        web.Finished(this);
    }

    private async Task ReadLocalAsync(CancellationToken token)
    {
        var path = LocalFileUrl.ToPath(Url);
        if (!File.Exists(path))
        {
            Fail(WebRequestResult.ConnectionError, "Cannot open file " + path);
            return;
        }
        if (new FileInfo(path).Length > Handler.MaxBytes)
        {
            Fail(WebRequestResult.DataProcessingError, TooLarge(new FileInfo(path).Length));
            return;
        }
        body = await File.ReadAllBytesAsync(path, token);
        Interlocked.Exchange(ref received, body.Length);
        localFile = path;
        pendingStatus = 200;
        pendingResult = WebRequestResult.Success;
    }

    private async Task FetchAsync(WebTransport web, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(Method), Url) { Content = content };
        foreach (var (name, value) in headers)
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        using var response = await web.Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
        pendingStatus = (long)response.StatusCode;
        lock (responseHeaders)
        {
            foreach (var h in response.Headers) responseHeaders[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) responseHeaders[h.Key] = string.Join(", ", h.Value);
        }
        if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref expected, length);
        // Media bodies are held whole in memory: a server cannot make one larger than its handler accepts.
        if (expected > Handler.MaxBytes && (int)response.StatusCode < 400)
        {
            Fail(WebRequestResult.DataProcessingError, TooLarge(expected));
            return;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(token);
        using var buffer = new MemoryStream(expected > 0 ? (int)Math.Min(expected, 64 << 20) : 16384);
        var block = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(block, token)) > 0)
        {
            buffer.Write(block, 0, n);
            Interlocked.Add(ref received, n);
            if (buffer.Length > Handler.MaxBytes && (int)response.StatusCode < 400)
            {
                Fail(WebRequestResult.DataProcessingError, TooLarge(buffer.Length));
                return;
            }
        }
        if (expected >= 0 && buffer.Length != expected)
        {
            Fail(WebRequestResult.ConnectionError, "The connection was cut after " + buffer.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
            return;
        }
        body = buffer.ToArray();
        if ((int)response.StatusCode >= 400)
        {
            pendingResult = WebRequestResult.ProtocolError;
            pendingError = "HTTP/1.1 " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (response.ReasonPhrase ?? response.StatusCode.ToString());
        }
        else pendingResult = WebRequestResult.Success;
    }

    private string TooLarge(long bytes) =>
        "The body is " + bytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes, more than the " + Handler.MaxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " its handler accepts";

    private void Fail(WebRequestResult result, string error)
    {
        pendingResult = result;
        pendingError = error;
        body = [];
    }

    /// <summary>Main thread: publishes the outcome, decodes the body and raises <see cref="Completed"/>.</summary>
    internal void Deliver(EngineHost host)
    {
        abort?.Dispose();
        abort = null;
        Handler.Data = body;
        ResponseCode = pendingResult == WebRequestResult.ConnectionError ? 0 : pendingStatus;
        Result = pendingResult;
        Error = pendingError;
        if (Result == WebRequestResult.Success && Handler is not DownloadHandlerBuffer)
        {
            string? decodeError;
            try { decodeError = Handler.Decode(host, WebTransport.For(host), Url, localFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { decodeError = e.Message; }
            if (decodeError is not null)
            {
                Result = WebRequestResult.DataProcessingError;
                Error = decodeError;
            }
        }
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { host.ReportException(this, e); }
    }

    public override string ToString() => $"{Method} {Url} ({Result})";
}
