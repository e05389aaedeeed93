using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.ContentTool.Commands;

/// <summary>decrypt FILE and encrypt FILE: the data-file codec.</summary>
public static class CodecCommands
{
    public static int Decrypt(CommandLine line, TextWriter stdout)
    {
        var path = line.File();
        ToolSettings.Apply(line);
        return Output.Write(line, stdout, DataInput.Decrypt(path, DataInput.ReadText(path)));
    }

    /// <summary>Encrypts a plain JSON file exactly as the game reads it: Base64 with no line breaks.</summary>
    public static int Encrypt(CommandLine line, TextWriter stdout)
    {
        var path = line.File();
        ToolSettings.Apply(line);
        var text = DataInput.ReadText(path);
        try
        {
            using var document = JsonDocument.Parse(text);
            // The game could not read back a string that is not text, so it is refused here.
            DataRecords.RequireText(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new ToolException(ExitCodes.DataError, $"{path}: is not valid JSON ({e.Message})");
        }
        catch (DataFileException e)
        {
            throw new ToolException(ExitCodes.DataError, $"{path}: {e.Message}");
        }
        return Output.Write(line, stdout, AESUtils.AESEncrypt(text, GameConfig.aesKey));
    }
}
