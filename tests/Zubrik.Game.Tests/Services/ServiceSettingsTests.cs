using Zubrik.Core;

namespace Zubrik.Game.Tests.Services;

public sealed class ServiceSettingsTests
{
    private static GameSettings Valid()
    {
        var s = ServiceSettings.Shipped();
        s.DataFiles = new DataFileSettings { Key = new string('a', 32), DefaultVector = new string('0', 32) };
        s.Store.PackNameIos = "com.zubrik.game.ios";
        s.Store.AppIdIos = "1";
        s.Analytics = new AnalyticsSettings { AndroidKey = new string('a', 24), IosKey = new string('b', 24) };
        return s;
    }

    [Fact]
    public void The_shipped_service_settings_are_valid() => Assert.Empty(GameSettingsValidator.Validate(Valid()));

    [Theory]
    [InlineData("FillRateHigh", "1.5", "Ads:FillRateHigh")]
    [InlineData("FillRateMid", "0,7", "Ads:FillRateMid")]
    [InlineData("FillRateLow", "", "Ads:FillRateLow")]
    [InlineData("LoadLatencySeconds", "-1", "Ads:LoadLatencySeconds")]
    [InlineData("LoadLatencySeconds", "NaN", "Ads:LoadLatencySeconds")]
    [InlineData("RewardedUnitLow", "a b", "Ads:RewardedUnitLow")]
    [InlineData("StorePageTemplate", "http://store.example/{0}", "Store:StorePageTemplate")]
    [InlineData("StorePageTemplate", "https://store.example/app", "Store:StorePageTemplate")]
    [InlineData("StorePageTemplate", "https://store.example/{0}/{0}", "Store:StorePageTemplate")]
    [InlineData("StorePageTemplate", "https://store.example/{1}?id={0}", "Store:StorePageTemplate")]
    [InlineData("IosReviewTemplate", "review {0}", "Store:IosReviewTemplate")]
    [InlineData("MarketPackage", "vending", "Store:MarketPackage")]
    [InlineData("Endpoint", "ftp://sink.example/", "Analytics:Endpoint")]
    [InlineData("Endpoint", "https://user:pw@sink.example/", "Analytics:Endpoint")]
    public void A_bad_service_setting_is_named(string name, string value, string key)
    {
        var s = Valid();
        foreach (var section in new object[] { s.Ads, s.Store, s.Analytics })
            section.GetType().GetProperty(name)?.SetValue(section, value);
        var problem = Assert.Single(GameSettingsValidator.Validate(s));
        Assert.Equal(key, problem.Key);
    }

    [Fact]
    public void House_ad_package_ids_are_checked_where_they_are_used_not_at_start()
    {
        var s = Valid();
        s.Store.HouseAdPackage1 = "not a package";
        s.Analytics.Endpoint = "http://127.0.0.1:5000/analytics";
        Assert.Empty(GameSettingsValidator.Validate(s));
    }
}
