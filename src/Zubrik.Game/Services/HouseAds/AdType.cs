namespace Zubrik.Services;

/// <summary>How a house ad is shown.</summary>
public enum AdType { INTER = 0, VIDEO = 1 }
