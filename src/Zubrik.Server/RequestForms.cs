using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace Zubrik.Server;

/// <summary>Small request helpers shared by the endpoints.</summary>
internal static class RequestForms
{
    /// <summary>The URL-encoded form of the request; null with <c>TooLarge</c> false when it has none, true when it exceeds the limits.</summary>
    public static async Task<(IFormCollection? Form, bool TooLarge)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!request.HasFormContentType)
            return (null, false);
        try
        {
            return (await request.ReadFormAsync(ct), false);
        }
        catch (InvalidDataException)
        {
            // The form reader raises this for its value, key and count limits.
            return (null, true);
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode == StatusCodes.Status413PayloadTooLarge);
        }
    }

    /// <summary>The single value of a form field or query parameter; null when absent or repeated.</summary>
    public static string? Single(Microsoft.Extensions.Primitives.StringValues values) =>
        values.Count == 1 ? values[0] : null;

    /// <summary>A random decimal id of <paramref name="digits"/> digits, never starting with 0.</summary>
    public static string NewNumericId(int digits)
    {
        var chars = new char[digits];
        chars[0] = (char)('1' + RandomNumberGenerator.GetInt32(9));
        for (var i = 1; i < digits; i++)
            chars[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(chars);
    }

    /// <summary>True for a display name: 1 to 40 characters after trimming, no control characters.</summary>
    public static bool IsDisplayName(string name) =>
        name.Length is > 0 and <= 40 && name == name.Trim() && !name.Any(char.IsControl);
}
