using System.Globalization;

namespace Zubrik.Profile;

/// <summary>
/// Dates in the preference store: local date and time to the second, year-month-day without
/// leading zeros ("2026-3-4 09:05:00"), the same on every machine whatever its culture.
/// </summary>
public static class ProfileDates
{
    public const string Format = "yyyy-M-d HH:mm:ss";

    private static readonly string[] Accepted = ["yyyy-M-d H:m:s", "yyyy/M/d H:m:s", "yyyy-M-dTH:m:s"];

    public static string ToText(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The stored date, or null when the text is no date.</summary>
    public static DateTime? Parse(string? text) =>
        text is not null && DateTime.TryParseExact(text.Trim(), Accepted, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value)
            ? value
            : null;

    /// <summary>The stored date; a text that is no date counts as long ago.</summary>
    public static DateTime ParseOrLongAgo(string? text) => Parse(text) ?? DateTime.MinValue;
}
