namespace Zubrik.Engine;

/// <summary>Turns "file://" addresses into local paths, the way players of such addresses expect.</summary>
public static class LocalFileUrl
{
    /// <summary>True when <paramref name="url"/> names a local file ("file:" scheme, any case).</summary>
    public static bool IsFileUrl(string url) => url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The local path of a "file://" address: "file:///home/a.mp3", "file:////home/a.mp3" (a local
    /// path simply prefixed) and "file:///C:/a.mp3" all work. A path that does not exist as written
    /// is tried again percent-decoded, so escaped and unescaped addresses both find the file.
    /// </summary>
    public static string ToPath(string url)
    {
        var rest = url["file:".Length..];
        if (OperatingSystem.IsWindows())
        {
            rest = rest.TrimStart('/');
            if (rest.Length < 2 || rest[1] != ':') rest = "//" + rest; // a share
        }
        else
        {
            rest = "/" + rest.TrimStart('/');
        }
        if (!File.Exists(rest) && rest.Contains('%'))
        {
            var decoded = Uri.UnescapeDataString(rest);
            if (File.Exists(decoded)) return decoded;
        }
        return rest;
    }
}
