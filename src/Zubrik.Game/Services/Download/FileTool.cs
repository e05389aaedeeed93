using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// File helpers and the download routines. The routines run on the main thread, a step per frame,
/// waiting on the engine's web requests; started on a behaviour, they stop silently with it.
/// </summary>
public static partial class FileTool
{
    /// <summary>Bytes written to disk per frame by <see cref="DownLoadFile"/>.</summary>
    public const int WriteChunk = 20480;

    /// <summary>Seconds a <see cref="DownLoadFile"/> request may take.</summary>
    public const int DownloadTimeout = 30;

    /// <summary>Suffix of the file a whole-file write goes to before it replaces the target.</summary>
    public const string PartSuffix = ".part";

    /// <summary>
    /// The picture file as a texture (the whole picture, pivot at its centre), or null when the path is
    /// empty, the file is missing, beyond <see cref="MediaLimits"/> or undecodable. Such a file in the
    /// data folder is a damaged download: it is deleted, so it is fetched again.
    /// </summary>
    public static Texture? GetSprite2dFromFile(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath)) return null;
        var refused = MediaLimits.CheckPicture(filePath);
        if (refused is null)
        {
            try
            {
                return EngineHost.RequireCurrent().Resources.Decode<Texture>(filePath, Path.GetFileNameWithoutExtension(filePath));
            }
            catch (Exception e)
            {
                refused = e.Message;
            }
        }
        Log.LogWarning("The picture {Path} could not be decoded: {Reason}", filePath, refused);
        DiscardDamagedDownload(filePath);
        return null;
    }

    /// <summary>Deletes <paramref name="path"/> when it lies in the host's data folder (a download), so the next use fetches it again; packaged files are never touched.</summary>
    public static bool DiscardDamagedDownload(string path)
    {
        if (EngineHost.Current?.DataFolder is not { } data) return false;
        var root = Path.GetFullPath(data).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full)) return false;
        try
        {
            File.Delete(full);
            Log.LogWarning("The damaged download {Path} was deleted", full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning("The damaged download {Path} could not be deleted: {Reason}", full, e.Message);
            return false;
        }
    }

    /// <summary>The whole file; an empty array (logged as an error) when it is missing.</summary>
    public static byte[] GetBytesFromFile(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
        {
            Log.LogError("The file {Path} does not exist", filePath);
            return [];
        }
        return File.ReadAllBytes(filePath);
    }

    /// <summary>Creates the folder that would hold <paramref name="filepath"/>, with its parents.</summary>
    public static void CreatFilePath(string filepath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filepath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>Creates the folder <paramref name="path"/> when it does not exist.</summary>
    public static void CreatPath(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Every file under <paramref name="path"/>, a folder's own files (in name order) before its
    /// sub-folders', whose name ends in "." + one of <paramref name="expandNames"/>. Null takes every
    /// file; an empty list only names without a ".".
    /// </summary>
    public static List<string> GetAllFileNamesByPath(string path, IReadOnlyCollection<string>? expandNames = null)
    {
        var found = new List<string>();
        if (Directory.Exists(path)) Collect(path, expandNames, found);
        return found;
    }

    private static void Collect(string folder, IReadOnlyCollection<string>? expandNames, List<string> found)
    {
        var files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var keep = expandNames is null
                || (expandNames.Count == 0 ? !name.Contains('.') : expandNames.Any(ext => name.EndsWith("." + ext, StringComparison.Ordinal)));
            if (keep) found.Add(file);
        }
        var folders = Directory.GetDirectories(folder);
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (var sub in folders) Collect(sub, expandNames, found);
    }

    /// <summary>
    /// The path of <paramref name="name"/> (from a server, say) inside <paramref name="folder"/>: made a
    /// safe file name first, so it can neither leave the folder nor name a sub-folder.
    /// </summary>
    public static string SafePathIn(string folder, string name)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, GameFiles.SafeFileName(name)));
        if (!string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' does not name a file inside {folder}.", nameof(name));
        return full;
    }

    /// <summary>Writes <paramref name="bytes"/> to a file beside <paramref name="path"/> and moves it over the target, so the target is either old or whole.</summary>
    public static void WriteAllBytesWhole(string path, ReadOnlySpan<byte> bytes)
    {
        CreatFilePath(path);
        var part = path + PartSuffix;
        using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(part, path, overwrite: true);
    }

    private static ILogger Log =>
        EngineHost.Current?.LoggerFactory.CreateLogger("Zubrik.Data.FileTool") ?? NullLogger.Instance;
}
