using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.StaticFiles;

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

    public static void Use(IApplicationBuilder app, ContentFileProvider files)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings.Clear();
        foreach (var (extension, type) in Types)
            types.Mappings[extension] = type;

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
