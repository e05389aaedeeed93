namespace Zubrik.Engine;

/// <summary>Decodes the body into a <see cref="Engine.Texture"/> through the host's picture decoder.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    public override long MaxBytes => MediaLimits.MaxPictureBytes;

    /// <summary>The decoded picture, or null.</summary>
    public Texture? Texture { get; private set; }

    internal override string? Decode(EngineHost host, WebTransport web, string url, string? localFile)
    {
        if (Data.Length == 0) return "the picture is empty";
        if (Data.Length > MediaLimits.MaxPictureBytes) return $"the picture is {Data.Length} bytes, more than {MediaLimits.MaxPictureBytes}";
        var file = localFile;
        if (file is null)
        {
            file = web.NewCacheFile(WebText.PictureExtension(Data));
            File.WriteAllBytes(file, Data);
        }
        // Refused from its header, before a decoder allocates what the header asks for.
        Texture? texture = null;
        var error = MediaLimits.CheckPicture(file) ?? DecodeFile(host, file, url, "picture", out texture);
        Texture = texture;
        // Pictures are decoded whole; the copy is not needed afterwards.
        if (localFile is null) TryDelete(file);
        return error;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
