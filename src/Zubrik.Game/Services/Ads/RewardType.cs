namespace Zubrik.Services;

/// <summary>Rewarded tiers, highest-paying first.</summary>
public enum RewardType { HIGH = 0, MID = 1, LOW = 2 }
