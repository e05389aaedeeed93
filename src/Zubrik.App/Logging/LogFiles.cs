using System.Globalization;

namespace Zubrik.App.Logging;

/// <summary>Files named PREFIX + YYYYMMDD-HHMMSS [+ "-N"] + EXTENSION, in start order.</summary>
internal static class LogFiles
{
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>Creates a new file named by <paramref name="time"/>; a second file in the same second gets "-2", "-3"...</summary>
    public static FileStream CreateNew(string folder, string prefix, string extension, DateTime time, out string path)
    {
        var stamp = time.ToString(StampFormat, CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            path = Path.Combine(folder, prefix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + extension);
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            }
            catch (IOException) when (File.Exists(path) && n < 1000)
            {
            }
        }
    }

    /// <summary>Deletes all but the newest <paramref name="keep"/> files of this kind; files of other names are left alone.</summary>
    public static void KeepNewest(string folder, string prefix, string extension, int keep)
    {
        var files = new List<(string Stamp, int N, string Path)>();
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + extension))
        {
            var name = Path.GetFileName(file);
            var core = name[prefix.Length..^extension.Length];
            if (core.Length < StampFormat.Length) continue;
            var stamp = core[..StampFormat.Length];
            if (!DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) continue;
            var n = 1;
            if (core.Length > StampFormat.Length
                && (core[StampFormat.Length] != '-'
                    || !int.TryParse(core.AsSpan(StampFormat.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out n)))
                continue;
            files.Add((stamp, n, file));
        }
        foreach (var old in files.OrderByDescending(f => f.Stamp, StringComparer.Ordinal).ThenByDescending(f => f.N).Skip(keep))
        {
            try { File.Delete(old.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
