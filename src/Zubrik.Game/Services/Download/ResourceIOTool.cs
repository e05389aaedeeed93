using System.Text;

namespace Zubrik.Services;

/// <summary>Whole text files: read as UTF-8, written whole (a reader never sees half a file).</summary>
public static class ResourceIOTool
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file's text (UTF-8, or what its byte-order mark says; the mark is dropped); "" when the file does not exist.</summary>
    public static string ReadStringByFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return "";
        using var reader = new StreamReader(path, Utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Replaces the file with the UTF-8 bytes of <paramref name="content"/> (no byte-order mark), creating its folder.</summary>
    public static void WriteStringByFile(string path, string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        FileTool.WriteAllBytesWhole(path, Utf8.GetBytes(content));
    }
}
