namespace Zubrik.ContentTool.Generate;

/// <summary>How a promoted app's pictures are drawn.</summary>
public enum PromoMotif { Planet, Lanterns, Comet, Waves, Cloud, Paw, Gems, Bloom }

/// <summary>One of our own apps the game promotes: its texts, package id and the look of its pictures.</summary>
public sealed record PromoApp(string Title, string Info, string Package, PromoMotif Motif, uint Top, uint Bottom, uint Accent)
{
    /// <summary>The part after "com.zubrik.", used for file names.</summary>
    public string Slug => Package[(Package.LastIndexOf('.') + 1)..];
}

/// <summary>The catalogue of apps the game promotes, in the order the catalogue lists them.</summary>
public static class PromoApps
{
    public static readonly IReadOnlyList<PromoApp> All =
    [
        new("Orbit Garden", "Grow a garden on your own tiny planet", "com.zubrik.orbitgarden", PromoMotif.Planet, 0xFF0E1238, 0xFF3B2A7A, 0xFF5BE36E),
        new("Lantern Drift", "Light a lantern, make a wish", "com.zubrik.lanterndrift", PromoMotif.Lanterns, 0xFF2B1D52, 0xFFF28C6B, 0xFFFFD27A),
        new("Pocket Comet", "Steer a comet through a sky full of stars", "com.zubrik.pocketcomet", PromoMotif.Comet, 0xFF071A3A, 0xFF1D5FA8, 0xFF7FE7FF),
        new("Tidy Tides", "Sort the sea shells before the tide turns", "com.zubrik.tidytides", PromoMotif.Waves, 0xFF0B4F6C, 0xFF45C4B0, 0xFFFFF1C1),
        new("Cloud Bakery", "Bake fluffy buns for hungry clouds", "com.zubrik.cloudbakery", PromoMotif.Cloud, 0xFF7BC8FF, 0xFFFFB7D5, 0xFFFFFFFF),
        new("Pixel Paws", "Raise a pixel kitten, one nap at a time", "com.zubrik.pixelpaws", PromoMotif.Paw, 0xFFFF9F43, 0xFFEE5A6F, 0xFFFFF4E0),
        new("Gem Cascade", "Match falling gems deep in a crystal cave", "com.zubrik.gemcascade", PromoMotif.Gems, 0xFF2A0F4A, 0xFF6A2C91, 0xFF4FE3FF),
        new("Beat Bloom", "Flowers that dance to every tap you make", "com.zubrik.beatbloom", PromoMotif.Bloom, 0xFF123D2B, 0xFF2FA36B, 0xFFFF6B9E),
    ];
}
