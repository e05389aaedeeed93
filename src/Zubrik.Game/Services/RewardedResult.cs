namespace Zubrik.Services;

/// <summary>How a rewarded showing ended.</summary>
/// <param name="Earned">The reward was earned (the network's reward event, or a house ad run to its end).</param>
/// <param name="FromNetwork">The ad network's video rather than a house ad.</param>
public readonly record struct RewardedResult(bool Earned, bool FromNetwork);
