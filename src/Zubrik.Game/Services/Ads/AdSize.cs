namespace Zubrik.Services;

/// <summary>A banner's size in canvas units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The anchored adaptive size for a portrait screen <paramref name="width"/> units wide.</summary>
    public static AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        width = Math.Max(1, width);
        return new AdSize(width, Math.Clamp((int)MathF.Round(width * 0.15f), 50, 90));
    }
}
