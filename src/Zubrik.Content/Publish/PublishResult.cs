namespace Zubrik.Content.Publish;

/// <summary>What a publish did. Nothing was written unless <see cref="Status"/> is <see cref="PublishStatus.Published"/>.</summary>
public sealed record PublishResult(PublishStatus Status, string Target, IReadOnlyList<string> Problems, int Files = 0, long Bytes = 0, int Removed = 0)
{
    public bool Succeeded => Status == PublishStatus.Published;
}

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

/// <summary>Files written so far out of the files planned.</summary>
public readonly record struct PublishProgress(int Written, int Total);
