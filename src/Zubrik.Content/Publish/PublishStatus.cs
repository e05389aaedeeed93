namespace Zubrik.Content.Publish;

/// <summary>How a publish ended.</summary>
public enum PublishStatus
{
    /// <summary>Every file is in place.</summary>
    Published,

    /// <summary>The content is incomplete or inconsistent; <see cref="PublishResult.Problems"/> lists each fault.</summary>
    ContentProblems,

    /// <summary>The output folder may not be written: it holds the content itself or files that are no published tree.</summary>
    TargetRefused,

    /// <summary>A file could not be read or written; the earlier tree, if any, is still in place.</summary>
    Failed,
}
