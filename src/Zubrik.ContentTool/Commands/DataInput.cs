using System.Text;
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.ContentTool.Commands;

/// <summary>Reading the tool's input files; every failure names the file (and the record).</summary>
public static class DataInput
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The file's text (UTF-8, a byte-order mark dropped).</summary>
    public static string ReadText(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ToolException(ExitCodes.DataError, $"{path}: cannot be read ({e.Message})");
        }
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try
        {
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            throw new ToolException(ExitCodes.DataError, $"{path}: is not UTF-8 text");
        }
    }

    /// <summary>The plain text of an encrypted data file.</summary>
    public static string Decrypt(string path, string text)
    {
        try
        {
            return AESUtils.AESDecrypt(text, GameConfig.aesKey);
        }
        catch (DataFileException e)
        {
            throw new ToolException(ExitCodes.DataError, $"{path}: not a readable data file: {e.Message}");
        }
    }

    /// <summary>The JSON document of a file that is either encrypted or plain JSON.</summary>
    public static string Document(string path)
    {
        var text = ReadText(path);
        var first = text.AsSpan().TrimStart();
        return first.Length > 0 && first[0] is '[' or '{' ? text : Decrypt(path, text);
    }

    /// <summary>Hands each record to <paramref name="action"/>; a fault names the file and the record index.</summary>
    public static void ForEachRecord(string path, string json, Action<JsonElement> action)
    {
        try
        {
            DataRecords.ForEach(json, action);
        }
        catch (DataFileException e)
        {
            throw new ToolException(ExitCodes.DataError, $"{path}: {e.Message}");
        }
    }
}
