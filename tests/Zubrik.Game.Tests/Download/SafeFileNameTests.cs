/*
 * Checks that GameFiles.SafeFileName turns any server name into a portable file name and gives
 * different names different results. A fixed list of awkward names and thousands of seeded random
 * ones go through the same test, first against a dictionary and then as real files in a temporary
 * folder. IsPortable states the rules separately from the escaping code, so the two must agree,
 * and Show makes unprintable names readable in failure messages.
 */
using System.Text;
using Zubrik.Services;
using Zubrik.Data;

namespace Zubrik.Game.Tests.Download;

public sealed class SafeFileNameTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zubrik-names-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly string[] Hostile =
    [
        "", ".", "..", "...", " ", "  ", ". .", "../x", "..\\x", "/etc/passwd", "C:\\Windows\\win.ini", "C:", "\\\\server\\share",
        "a/b", "a\\b", "a_b", "a~2Fb", "a%2Fb", "a~b", "~", "~~", "~2", "~_", "~u", "~uD800", "a~~0123456789ABCDEF0123456789ABCDEF", "%", "%2F",
        "CON", "con", "Con.mp3", "CON.tar.gz", "CON .mp3", "NUL", "nul.json", "PRN", "AUX", "COM1", "com9.txt", "COM0", "LPT1", "lpt9.mp3",
        "COM\u00B9", "LPT\u00B3.json", "CONIN$", "conout$.x", "CONSOLE", "NULL", "COM10", "xCON", "~43ON",
        "song.", "song ", "song. ", "song .", "song..", "  song", ".hidden", "song.mp3.", "song\t", "song\n", "song\r\n",
        "a\0b", "\u007F", "\u0085", "\u009F", "a:b", "a*b", "a?b", "a\"b", "a<b>c", "a|b", "stream.mp3:evil",
        "\uD800", "\uDC00", "\uDC00\uD800", "a\uD800b", "a\uDBFFb", "\U0001F3B5", "\U0001F3B5\U0001F3B5", "caf\u00E9", "cafe\u0301",
        "\u202Egnp.exe", "\u2215etc\u2215passwd", "\uFF0Fetc", "Paper Lanterns", "Paper Lanterns-hard", "100% Pure",
        new string('a', 200), new string('a', 201), new string('a', 300), new string('a', 300) + "b", new string('.', 300),
        new string('~', 300), string.Concat(Enumerable.Repeat("\U0001F3B5", 120)), string.Concat(Enumerable.Repeat("\U0001F3B5", 121)),
        new string('\uD800', 150), new string('\uD800', 151), new string('/', 250) + "x",
    ];

    // Seeded, so a failure names a name that can be looked at again.
    private static IEnumerable<string> Generated(int seed, int count)
    {
        var rng = new Random(seed);
        char[] alphabet = ['a', 'B', '.', ' ', '/', '\\', ':', '%', '7', 'E', '_', '~', '\0', '\t', '\u0085', '\uD83C', '\uDFB5', '\uD800', '\u00E9', '\u00B9', '$', '2', 'C', 'O', 'N', 'u', 'F'];
        string[] devices = ["CON", "nul", "Com1", "LPT\u00B2", "aux", "conin$"];
        for (var i = 0; i < count; i++)
        {
            var sb = new StringBuilder();
            // About one name in four begins with a device name, and it stands alone when the
            // length drawn next is 0.
            if (rng.Next(4) == 0) sb.Append(devices[rng.Next(devices.Length)]);
            // About one in six gets 150 to 399 more characters to reach the length limit. The rest
            // get 0 to 11.
            var length = rng.Next(6) == 0 ? rng.Next(150, 400) : rng.Next(0, 12);
            for (var j = 0; j < length; j++) sb.Append(alphabet[rng.Next(alphabet.Length)]);
            yield return sb.ToString();
        }
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_name_leaves_its_folder_and_no_two_names_share_a_file(int seed)
    {
        // Repeated names must go first, since a name met twice would be reported as colliding with
        // itself.
        var names = Hostile.Concat(Generated(seed, 3000)).Distinct(StringComparer.Ordinal).ToList();
        const string suffix = "-hard.json" + DownloadFileMac.ValidatorSuffix + ".part";
        var byFile = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            var safe = GameFiles.SafeFileName(name);
            Assert.True(IsPortable(safe), $"'{Show(name)}' became '{Show(safe)}'");
            // On a collision, other holds the earlier name that took the same file name, so the
            // message shows both.
            Assert.False(byFile.TryGetValue(safe, out var other), $"'{Show(name)}' and '{Show(other ?? "")}' both became '{safe}'");
            byFile[safe] = name;

            // On disk, with the longest suffix the downloader adds: the file lands in the folder itself.
            var path = FileTool.SafePathIn(folder, name) + suffix;
            Assert.Equal(folder, Path.GetDirectoryName(path));
            // The index serves as the name's mark, so reading it back tells whose file this is.
            File.WriteAllText(path, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // The file system agrees: as many files as names, each still holding its own name's number.
        Assert.Equal(names.Count, Directory.GetFiles(folder).Length);
        // Reading starts after the last write, so a file overwritten by a later name shows the
        // wrong number.
        for (var i = 0; i < names.Count; i++)
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(FileTool.SafePathIn(folder, names[i]) + suffix));
        // (Not a table row: test runners carry row strings as UTF-8, which loses a lone surrogate.)
        Assert.Equal("a~uD800", GameFiles.SafeFileName("a\uD800"));
    }

    /// <summary>
    /// An escape is ~ and the character's hex code: C is 43, so "CON" becomes "~43ON" and is no
    /// longer a device. In "song. " escaping the last space is enough, as the dot then no longer
    /// ends the name. A plain ~ becomes ~7E, so a name cannot imitate an escape.
    /// </summary>
    [Theory]
    [InlineData("Paper Lanterns", "Paper Lanterns")]
    [InlineData("Tea at Midnight-hard", "Tea at Midnight-hard")]
    [InlineData("CON", "~43ON")]
    [InlineData("nul.mp3", "~6Eul.mp3")]
    [InlineData("COM\u00B9.json", "~43OM\u00B9.json")]
    [InlineData("CONSOLE", "CONSOLE")]
    [InlineData("song. ", "song.~20")]
    [InlineData("100% Pure", "100% Pure")]
    [InlineData("~tilde~", "~7Etilde~7E")]
    [InlineData("\U0001F3B5", "\U0001F3B5")]
    public void Plain_names_are_kept_and_others_are_escaped(string name, string safe) => Assert.Equal(safe, GameFiles.SafeFileName(name));

    /// <summary>
    /// Devices with fixed names. The numbered COM and LPT ports are matched by pattern in
    /// IsPortable.
    /// </summary>
    private static readonly string[] Devices = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$"];

    private static bool IsPortable(string safe)
    {
        // The limit counts UTF-8 bytes, not characters: a musical note emoji is two chars but four
        // bytes. Empty names are rejected here, which the index from the end below relies on.
        if (safe is "" or "." or ".." || Encoding.UTF8.GetByteCount(safe) > GameFiles.MaxNameBytes) return false;
        if (safe[^1] is '.' or ' ') return false;
        if (safe.Any(c => char.IsControl(c) || "/\\:*?\"<>|".Contains(c))) return false;
        for (var i = 0; i < safe.Length; i++)
        {
            // A valid pair is stepped over as one unit. A surrogate met in any other way has no
            // partner and cannot be written as UTF-8.
            if (char.IsHighSurrogate(safe[i]) && i + 1 < safe.Length && char.IsLowSurrogate(safe[i + 1])) i++;
            else if (char.IsSurrogate(safe[i])) return false;
        }
        // Windows ignores the extension and the spaces before it, so "CON .mp3" is reduced to
        // "CON" before the comparison.
        var stem = safe.Split('.')[0].TrimEnd(' ');
        // Ports need exactly four characters, so "COM1" is a device and "COM10" is not. The
        // superscript digits 1 to 3 count as port numbers too.
        var device = Devices.Contains(stem, StringComparer.OrdinalIgnoreCase)
            || (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
                && (char.IsAsciiDigit(stem[3]) || stem[3] is '\u00B9' or '\u00B2' or '\u00B3'));
        return !device;
    }

    private static string Show(string s) => string.Concat(s.Select(c => c < 0x20 || c > 0x7E ? $"\\u{(int)c:X4}" : c.ToString()));
}
