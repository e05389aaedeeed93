using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>One house ad: the promoted app's name and line, its clip, pictures and store id.</summary>
public sealed record HouseAd(string Title, string Tagline, Func<PromoClip> MakeClip, Func<string> StoreId)
{
    /// <summary>The two house ads, by index.</summary>
    public static readonly IReadOnlyList<HouseAd> All =
    [
        new("Orbit Garden", "Grow a garden on your own tiny planet", static () => new OrbitGardenClip(), static () => GameConfig.Settings.Store.HouseAdPackage1),
        new("Lantern Drift", "Light a lantern, make a wish", static () => new LanternDriftClip(), static () => GameConfig.Settings.Store.HouseAdPackage2),
    ];

    public static Texture Banner(int index) => PromoArt.Banner(index);

    public static Texture EndPicture(int index) => PromoArt.EndPicture(index);
}
