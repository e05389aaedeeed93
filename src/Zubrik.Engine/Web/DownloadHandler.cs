namespace Zubrik.Engine;

/// <summary>
/// What a web request makes of its body. The body arrives on a worker thread; <see cref="Decode"/>
/// runs on the main thread when the request is delivered, so backends may upload to the GPU there.
/// </summary>
public abstract class DownloadHandler
{
    /// <summary>The whole body (empty before the request is done or when it failed).</summary>
    public byte[] Data { get; internal set; } = [];

    /// <summary>The largest body this handler takes; a longer one ends the request as a data processing error before it is all held.</summary>
    public virtual long MaxBytes => long.MaxValue;

    /// <summary>The body as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text => WebText.Decode(Data);

    /// <summary>
    /// Makes the result from the body; <paramref name="localFile"/> is the file the body came from
    /// for a "file://" address. Returns an error text when the body cannot be decoded.
    /// </summary>
    internal abstract string? Decode(EngineHost host, WebTransport web, string url, string? localFile);

    /// <summary>Decodes a file through the host's decoder for <typeparamref name="T"/>; returns the error text, or null.</summary>
    private protected static string? DecodeFile<T>(EngineHost host, string file, string url, string what, out T? result) where T : class
    {
        try
        {
            result = host.Resources.Decode<T>(file, WebText.NameOf(url));
            return result is null ? $"no {what} decoder is registered" : null;
        }
        catch (Exception e)
        {
            result = null;
            return $"the {what} could not be decoded: " + e.Message;
        }
    }
}

internal static class WebText
{
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Utf8.GetString(span);
    }

    /// <summary>The last path segment of an address, without query or extension.</summary>
    public static string NameOf(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        var path = end < 0 ? url : url[..end];
        var slash = path.LastIndexOfAny(['/', '\\']);
        return Path.GetFileNameWithoutExtension(slash < 0 ? path : path[(slash + 1)..]);
    }

    public static string PictureExtension(byte[] d) =>
        d.Length >= 2 && d[0] == 0xFF && d[1] == 0xD8 ? ".jpg" : ".png";
}
