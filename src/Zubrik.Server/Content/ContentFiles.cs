using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Zubrik.Server.Content;

/// <summary>Serves the content tree under "/": GET and HEAD, byte ranges, ETag and Last-Modified, a fixed set of types.</summary>
internal static class ContentFiles
{
    /// <summary>The only kinds of file the content server hands out.</summary>
    internal static readonly IReadOnlyDictionary<string, string> Types = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        [".mp3"] = "audio/mpeg",
        [".ogg"] = "audio/ogg",
        [".wav"] = "audio/wav",
        [".json"] = "application/json; charset=utf-8",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".png"] = "image/png",
        [".gif"] = "image/gif",
        [".txt"] = "text/plain; charset=utf-8",
        [".xml"] = "text/xml; charset=utf-8",
    };

    /// <summary>
    /// A Range in a unit other than bytes, or one under an If-Range that is neither a strong entity tag nor a
    /// date, is ignored: the whole file is sent with 200, as HTTP says, rather than a part the client did not mean.
    /// </summary>
    internal static void DropUnusableRange(IHeaderDictionary headers)
    {
        if (headers.Range.Count == 0) return;
        var usable = headers.Range.Count == 1
            && RangeHeaderValue.TryParse(headers.Range[0], out var range)
            && range.Unit.Equals("bytes", StringComparison.OrdinalIgnoreCase);
        if (usable && headers.IfRange.Count > 0)
        {
            var condition = headers.IfRange.Count == 1 ? headers.IfRange[0]?.Trim() ?? "" : "";
            usable = condition.StartsWith('"')
                ? EntityTagHeaderValue.TryParse(condition, out var tag) && !tag.IsWeak
                : HeaderUtilities.TryParseDate(condition, out _);
        }
        if (usable) return;
        headers.Remove(HeaderNames.Range);
        headers.Remove(HeaderNames.IfRange);
    }

    public static void Use(IApplicationBuilder app, ContentFileProvider files)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings.Clear();
        foreach (var (extension, type) in Types)
            types.Mappings[extension] = type;

        app.Use((context, next) =>
        {
            DropUnusableRange(context.Request.Headers);
            return next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
            // Lists and the version file change in place; clients revalidate with the ETag instead of trusting a copy.
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = "no-cache",
        });
    }
}
