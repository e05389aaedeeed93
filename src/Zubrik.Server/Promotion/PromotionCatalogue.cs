using System.Text;
using System.Xml;
using System.Xml.Linq;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Zubrik.Server.Promotion;

/// <summary>One promoted app of a generated catalogue; picture paths are relative to the server's base address.</summary>
public sealed record PromotionApp(string Title, string Info, string PackageName, string IconPath = "", string GifPath = "", string BannerPath = "");

/// <summary>
/// "V2/GameAndroid.xml": the content tree's own file when it has one (served as a content file),
/// otherwise a catalogue generated from <see cref="ServerOptions.PromotionApps"/> — one "gift"
/// element per app, empty when none are configured.
/// </summary>
internal static class PromotionCatalogue
{
    public const string Path = "/V2/GameAndroid.xml";

    /// <summary>Answers the catalogue path when no content file or endpoint took the request.</summary>
    public static void UseGenerated(IApplicationBuilder app, IReadOnlyList<PromotionApp> apps)
    {
        var bytes = Generate(apps);
        app.Use(async (context, next) =>
        {
            var request = context.Request;
            if (context.GetEndpoint() is null && request.Path.Equals(Path, StringComparison.Ordinal)
                && (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)))
            {
                context.Response.ContentType = "text/xml; charset=utf-8";
                context.Response.ContentLength = bytes.Length;
                context.Response.Headers.CacheControl = "no-cache";
                if (HttpMethods.IsGet(request.Method))
                    await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
                return;
            }
            await next(context);
        });
    }

    internal static byte[] Generate(IReadOnlyList<PromotionApp> apps)
    {
        var root = new XElement("games",
            apps.Select(a => new XElement("gift",
                new XElement("title", a.Title),
                new XElement("info", a.Info),
                new XElement("packagename", a.PackageName),
                new XElement("icon_imagePath", a.IconPath),
                new XElement("icon_gifPath", a.GifPath),
                new XElement("icon_bannerPath", a.BannerPath))));
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true }))
            new XDocument(root).Save(writer);
        return stream.ToArray();
    }
}
