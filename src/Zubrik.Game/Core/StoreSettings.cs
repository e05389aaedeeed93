namespace Zubrik.Core;

/// <summary>The app's store identifiers.</summary>
public sealed class StoreSettings
{
    public string PackName { get; set; } = "";
    public string PackNameIos { get; set; } = "";
    public string AppIdIos { get; set; } = "";

    /// <summary>The package id of the platform's store app, handed to the store link.</summary>
    public string MarketPackage { get; set; } = "";

    /// <summary>The store page on the web, https, with "{0}" where the package id goes.</summary>
    public string StorePageTemplate { get; set; } = "";

    /// <summary>The iOS store's review page, with "{0}" where the app id goes.</summary>
    public string IosReviewTemplate { get; set; } = "";

    /// <summary>The package ids of the apps the two house ads promote.</summary>
    public string HouseAdPackage1 { get; set; } = "";
    public string HouseAdPackage2 { get; set; } = "";
}
