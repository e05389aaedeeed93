/*
 * Splits a publishing command's arguments into values, flags and positionals, and turns a command
 * body's failures into exit codes. A body calls Parse with the two sets of names it accepts, then
 * reads the result through Value, Flag and PositiveInt. Bad input throws ToolException, which
 * CommandRunner.Run catches, so parsing belongs inside the body handed to it.
 */
using System.Globalization;
using Zubrik.ContentTool.Commands;

namespace Zubrik.ContentTool.Publish;

/// <summary>The options of the publishing commands: flags, "--name value" options and positional arguments.</summary>
internal sealed class ToolArgs
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);

    public List<string> Positional { get; } = new();

    public static ToolArgs Parse(string[] args, IReadOnlySet<string> valueOptions, IReadOnlySet<string> flagOptions)
    {
        var parsed = new ToolArgs();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                // Only the first '=' splits, so --root=a=b gives a=b. Without one the next
                // argument is taken whatever it looks like, and a repeated option keeps its last
                // value.
                var eq = a.IndexOf('=');
                var name = eq > 0 ? a[..eq] : a;
                // A flag written with '=' falls through: --assets=1 ends as an unknown option
                // unless the name is a value option too.
                if (flagOptions.Contains(name) && eq < 0) parsed.flags.Add(name);
                else if (valueOptions.Contains(name))
                    parsed.values[name] = eq > 0 ? a[(eq + 1)..] : i + 1 < args.Length ? args[++i] : throw new ToolException(ExitCodes.Usage, $"option '{name}' needs a value");
                else throw new ToolException(ExitCodes.Usage, $"unknown option '{name}'");
            }
            else parsed.Positional.Add(a);
        }
        return parsed;
    }

    public string? Value(string name) => values.GetValueOrDefault(name);

    public bool Flag(string name) => flags.Contains(name);

    public int PositiveInt(string name, int fallback)
    {
        var text = Value(name);
        if (text is null) return fallback;
        // NumberStyles.None refuses signs and spaces, n > 0 refuses 0, and a number too large for
        // int fails TryParse. The fallback is returned unchecked.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ToolException(ExitCodes.Usage, $"{name} wants a positive whole number, not '{text}'");
    }

    /// <summary>Installs the codec's key and vector the way the other commands do.</summary>
    public void ApplySettings() =>
        ToolSettings.Apply(CommandLine.Parse(Value("--settings") is { } file ? ["settings", "--settings", file] : ["settings"]));
}

/// <summary>Runs a command body, turning its failures into a message on standard error and an exit code.</summary>
internal static class CommandRunner
{
    public static int Run(string name, TextWriter stderr, Func<int> body)
    {
        // ToolException brings its own exit code, the listed file and data exceptions share
        // DataError, and other types go on to the caller.
        try
        {
            return body();
        }
        catch (ToolException e)
        {
            stderr.WriteLine($"{name}: {e.Message}");
            return e.ExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or Data.DataFileException)
        {
            stderr.WriteLine($"{name}: {e.Message}");
            return ExitCodes.DataError;
        }
    }
}
