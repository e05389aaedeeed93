/*
 * Resolves each relative path against an absolute root fixed at construction, and reports a
 * missing file as null.
 */
namespace Zubrik.Content.Publish;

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
