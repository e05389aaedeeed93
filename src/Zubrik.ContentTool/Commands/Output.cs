using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zubrik.ContentTool.Commands;

/// <summary>Where a command's finished result goes: standard output, or a file replaced whole.</summary>
public static class Output
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Indented JSON that keeps letters and symbols readable (it is never embedded in a page).</summary>
    public static readonly JsonWriterOptions JsonOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static int Write(CommandLine line, TextWriter stdout, string text)
    {
        var path = line.Option("--out");
        if (path is null) stdout.Write(text);
        else WriteWhole(path, text);
        return ExitCodes.Ok;
    }

    /// <summary>Writes beside the target and moves into place, so a reader never sees half a file.</summary>
    public static void WriteWhole(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            File.WriteAllText(temp, text, Utf8);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolException(ExitCodes.DataError, $"{path}: cannot be written ({e.Message})");
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
