using System.Collections;
using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Zubrik.Core;

namespace Zubrik.App.Settings;

/// <summary>Settings after every source was read and checked; <see cref="Problems"/> empty means they can be used.</summary>
public sealed class LoadedSettings
{
    public required GameSettings Game { get; init; }
    public required AppOptions App { get; init; }

    /// <summary>What is wrong, each line naming the key and where it came from; never a value.</summary>
    public required IReadOnlyList<string> Problems { get; init; }
}

/// <summary>
/// Reads the settings file, then environment variables "ZUBRIK__Section__Name", then the command
/// line; a later source wins. An environment variable's name is the prefix and
/// its key with ':' written as "__" (ZUBRIK__DataFiles__Key).
/// </summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "ZUBRIK__";
    public const string DefaultFileName = "settings.json";

    private static readonly string[] GameSections = ["Servers", "DataFiles", "Store", "Analytics", "Ads"];

    /// <param name="commandLine">The parsed command line (its own errors already reported).</param>
    /// <param name="environment">Environment variables; all of them may be passed, only ZUBRIK__ ones are read.</param>
    /// <param name="baseDirectory">The executable's folder, where settings.json lives.</param>
    public static LoadedSettings Load(CommandLine commandLine, IDictionary environment, string baseDirectory)
    {
        var settingsFile = Path.GetFullPath(commandLine.SettingsFile ?? Path.Combine(baseDirectory, DefaultFileName));
        var fromEnvironment = EnvironmentSettings(environment, out var envNames);
        var problems = new List<string>();
        var game = new GameSettings();
        var app = new AppOptions { SettingsFile = settingsFile };

        IConfigurationRoot config;
        try
        {
            if (!File.Exists(settingsFile)) throw new FileNotFoundException(null, settingsFile);
            config = new ConfigurationBuilder()
                .AddJsonFile(settingsFile, optional: false, reloadOnChange: false)
                .AddInMemoryCollection(fromEnvironment)
                .AddInMemoryCollection(commandLine.Values!)
                .Build();
        }
        catch (Exception e) when (e is FileNotFoundException or IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            problems.Add(DescribeFileError(settingsFile, e));
            return new LoadedSettings { Game = game, App = app, Problems = problems };
        }

        string Describe(SettingsProblem p)
        {
            if (commandLine.OptionNames.TryGetValue(p.Key, out var option)) return $"{option}: {p.Problem}";
            if (envNames.TryGetValue(p.Key, out var variable)) return $"{p.Key} (environment variable {variable}): {p.Problem}";
            return $"{p.Key} (in {settingsFile}): {p.Problem}";
        }

        var found = new List<SettingsProblem>();
        FindUnknownKeys(config, found);
        game = config.Get<GameSettings>() ?? new GameSettings();
        found.AddRange(GameSettingsValidator.Validate(game));
        app = AppOptionsReader.Read(config, settingsFile, found);
        problems.AddRange(found.Select(Describe));
        return new LoadedSettings { Game = game, App = app, Problems = problems };
    }

    /// <summary>The ZUBRIK__ variables as settings keys; <paramref name="names"/> maps each key back to its variable.</summary>
    public static Dictionary<string, string?> EnvironmentSettings(IDictionary environment, out Dictionary<string, string> names)
    {
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is not string name || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var rest = name[EnvironmentPrefix.Length..];
            if (rest.Length == 0) continue;
            var key = rest.Replace("__", ":", StringComparison.Ordinal);
            settings[key] = entry.Value as string ?? "";
            names[key] = name;
        }
        return settings;
    }

    private static void FindUnknownKeys(IConfiguration config, List<SettingsProblem> found)
    {
        foreach (var section in config.GetChildren())
        {
            var isApp = section.Key.Equals("App", StringComparison.OrdinalIgnoreCase);
            var sectionName = Array.Find(GameSections, s => s.Equals(section.Key, StringComparison.OrdinalIgnoreCase));
            if (!isApp && sectionName is null)
            {
                found.Add(new(section.Path, $"is not a setting section (known: {string.Join(", ", GameSections)}, App)"));
                continue;
            }
            if (IsSingleValue(section))
            {
                found.Add(new(section.Path, "must be a section of settings, not a single value"));
                continue;
            }
            if (isApp)
            {
                CheckNames(section, AppOptionsReader.KnownNames, found);
                continue;
            }
            var type = typeof(GameSettings).GetProperty(sectionName!)!.PropertyType;
            var names = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.PropertyType == typeof(string) && p.CanWrite)
                .Select(p => p.Name)
                .ToHashSet(StringComparer.OrdinalIgnoreCase);
            CheckNames(section, names, found);
        }
    }

    private static bool IsSingleValue(IConfigurationSection section) =>
        section.Value is { Length: > 0 } && !section.GetChildren().Any();

    private static void CheckNames(IConfigurationSection section, IReadOnlySet<string> names, List<SettingsProblem> found)
    {
        foreach (var child in section.GetChildren())
        {
            if (!names.Contains(child.Key))
                found.Add(new(child.Path, "is not a known setting"));
            else if (child.GetChildren().Any())
                found.Add(new(child.Path, "must be a single value, not a section"));
        }
    }

    private static string DescribeFileError(string file, Exception e)
    {
        if (e is FileNotFoundException) return $"settings file not found: {file}";
        for (var inner = e; inner is not null; inner = inner.InnerException)
            if (inner is JsonException json)
                // The parser's own message can quote the text around the fault, which may be a secret.
                return $"settings file {file} is not valid JSON (line {json.LineNumber + 1}, byte {json.BytePositionInLine + 1})";
        // The JSON reader's structural faults (not an object, a key twice) name keys, never values.
        var innermost = e;
        while (innermost.InnerException is not null) innermost = innermost.InnerException;
        return $"settings file {file} cannot be read: {innermost.Message}";
    }
}
