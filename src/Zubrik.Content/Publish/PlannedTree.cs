/*
 * Answers reads from an unwritten plan, checking its paths first because FilePlan.Read throws for
 * unknown ones.
 */
namespace Zubrik.Content.Publish;

/// <summary>The tree a publish would write.</summary>
public sealed class PlannedTree(FilePlan plan) : IContentTree
{
    private readonly HashSet<string> paths = plan.Paths.ToHashSet(StringComparer.Ordinal);

    public byte[]? Read(string path) => paths.Contains(path) ? plan.Read(path) : null;
}
