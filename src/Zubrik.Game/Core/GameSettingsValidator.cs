namespace Zubrik.Core;

/// <summary>One invalid setting: its full key (for example "DataFiles:Key") and what is wrong with it.</summary>
public sealed record SettingsProblem(string Key, string Problem)
{
    public override string ToString() => $"{Key}: {Problem}";
}

/// <summary>
/// Checks <see cref="GameSettings"/> before anything runs on them. Problems name the key and the
/// fault, never the value, so the data-file secrets cannot leak through an error message.
/// </summary>
public static class GameSettingsValidator
{
    /// <summary>Every problem of every section; empty when the settings can be used.</summary>
    public static IReadOnlyList<SettingsProblem> Validate(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = new List<SettingsProblem>();
        ValidateServers(settings.Servers, problems);
        problems.AddRange(ValidateDataFiles(settings.DataFiles));
        ValidateStore(settings.Store, problems);
        ValidateAnalytics(settings.Analytics, problems);
        ValidateAds(settings.Ads, problems);
        return problems;
    }

    /// <summary>Only the data-file codec's key and vector, for tools that need nothing else.</summary>
    public static IReadOnlyList<SettingsProblem> ValidateDataFiles(DataFileSettings dataFiles)
    {
        ArgumentNullException.ThrowIfNull(dataFiles);
        var problems = new List<SettingsProblem>();
        var key = Key("DataFiles", nameof(DataFileSettings.Key));
        if (string.IsNullOrEmpty(dataFiles.Key))
            problems.Add(new(key, "is missing; it must be 32 ASCII letters and digits"));
        else if (dataFiles.Key.Length != 32)
            problems.Add(new(key, "must be exactly 32 characters long"));
        else if (!dataFiles.Key.All(char.IsAsciiLetterOrDigit))
            problems.Add(new(key, "must contain only ASCII letters and digits"));

        var vector = Key("DataFiles", nameof(DataFileSettings.DefaultVector));
        if (string.IsNullOrEmpty(dataFiles.DefaultVector))
            problems.Add(new(vector, "is missing; it must be 16 bytes written as 32 hexadecimal digits"));
        else if (dataFiles.DefaultVector.Length != 32 || !dataFiles.DefaultVector.All(char.IsAsciiHexDigit))
            problems.Add(new(vector, "must be 16 bytes written as exactly 32 hexadecimal digits"));
        return problems;
    }

    /// <summary>The 16 bytes of a vector that passed <see cref="ValidateDataFiles"/>.</summary>
    public static byte[] DefaultVectorBytes(DataFileSettings dataFiles) => Convert.FromHexString(dataFiles.DefaultVector);

    private static void ValidateServers(ServerSettings servers, List<SettingsProblem> problems)
    {
        CheckServer(servers.Content, nameof(ServerSettings.Content));
        CheckServer(servers.Account, nameof(ServerSettings.Account));
        CheckServer(servers.Promotion, nameof(ServerSettings.Promotion));
        CheckServer(servers.Terms, nameof(ServerSettings.Terms));
        CheckServer(servers.IpEcho, nameof(ServerSettings.IpEcho));
        CheckServer(servers.Geo, nameof(ServerSettings.Geo));

        void CheckServer(string? value, string name)
        {
            // Empty means the embedded server.
            if (string.IsNullOrEmpty(value)) return;
            if (!IsBaseAddress(value))
                problems.Add(new(Key("Servers", name),
                    "must be empty (the embedded server) or an absolute http:// or https:// address without query or fragment"));
        }
    }

    /// <summary>True for an absolute http/https address with a host and no query, fragment or credentials.</summary>
    public static bool IsBaseAddress(string value) =>
        value.Trim() == value
        && Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && uri.Query.Length == 0
        && uri.Fragment.Length == 0
        && uri.UserInfo.Length == 0;

    private static void ValidateStore(StoreSettings store, List<SettingsProblem> problems)
    {
        CheckPackage(store.PackName, nameof(StoreSettings.PackName));
        CheckPackage(store.PackNameIos, nameof(StoreSettings.PackNameIos));
        var appId = Key("Store", nameof(StoreSettings.AppIdIos));
        if (string.IsNullOrEmpty(store.AppIdIos))
            problems.Add(new(appId, "is missing; it must be the store's numeric app id"));
        else if (!store.AppIdIos.All(char.IsAsciiDigit))
            problems.Add(new(appId, "must contain only digits"));

        void CheckPackage(string? value, string name)
        {
            if (string.IsNullOrEmpty(value))
                problems.Add(new(Key("Store", name), "is missing; it must be an identifier such as com.example.game"));
            else if (!IsPackageName(value))
                problems.Add(new(Key("Store", name),
                    "must be two or more dot-separated parts of ASCII letters, digits and '_', each starting with a letter"));
        }
    }

    private static bool IsPackageName(string value)
    {
        var parts = value.Split('.');
        return parts.Length >= 2 && parts.All(p =>
            p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }

    private static void ValidateAnalytics(AnalyticsSettings analytics, List<SettingsProblem> problems)
    {
        CheckKey(analytics.AndroidKey, nameof(AnalyticsSettings.AndroidKey));
        CheckKey(analytics.IosKey, nameof(AnalyticsSettings.IosKey));
        if (string.IsNullOrEmpty(analytics.Channel) || !analytics.Channel.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            problems.Add(new(Key("Analytics", nameof(AnalyticsSettings.Channel)),
                "must be a non-empty name of ASCII letters, digits, '-', '_' and '.'"));

        void CheckKey(string? value, string name)
        {
            if (string.IsNullOrEmpty(value))
                problems.Add(new(Key("Analytics", name), "is missing; it must be 24 hexadecimal digits"));
            else if (value.Length != 24 || !value.All(char.IsAsciiHexDigit))
                problems.Add(new(Key("Analytics", name), "must be exactly 24 hexadecimal digits"));
        }
    }

    private static void ValidateAds(AdSettings ads, List<SettingsProblem> problems)
    {
        CheckUnit(ads.BannerUnit, nameof(AdSettings.BannerUnit));
        CheckUnit(ads.InterstitialUnit, nameof(AdSettings.InterstitialUnit));
        CheckUnit(ads.RewardedUnit, nameof(AdSettings.RewardedUnit));
        CheckUnit(ads.TestDeviceId, nameof(AdSettings.TestDeviceId));

        // Ad ids are opaque to the game; they only have to survive being sent as they are.
        void CheckUnit(string? value, string name)
        {
            if (string.IsNullOrEmpty(value)) return;
            if (value.Trim() != value || value.Any(char.IsControl) || value.Any(char.IsWhiteSpace))
                problems.Add(new(Key("Ads", name), "must not contain spaces or control characters"));
        }
    }

    private static string Key(string section, string name) => $"{section}:{name}";
}
