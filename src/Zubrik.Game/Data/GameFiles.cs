using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zubrik.Core;

namespace Zubrik.Data;

/// <summary>
/// Names of the files the game keeps for songs. Song names come from the content server, so they
/// are made safe before they become file names: a name can never leave its folder, and two names
/// never share a file.
/// </summary>
public static class GameFiles
{
    /// <summary>The longest safe name in UTF-8 bytes, leaving room under the usual 255 for suffixes such as "-hard.json.download.tag".</summary>
    public const int MaxNameBytes = 200;

    // Unreserved in addresses, so a safe name is also a safe address segment with nothing to percent-encode.
    private const char Escape = '~';

    // The same set on every platform, so a file named on one machine is found on another.
    private static readonly char[] Unsafe = ['/', '\\', ':', '*', '?', '"', '<', '>', '|', Escape];

    // Windows opens a device for these whatever the extension ("nul.mp3" too).
    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00B9", "COM\u00B2", "COM\u00B3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3",
    };

    /// <summary>
    /// A file name for <paramref name="name"/> that stays in its folder on every platform, and differs
    /// for different names. Plain names are kept as they are. Otherwise each character that a file
    /// system would refuse, strip or read as a path is written "~XX" (or "~uXXXX"), '~' included:
    /// separators, reserved and control characters, lone surrogates, a trailing dot or space, the
    /// first letter of a Windows device name (CON, NUL, COM1… with any extension). "" becomes "~_".
    /// A name longer than <see cref="MaxNameBytes"/> keeps its start and ends "~~" and a hash of the whole.
    /// </summary>
    public static string SafeFileName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return "~_";
        var dot = name.IndexOf('.');
        var device = Reserved.Contains((dot < 0 ? name : name[..dot]).TrimEnd(' '));
        var units = new List<string>(name.Length);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                units.Add(name.Substring(i++, 2));
                continue;
            }
            var last = i == name.Length - 1;
            var escape = char.IsControl(c) || char.IsSurrogate(c) || Array.IndexOf(Unsafe, c) >= 0
                || (i == 0 && device) || (last && c is '.' or ' ');
            units.Add(!escape ? c.ToString() : c <= 0xFF ? "~" + ((int)c).ToString("X2", CultureInfo.InvariantCulture) : "~u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        var safe = string.Concat(units);
        if (Encoding.UTF8.GetByteCount(safe) <= MaxNameBytes) return safe;

        // "~~" never comes out of the escaping above, so a shortened name cannot equal a kept one.
        // Hashed as UTF-16 code units: lone surrogates would be lost in UTF-8.
        var hash = Convert.ToHexString(SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(name.AsSpan())), 0, 16);
        var budget = MaxNameBytes - 2 - hash.Length;
        var kept = new StringBuilder();
        var bytes = 0;
        foreach (var u in units)
        {
            var n = Encoding.UTF8.GetByteCount(u);
            if (bytes + n > budget) break;
            kept.Append(u);
            bytes += n;
        }
        return kept.Append("~~").Append(hash).ToString();
    }

    /// <summary>
    /// What a file system that ignores letter case and Unicode normalisation (Windows, macOS) sees of
    /// <see cref="SafeFileName"/>: two song names with one key would share their files there.
    /// </summary>
    public static string FileNameKey(string name) => SafeFileName(name).Normalize(NormalizationForm.FormD).ToUpperInvariant();

    /// <summary>The base name of a song's level file, the same for every difficulty: the song name and "-hard".</summary>
    public static string LevelBaseName(string songName) => SafeFileName(songName + "-hard");

    /// <summary>The packaged resource of a song's level.</summary>
    public static string PackagedLevelResource(string songName) => GameConfig.songLevelLocalPatch + LevelBaseName(songName);

    /// <summary>Where a downloaded level of a song is kept.</summary>
    public static string DownloadedLevelPath(string songName) => GameConfig.songLevelPatch + LevelBaseName(songName) + ".json";
}
