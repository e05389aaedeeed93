using System.Net;

namespace Zubrik.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, timed out, cut off, or aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 and above).</summary>
    ProtocolError,
    /// <summary>The body arrived but its handler could not decode it.</summary>
    DataProcessingError,
}
