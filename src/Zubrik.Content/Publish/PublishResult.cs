namespace Zubrik.Content.Publish;

/// <summary>What a publish did. Nothing was written unless <see cref="Status"/> is <see cref="PublishStatus.Published"/>.</summary>
public sealed record PublishResult(PublishStatus Status, string Target, IReadOnlyList<string> Problems, int Files = 0, long Bytes = 0, int Removed = 0)
{
    public bool Succeeded => Status == PublishStatus.Published;
}
