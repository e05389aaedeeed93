using System.Text;

namespace Zubrik.ContentTool.Generate;

/// <summary>Writes generated files whole: into a temporary file beside the target, then moved over it.</summary>
public static class OutputFiles
{
    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void Write(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp");
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteText(string path, string text) => Write(path, Utf8.GetBytes(text));

    /// <summary>Writes the same bytes to several places (the content source and its packaged copy).</summary>
    public static void WriteAll(IEnumerable<string> paths, byte[] bytes)
    {
        foreach (var p in paths) Write(p, bytes);
    }
}
