/*
 * Splits the tool's arguments into a command, its plain arguments and its named options, and gives
 * commands checked access to them. Parse rejects unknown options and missing values at once,
 * whereas File and PositiveNumber check what a particular command needs only when it asks.
 * Failures are thrown as ToolException with the usage exit code.
 */
using System.Globalization;

namespace Zubrik.ContentTool.Commands;

/// <summary>A parsed command line: the command, its file, and "--name value" options.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        usage: zubrik-content COMMAND [options]

          decrypt FILE             the plain text of an encrypted data file
          encrypt FILE             a plain JSON file as an encrypted data file (Base64)
          level FILE --bpm N       the loader's note list of a level file, as JSON
          songs FILE               the records of a song list, as JSON objects
          synth [--only NAME]      the generated songs, their levels, previews and sounds
          generate [KIND]...       the generated tables and pictures
          tables                   the song list and daily song list from the songs' manifest
          publish OUTDIR           the content server's tree (publish --assets: the packaged copies)
          validate DIR|--assets    checks a published tree or the packaged resources
          analyze FILE             tempo and onsets of an audio file (--json, --level FILE, --bpm N)
          chart FILE...            charts audio files as the player's import does and measures the levels

        options:
          --out FILE               write the result to FILE (replaced whole) instead of standard output
          --settings FILE          read the settings from FILE instead of settings.json beside the tool;
                                   ZUBRIK__DataFiles__Key and ZUBRIK__DataFiles__DefaultVector override both

        level and songs accept encrypted files and plain JSON alike.

        """;

    /// <summary>
    /// Each name listed here takes a value; Parse refuses other options, so a new one must be added
    /// here first.
    /// </summary>
    private static readonly HashSet<string> ValueOptions = ["--out", "--settings", "--bpm"];

    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly List<string> arguments = new();

    /// <summary>
    /// Stays null when the arguments hold nothing but options.
    /// </summary>
    public string? Command { get; private set; }

    public IReadOnlyList<string> Arguments => arguments;

    public static CommandLine Parse(string[] args)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // "--help" and a bare "--" fall through as plain words, so "--help" given first
            // becomes the command.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2 && a != "--help")
            {
                // Splits at the first "=" only: "--out=a=b" gives the value "a=b", and "--out=" an
                // empty one.
                var eq = a.IndexOf('=');
                var name = eq > 0 ? a[..eq] : a;
                if (!ValueOptions.Contains(name)) throw new ToolException(ExitCodes.Usage, $"unknown option '{name}'");
                string value;
                if (eq > 0) value = a[(eq + 1)..];
                else if (i + 1 < args.Length) value = args[++i];
                else throw new ToolException(ExitCodes.Usage, $"option '{name}' needs a value");
                // A repeated option overwrites the earlier value, so the last one wins.
                line.options[name] = value;
            }
            else if (line.Command is null) line.Command = a;
            else line.arguments.Add(a);
        }
        return line;
    }

    /// <summary>
    /// Null means the option was not given.
    /// </summary>
    public string? Option(string name) => options.GetValueOrDefault(name);

    /// <summary>The one file argument of the command.</summary>
    public string File()
    {
        // Both no file and several files are refused, with the usage text appended to the message.
        if (arguments.Count != 1) throw new ToolException(ExitCodes.Usage, $"'{Command}' takes one FILE\n\n{Usage}");
        return arguments[0];
    }

    /// <summary>A positive decimal option, read with "." whatever the culture.</summary>
    public float PositiveNumber(string name)
    {
        var text = Option(name) ?? throw new ToolException(ExitCodes.Usage, $"'{Command}' needs {name} N");
        // "1e2" is read as 100, while "1,5", "0", "NaN" and "Infinity" are refused; the finite
        // check is needed because infinity would pass the comparison with 0.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value <= 0f)
            throw new ToolException(ExitCodes.Usage, $"{name} must be a number above 0, not '{text}'");
        return value;
    }
}
