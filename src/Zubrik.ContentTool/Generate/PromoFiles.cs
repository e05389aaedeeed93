/*
 * Builds the promotion catalogue as XML text and gives the picture file names it refers to, each
 * made from the app's slug, so that renaming a picture here also changes its path in the
 * catalogue.
 */
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Zubrik.ContentTool.Generate;

/// <summary>The promotion catalogue's file names and its XML: one "gift" per app, picture paths relative to the promotion server.</summary>
public static class PromoFiles
{
    public const string ServerFolder = "V2/pictures/";

    public static string Icon(PromoApp app) => app.Slug + "_icon.png";
    public static string Gif(PromoApp app) => app.Slug + "_icon.gif";
    public static string Banner(PromoApp app) => app.Slug + "_banner.png";

    public static string Catalogue(IEnumerable<PromoApp> apps)
    {
        var root = new XElement("games",
            apps.Select(a => new XElement("gift",
                new XElement("title", a.Title),
                new XElement("info", a.Info),
                new XElement("packagename", a.Package),
                new XElement("icon_imagePath", ServerFolder + Icon(a)),
                new XElement("icon_gifPath", ServerFolder + Gif(a)),
                new XElement("icon_bannerPath", ServerFolder + Banner(a)))));
        var text = new StringBuilder();
        // The writer must be disposed before the text is read, because it holds output back until
        // then.
        using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = false }))
            new XDocument(root).Save(writer);
        // A writer over a StringBuilder declares utf-16, so the declaration is changed to utf-8;
        // the caller must encode the text that way.
        return text.ToString().Replace("utf-16", "utf-8", StringComparison.Ordinal) + "\n";
    }
}
