using System.Globalization;
using System.Text;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content;

/// <summary>
/// The content server's addresses, relative to its base address (a setting), and the mapping of an
/// address onto a file of a published tree. Addresses built here use only safe characters; an
/// address read from a list is checked before it names a file, so no record can point outside the tree.
/// </summary>
public static class ContentAddress
{
    public const string MusicFolder = "Zubrik/music/";
    public const string PictureFolder = "Zubrik/pictures/";

    /// <summary>The audio address of a song: its name as a lower-case slug, e.g. "Zubrik/music/say-were-sorry.mp3".</summary>
    public static string SongUrl(string songName, int songId) => MusicFolder + Slug(songName, songId) + ".mp3";

    /// <summary>The cover address: the song id, as the game caches covers by song id.</summary>
    public static string ImgUrl(int songId) => PictureFolder + songId.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The level file of a song on the server: the game's own level base name.</summary>
    public static string LevelPath(string songName) => GameConfig.songLevelURL + GameFiles.LevelBaseName(songName) + ".json";

    /// <summary>Lower-case ASCII letters and digits joined by '-'; "song-ID" when nothing is left.</summary>
    public static string Slug(string name, int songId)
    {
        var sb = new StringBuilder();
        var dash = false;
        foreach (var c in name.Normalize(NormalizationForm.FormD))
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                if (dash && sb.Length > 0) sb.Append('-');
                sb.Append(char.ToLowerInvariant(c));
                dash = false;
            }
            else if (c is '\'' or '’' || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            else dash = true;
        }
        return sb.Length > 0 ? sb.ToString() : "song-" + songId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The relative file path (with '/') an address names inside a published tree, or null with a
    /// reason when it cannot be one: absolute, with a scheme, a query, "." or ".." segments, or
    /// characters that are unsafe in a file name.
    /// </summary>
    public static string? ToTreePath(string address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "is empty"; return null; }
        if (address.Contains("://", StringComparison.Ordinal) || address.StartsWith('/') || address.StartsWith('\\'))
        {
            reason = "is not an address relative to the content server"; return null;
        }
        if (address.IndexOfAny(['?', '#', '\\']) >= 0) { reason = "holds '?', '#' or '\\'"; return null; }
        // Segments are split before they are unescaped, so an escaped '/' stays inside its segment and is refused there.
        var segments = address.Split('/').Select(Uri.UnescapeDataString).ToArray();
        foreach (var s in segments)
        {
            if (s is "" or "." or "..") { reason = "has an empty, '.' or '..' segment"; return null; }
            if (GameFiles.SafeFileName(s) != s) { reason = $"has the unsafe segment '{s}'"; return null; }
        }
        return string.Join('/', segments);
    }

    /// <summary>The full path of a relative tree path under <paramref name="root"/>, refused when it would leave it.</summary>
    public static string Inside(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var top = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(top, StringComparison.Ordinal))
            throw new InvalidDataException($"'{relative}' would leave the folder {root}");
        return full;
    }
}
