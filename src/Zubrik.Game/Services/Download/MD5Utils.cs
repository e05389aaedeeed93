using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>MD5 digests of files, as the version file writes them.</summary>
public static class MD5Utils
{
    public const int Md5ReadLen = 16384;

    /// <summary>
    /// The MD5 of the file's bytes as 32 lower-case hexadecimal digits; "" when the file does not exist
    /// or cannot be read, which goes to <paramref name="log"/> (a worker passes its own; the main
    /// thread's default is the current host's).
    /// </summary>
    public static string GetMD5HashFromFile(string fileName, ILogger? log = null)
    {
        if (string.IsNullOrEmpty(fileName) || !File.Exists(fileName)) return "";
        try
        {
            using var file = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, Md5ReadLen);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? EngineHost.Current?.LoggerFactory.CreateLogger("Zubrik.Data.MD5Utils"))?.LogWarning("MD5 of {File} could not be read: {Reason}", fileName, e.Message);
            return "";
        }
    }
}
