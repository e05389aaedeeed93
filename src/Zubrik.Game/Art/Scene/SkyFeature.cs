namespace Zubrik.Art;

/// <summary>What the sky picture of a theme carries besides its gradient.</summary>
public enum SkyFeature { None, Skyline, Dunes, Aurora, Canopy, Horizon, Planet }
