namespace Zubrik.Content.Publish;

/// <summary>Files of a published tree, read by relative path: a folder on disk, or a plan not yet written.</summary>
public interface IContentTree
{
    /// <summary>The bytes at a relative path, or null when there is no such file.</summary>
    byte[]? Read(string path);
}
