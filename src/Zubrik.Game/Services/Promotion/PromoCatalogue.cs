using System.Xml;
using System.Xml.Linq;
using Zubrik.Core;

namespace Zubrik.Services;

/// <summary>
/// Reads the promotion catalogue, which comes from a server: no DTD, no entity or external
/// resolution, a bound on its size and on the number of apps. A gift whose package id is not a
/// package id, or whose picture paths could leave the server's promotion folder, is dropped.
/// </summary>
public static class PromoCatalogue
{
    public const long MaxBytes = 256 * 1024;
    public const int MaxApps = 64;
    public const int MaxNameLength = 40;
    public const int MaxDescriptionLength = 160;

    /// <summary>The apps of <paramref name="file"/> in file order; null with the reason when the file is refused whole.</summary>
    public static List<AppData>? Read(string file, out string reason)
    {
        try
        {
            var length = new FileInfo(file).Length;
            if (length > MaxBytes) { reason = $"the catalogue is {length} bytes, more than {MaxBytes}"; return null; }
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Read(stream, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the catalogue could not be read: " + e.Message;
            return null;
        }
    }

    public static List<AppData>? Read(Stream stream, out string reason)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = MaxBytes,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var apps = new List<AppData>();
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "gift") continue;
                var gift = ReadGift(reader.ReadSubtree());
                if (gift is not null && apps.Count < MaxApps && apps.TrueForAll(a => a.packageName != gift.packageName)) apps.Add(gift);
            }
        }
        catch (XmlException e)
        {
            // Half a catalogue is not trusted: a broken file shows nothing of it.
            reason = "the catalogue is not well-formed XML: " + e.Message;
            return null;
        }
        reason = "";
        return apps;
    }

    private static AppData? ReadGift(XmlReader gift)
    {
        XElement element;
        using (gift) element = XElement.Load(gift);
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var child in element.Elements()) fields.TryAdd(child.Name.LocalName, child.Value.Trim());
        var app = new AppData
        {
            name = Clip(Field(fields, "title"), MaxNameLength),
            description = Clip(Field(fields, "info"), MaxDescriptionLength),
            packageName = Field(fields, "packagename"),
            iconPath_down = Field(fields, "icon_imagePath"),
            gifPath_down = Field(fields, "icon_gifPath"),
            bannerPath_down = Field(fields, "icon_bannerPath"),
        };
        app.appId = app.packageName;
        if (!GameSettingsValidator.IsPackageName(app.packageName) || app.name.Length == 0) return null;
        if (!IsServerPath(app.iconPath_down) || !IsServerPath(app.gifPath_down) || !IsServerPath(app.bannerPath_down)) return null;
        return app;
    }

    /// <summary>
    /// A picture's path on the promotion server: relative, made of plain name characters and '/',
    /// no empty, "." or ".." segment, so it only ever names a file under the server's base address.
    /// </summary>
    public static bool IsServerPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 200) return false;
        foreach (var c in path)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/')) return false;
        return path.Split('/').All(s => s.Length > 0 && s != "." && s != "..");
    }

    private static string Field(Dictionary<string, string> fields, string name) => fields.TryGetValue(name, out var v) ? v : "";

    private static string Clip(string text, int max)
    {
        var clean = new string(text.Where(c => !char.IsControl(c)).ToArray());
        return clean.Length <= max ? clean : clean[..max].TrimEnd() + "…";
    }
}
