using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zubrik.Core;

namespace Zubrik.App.Hosting;

/// <summary>
/// The content source shipped beside the executable (content/), and its stamp: a hash over every
/// file's relative name, size and modification time, the app version and the data-file secrets
/// the tree is encrypted with. A tree published from the same stamp is the same tree.
/// </summary>
public static class ShippedContent
{
    public const string FolderName = "content";

    /// <summary>The shipped content folder beside the executable, or null when the build has none.</summary>
    public static string? Find(string baseDirectory)
    {
        var folder = Path.Combine(baseDirectory, FolderName);
        return Directory.Exists(folder) ? Path.GetFullPath(folder) : null;
    }

    /// <summary>The stamp of <paramref name="contentFolder"/> published for <paramref name="appVersion"/> with <paramref name="dataFiles"/>, as 64 hexadecimal digits.</summary>
    public static string Stamp(string contentFolder, string appVersion, DataFileSettings dataFiles)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(text));
            hash.AppendData([0]);
        }
        Add("zubrik-content-stamp-1");
        Add(appVersion);
        // Only a digest of the secrets goes in, so the stamp file never holds them.
        Add(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(dataFiles.Key + "\n" + dataFiles.DefaultVector))));
        var root = Path.GetFullPath(contentFolder);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (relative, full) in files)
        {
            var info = new FileInfo(full);
            Add(relative);
            Add(info.Length.ToString(CultureInfo.InvariantCulture));
            Add(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
