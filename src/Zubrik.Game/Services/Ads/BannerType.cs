namespace Zubrik.Services;

/// <summary>Banner tiers, highest-paying first.</summary>
public enum BannerType { HIGH = 0, MID = 1, LOW = 2 }
