using System.Text.Json;

namespace Zubrik.Data;

/// <summary>The content server's version file: newest app version, MD5s of the two lists, the update flag. Empty until one was read.</summary>
public sealed class VersionData
{
    public string version = "";
    public string md5 = "";
    public string dailysongmd5 = "";
    public bool isNeedUpdate;

    /// <summary>Fills the fields from the file's text when it is a JSON object (every value read as text); false otherwise, leaving them as they were.</summary>
    public bool Fill(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            version = Text(root, "version");
            md5 = Text(root, "md5");
            dailysongmd5 = Text(root, "dailysongmd5");
            isNeedUpdate = Text(root, "update") == "true";
            return true;
        }
    }

    private static string Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Null => "",
            _ => v.GetRawText(),
        };
    }
}
