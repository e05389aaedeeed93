namespace Zubrik.Services;

/// <summary>Interstitial tiers, highest-paying first.</summary>
public enum InterType { HIGH = 0, MID = 1, LOW = 2 }
