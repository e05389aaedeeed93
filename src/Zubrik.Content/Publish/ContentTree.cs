namespace Zubrik.Content.Publish;

/// <summary>Files of a published tree, read by relative path: a folder on disk, or a plan not yet written.</summary>
public interface IContentTree
{
    /// <summary>The bytes at a relative path, or null when there is no such file.</summary>
    byte[]? Read(string path);
}

/// <summary>A published tree in a folder.</summary>
public sealed class FolderTree(string root) : IContentTree
{
    public string Root { get; } = Path.GetFullPath(root);

    public byte[]? Read(string path)
    {
        var full = ContentAddress.Inside(Root, path);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }
}

/// <summary>The tree a publish would write.</summary>
public sealed class PlannedTree(FilePlan plan) : IContentTree
{
    private readonly HashSet<string> paths = plan.Paths.ToHashSet(StringComparer.Ordinal);

    public byte[]? Read(string path) => paths.Contains(path) ? plan.Read(path) : null;
}
