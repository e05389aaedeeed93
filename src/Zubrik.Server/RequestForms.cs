using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace Zubrik.Server;

/// <summary>Small request helpers shared by the endpoints.</summary>
internal static class RequestForms
{
    /// <summary>
    /// The form of the request (URL-encoded or multipart); null with <c>TooLarge</c> true when it exceeds the
    /// limits, false when there is none or it is malformed (cut short, a bad boundary, a NUL in a field).
    /// </summary>
    public static async Task<(IFormCollection? Form, bool TooLarge)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!request.HasFormContentType)
            return (null, false);
        // A multipart body holds at least its closing boundary; the framework reads an empty one as an empty form.
        if (request.ContentLength == 0 && request.ContentType?.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase) == true)
            return (null, false);
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(ct);
        }
        catch (InvalidDataException e)
        {
            // The form readers raise this for their limits ("... limit ... exceeded") and for a malformed
            // body (a missing boundary, a bad part header): only the first is too large.
            return (null, e.Message.Contains("limit", StringComparison.OrdinalIgnoreCase));
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode == StatusCodes.Status413PayloadTooLarge);
        }
        catch (IOException) when (!ct.IsCancellationRequested)
        {
            // A multipart body cut off before its closing boundary.
            return (null, false);
        }
        // No field of this API carries a NUL; one in a name or value is a malformed form.
        foreach (var (key, values) in form)
            if (key.Contains('\0') || values.Any(v => v is not null && v.Contains('\0')))
                return (null, false);
        return (form, false);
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
