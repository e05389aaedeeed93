using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Zubrik.Server.Content;

/// <summary>
/// The content tree as files for the static-file middleware, refusing anything that could leave
/// it: dot segments, backslashes, drive or stream syntax, hidden files, and links whose target
/// lies outside the tree. Folders are never listed.
/// </summary>
internal sealed class ContentFileProvider : IFileProvider, IDisposable
{
    private const int MaxLinkDepth = 32;
    private readonly PhysicalFileProvider inner;
    private readonly string realRoot;

    public ContentFileProvider(string root)
    {
        var full = System.IO.Path.GetFullPath(root);
        if (!Directory.Exists(full))
            throw new DirectoryNotFoundException("The content folder does not exist: " + full);
        realRoot = EnsureTrailingSeparator(RealPath(full) ?? full);
        inner = new PhysicalFileProvider(realRoot, ExclusionFilters.Sensitive);
    }

    public string Root => realRoot;

    public IFileInfo GetFileInfo(string subpath)
    {
        if (!IsSafe(subpath))
            return new NotFoundFileInfo(subpath);
        var file = inner.GetFileInfo(subpath);
        if (!file.Exists || file.IsDirectory || file.PhysicalPath is null)
            return new NotFoundFileInfo(subpath);
        var real = RealPath(file.PhysicalPath);
        if (real is null || !real.StartsWith(realRoot, StringComparison.Ordinal) || !File.Exists(real))
            return new NotFoundFileInfo(subpath);
        return file;
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => inner.Dispose();

    /// <summary>True for a relative path of plain names separated by '/' (song names keep their spaces, '%' and the like).</summary>
    internal static bool IsSafe(string subpath)
    {
        var path = subpath.StartsWith('/') ? subpath[1..] : subpath;
        if (path.Length == 0 || path.Length > 1024)
            return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment[0] == '.' || segment.Length > 255)
                return false;
            foreach (var c in segment)
            {
                // A colon means a drive or a stream on Windows; elsewhere it is an ordinary character of song names.
                if (c is '\\' or '\0' || char.IsControl(c) || (c == ':' && OperatingSystem.IsWindows()))
                    return false;
            }
        }
        return true;
    }

    /// <summary>The path with every link in it followed; null when a link cannot be resolved or loops.</summary>
    internal static string? RealPath(string path, int depth = 0)
    {
        if (depth > MaxLinkDepth)
            return null;
        var full = System.IO.Path.GetFullPath(path);
        var rootOfPath = System.IO.Path.GetPathRoot(full)!;
        var current = rootOfPath;
        var parts = full[rootOfPath.Length..].Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = System.IO.Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                var resolved = System.IO.Path.IsPathRooted(target) ? target : System.IO.Path.Combine(current, target);
                var real = RealPath(resolved, depth + 1);
                if (real is null)
                    return null;
                next = real;
            }
            current = next;
        }
        return current;
    }

    private static string EnsureTrailingSeparator(string path) =>
        path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? path : path + System.IO.Path.DirectorySeparatorChar;
}
