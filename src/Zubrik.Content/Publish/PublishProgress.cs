namespace Zubrik.Content.Publish;

/// <summary>Files written so far out of the files planned.</summary>
public readonly record struct PublishProgress(int Written, int Total);
