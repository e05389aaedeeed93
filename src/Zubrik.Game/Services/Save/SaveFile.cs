using System.Text;

namespace Zubrik.Services;

/// <summary>
/// The local save file, replaced whole: the new text goes to a temporary file beside it, is flushed
/// to the disk and then renamed over the old one, so a process killed at any moment leaves either
/// the previous save or the new one, never a mix.
/// </summary>
public static class SaveFile
{
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/>, creating its folder.</summary>
    public static void Write(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Utf8.GetBytes(text));
            // The rename must not reach the disk before the bytes it points at.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The file's text, or the empty text when there is none. A temporary file left by a kill is never read.</summary>
    public static string Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Utf8) : "";
        }
        catch (FileNotFoundException)
        {
            return "";
        }
        catch (DirectoryNotFoundException)
        {
            return "";
        }
    }
}
