namespace Zubrik.Engine;

/// <summary>Keeps the body as bytes and text.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    internal override string? Decode(EngineHost host, WebTransport web, string url, string? localFile) => null;
}
