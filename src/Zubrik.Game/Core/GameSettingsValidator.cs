/*
 * Turns bad settings into a list of problems instead of stopping at the first one. Validate passes
 * one list through the section checks, which append to it in section order; ValidateDataFiles
 * builds its own list because it can also be called alone, and Validate merges that in. Local
 * functions test one value and word its problem, while the predicates and ParseNumber hold the
 * format rules and report nothing themselves. DefaultVectorBytes does no checking, so it must come
 * after a validation that found no fault in the vector.
 */
namespace Zubrik.Core;

/// <summary>
/// Checks <see cref="GameSettings"/> before anything runs on them. Problems name the key and the
/// fault, never the value, so the data-file secrets cannot leak through an error message.
/// </summary>
public static class GameSettingsValidator
{
    /// <summary>Every problem of every section; empty when the settings can be used.</summary>
    public static IReadOnlyList<SettingsProblem> Validate(GameSettings settings)
    {
        // A null settings object is a caller's error and throws, whereas a bad value inside it
        // becomes an entry in the result.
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
        // The chain reports at most one problem for the key, the first that applies. Length counts
        // UTF-16 characters, so it is the ASCII test that makes 32 characters also 32 bytes when
        // encoded as ASCII or UTF-8.
        if (string.IsNullOrEmpty(dataFiles.Key))
            problems.Add(new(key, "is missing; it must be 32 ASCII letters and digits"));
        else if (dataFiles.Key.Length != 32)
            problems.Add(new(key, "must be exactly 32 characters long"));
        else if (!dataFiles.Key.All(char.IsAsciiLetterOrDigit))
            problems.Add(new(key, "must contain only ASCII letters and digits"));

        // Tested independently of the key, so one call can report both.
        var vector = Key("DataFiles", nameof(DataFileSettings.DefaultVector));
        // Two hexadecimal digits make one byte, so 32 digits give the 16 bytes. Upper and lower
        // case both pass, and what passes here can be decoded by DefaultVectorBytes without a
        // FormatException.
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
        // The flag is held as text. TryParse ignores case and outer spaces, so "True" passes, but
        // "1", "yes" and an empty value are reported; unlike the addresses above, this setting has
        // no empty default.
        if (!bool.TryParse(servers.DetectCountry, out _))
            problems.Add(new(Key("Servers", nameof(ServerSettings.DetectCountry)), "must be true or false"));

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
        // Both package names are required, while the market package and the two templates further
        // down may be empty.
        CheckPackage(store.PackName, nameof(StoreSettings.PackName));
        CheckPackage(store.PackNameIos, nameof(StoreSettings.PackNameIos));
        var appId = Key("Store", nameof(StoreSettings.AppIdIos));
        // The id stays text, so its length and leading zeros are not judged. IsAsciiDigit refuses
        // digits of other scripts, which char.IsDigit would let through.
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

        if (!string.IsNullOrEmpty(store.MarketPackage) && !IsPackageName(store.MarketPackage))
            problems.Add(new(Key("Store", nameof(StoreSettings.MarketPackage)), "must be empty or a package id such as com.example.store"));
        if (!string.IsNullOrEmpty(store.StorePageTemplate) && !IsAddressTemplate(store.StorePageTemplate, httpsOnly: true))
            problems.Add(new(Key("Store", nameof(StoreSettings.StorePageTemplate)),
                "must be empty or an absolute https:// address with one \"{0}\" where the package id goes"));
        // With httpsOnly false a template may use an app's own scheme instead of a web address, as
        // long as the filled-in text parses as an absolute address.
        if (!string.IsNullOrEmpty(store.IosReviewTemplate) && !IsAddressTemplate(store.IosReviewTemplate, httpsOnly: false))
            problems.Add(new(Key("Store", nameof(StoreSettings.IosReviewTemplate)),
                "must be empty or an absolute address with one \"{0}\" where the app id goes"));
        // The house ads' package ids are checked where they are used: a bad promotion must not stop the game.
    }

    /// <summary>
    /// True for an absolute address with exactly one "{0}" and no other braces, which stays a valid
    /// address (https only when <paramref name="httpsOnly"/>) once an id is put in its place.
    /// </summary>
    public static bool IsAddressTemplate(string? template, bool httpsOnly)
    {
        // Whitespace is refused before parsing because Uri tolerates some of it, such as leading
        // spaces, and would hide the mistake.
        if (string.IsNullOrEmpty(template) || template.Trim() != template || template.Any(char.IsWhiteSpace)) return false;
        var at = template.IndexOf("{0}", StringComparison.Ordinal);
        // The second search starts just past the first placeholder: in "{0}{0}" the first is at 0
        // and the next is found at 3, so the template is refused. When the placeholder ends the
        // text, at + 3 equals the length, which IndexOf accepts as a start and answers with -1.
        if (at < 0 || template.IndexOf("{0}", at + 3, StringComparison.Ordinal) >= 0) return false;
        // Cutting out the one placeholder leaves any stray brace visible: "{{0}}" becomes "{}" and
        // is refused.
        var rest = template.Remove(at, 3);
        if (rest.Contains('{') || rest.Contains('}')) return false;
        // The address is parsed with a sample id filled in, so the test covers the form that will
        // be opened and not the raw braces. The same sample also stands in for a numeric app id.
        if (!Uri.TryCreate(template.Replace("{0}", "com.example.app", StringComparison.Ordinal), UriKind.Absolute, out var uri)) return false;
        if (uri.UserInfo.Length > 0) return false;
        return httpsOnly ? uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 : uri.Scheme.Length > 0;
    }

    /// <summary>True for a store package id: two or more dot-separated parts of ASCII letters, digits and '_', each starting with a letter.</summary>
    public static bool IsPackageName(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 255) return false;
        // Split keeps empty parts, so "com..game" and "com.game." each yield one. The length test
        // refuses it, and must stay ahead of p[0], which would throw on an empty part.
        var parts = value.Split('.');
        return parts.Length >= 2 && parts.All(p =>
            p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }

    private static void ValidateAnalytics(AnalyticsSettings analytics, List<SettingsProblem> problems)
    {
        CheckKey(analytics.AndroidKey, nameof(AnalyticsSettings.AndroidKey));
        CheckKey(analytics.IosKey, nameof(AnalyticsSettings.IosKey));
        // The channel is required, but unlike a package name it may start with any allowed
        // character and needs no dot.
        if (string.IsNullOrEmpty(analytics.Channel) || !analytics.Channel.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            problems.Add(new(Key("Analytics", nameof(AnalyticsSettings.Channel)),
                "must be a non-empty name of ASCII letters, digits, '-', '_' and '.'"));
        if (!string.IsNullOrEmpty(analytics.Endpoint) && !IsEndpoint(analytics.Endpoint))
            problems.Add(new(Key("Analytics", nameof(AnalyticsSettings.Endpoint)),
                "must be empty (record events locally only) or an absolute http:// or https:// address without credentials or fragment"));

        void CheckKey(string? value, string name)
        {
            if (string.IsNullOrEmpty(value))
                problems.Add(new(Key("Analytics", name), "is missing; it must be 24 hexadecimal digits"));
            else if (value.Length != 24 || !value.All(char.IsAsciiHexDigit))
                problems.Add(new(Key("Analytics", name), "must be exactly 24 hexadecimal digits"));
        }
    }

    private static bool IsEndpoint(string value) =>
        value.Trim() == value
        && Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && uri.Fragment.Length == 0
        && uri.UserInfo.Length == 0;

    /// <summary>A setting holding a number in [<paramref name="min"/>, <paramref name="max"/>], invariant culture; null when it is not one.</summary>
    public static double? ParseNumber(string? value, double min, double max) =>
        double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
        && double.IsFinite(d) && d >= min && d <= max ? d : null;

    /// <summary>
    /// Ids may be left empty, but the four numbers may not: ParseNumber gives null for empty text,
    /// which is reported.
    /// </summary>
    private static void ValidateAds(AdSettings ads, List<SettingsProblem> problems)
    {
        CheckUnit(ads.AppId, nameof(AdSettings.AppId));
        CheckUnit(ads.BannerUnit, nameof(AdSettings.BannerUnit));
        CheckUnit(ads.BannerUnitMid, nameof(AdSettings.BannerUnitMid));
        CheckUnit(ads.BannerUnitLow, nameof(AdSettings.BannerUnitLow));
        CheckUnit(ads.InterstitialUnit, nameof(AdSettings.InterstitialUnit));
        CheckUnit(ads.InterstitialUnitMid, nameof(AdSettings.InterstitialUnitMid));
        CheckUnit(ads.InterstitialUnitLow, nameof(AdSettings.InterstitialUnitLow));
        CheckUnit(ads.RewardedUnit, nameof(AdSettings.RewardedUnit));
        CheckUnit(ads.RewardedUnitMid, nameof(AdSettings.RewardedUnitMid));
        CheckUnit(ads.RewardedUnitLow, nameof(AdSettings.RewardedUnitLow));
        CheckUnit(ads.TestDeviceId, nameof(AdSettings.TestDeviceId));
        // Both bounds are included, so "0" and "1" pass. Each rate is checked alone; their order
        // from high to low is not compared.
        CheckNumber(ads.FillRateHigh, nameof(AdSettings.FillRateHigh), 0, 1, "a fill rate from 0 to 1");
        CheckNumber(ads.FillRateMid, nameof(AdSettings.FillRateMid), 0, 1, "a fill rate from 0 to 1");
        CheckNumber(ads.FillRateLow, nameof(AdSettings.FillRateLow), 0, 1, "a fill rate from 0 to 1");
        CheckNumber(ads.LoadLatencySeconds, nameof(AdSettings.LoadLatencySeconds), 0, 60, "a number of seconds from 0 to 60");

        void CheckNumber(string? value, string name, double min, double max, string what)
        {
            // Invariant parsing accepts "0.5" and "5e-1" but not "0,5", whatever the machine's
            // culture. NaN, infinity and out-of-range numbers also come back as null, so they
            // share this one message.
            if (ParseNumber(value, min, max) is null)
                problems.Add(new(Key("Ads", name), $"must be {what}, written with a '.' decimal point"));
        }

        // Ad ids are opaque to the game; they only have to survive being sent as they are.
        void CheckUnit(string? value, string name)
        {
            if (string.IsNullOrEmpty(value)) return;
            // The control test adds characters that are not whitespace, such as a NUL, to what the
            // whitespace test catches.
            if (value.Trim() != value || value.Any(char.IsControl) || value.Any(char.IsWhiteSpace))
                problems.Add(new(Key("Ads", name), "must not contain spaces or control characters"));
        }
    }

    /// <summary>
    /// Joins section and property with the colon that .NET configuration uses for nested keys, for
    /// example "Servers:Content". Callers pass nameof, so renaming a property changes the reported
    /// key too, but section names are plain text.
    /// </summary>
    private static string Key(string section, string name) => $"{section}:{name}";
}
