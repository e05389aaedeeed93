using Microsoft.Extensions.Configuration;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.ContentTool.Commands;

/// <summary>
/// The codec settings, read as the App reads them: settings.json beside the tool (or the file
/// given with --settings), then ZUBRIK__ environment variables. Values are never printed.
/// </summary>
public static class ToolSettings
{
    public const string FileName = "settings.json";
    private const string Section = "Zubrik";

    /// <summary>Installs the key and default vector for the codec, or fails with what is missing.</summary>
    public static void Apply(CommandLine line)
    {
        var explicitFile = line.Option("--settings");
        var file = explicitFile ?? Path.Combine(AppContext.BaseDirectory, FileName);
        if (explicitFile is not null && !System.IO.File.Exists(explicitFile))
            throw new ToolException(ExitCodes.Usage, $"{explicitFile}: settings file not found");

        IConfiguration config;
        try
        {
            config = new ConfigurationBuilder()
                .AddJsonFile(Path.GetFullPath(file), optional: explicitFile is null, reloadOnChange: false)
                .AddEnvironmentVariables("ZUBRIK__")
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            throw new ToolException(ExitCodes.Usage, $"{file}: settings could not be read ({e.Message})");
        }

        var key = Read(config, "DataFiles:Key");
        var vector = Read(config, "DataFiles:DefaultVector");
        if (string.IsNullOrEmpty(key)) throw NotSet("DataFiles:Key", file);
        if (string.IsNullOrEmpty(vector)) throw NotSet("DataFiles:DefaultVector", file);
        try
        {
            AESUtils.ParseVectorSetting(vector);
        }
        catch (InvalidOperationException e)
        {
            throw new ToolException(ExitCodes.Usage, e.Message);
        }
        GameConfig.Configure(new GameSettings { DataFiles = new DataFileSettings { Key = key, DefaultVector = vector } });
    }

    // The App's file may keep its values at the top or under a "Zubrik" section.
    private static string? Read(IConfiguration config, string path) => config[path] ?? config[Section + ":" + path];

    private static ToolException NotSet(string path, string file) => new(ExitCodes.Usage,
        $"{path} is not set: give it in {file}, as ZUBRIK__{path.Replace(":", "__")} or through --settings FILE");
}
