using System.Net;
using System.Net.Http.Headers;

namespace Zubrik.Engine;

/// <summary>A request that failed: no answer, an error status, or an answer that does not fit.</summary>
public sealed class HttpFileException(string message, int statusCode = 0, Exception? inner = null) : IOException(message, inner)
{
    /// <summary>The HTTP status, 0 when there was no answer.</summary>
    public int StatusCode { get; } = statusCode;
}
