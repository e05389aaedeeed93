/*
 * Turns the argument list into configuration keys and values, leaving the values themselves
 * unchecked. Parse walks the arguments once and sorts each into a full key with a colon, a known
 * option from the Options table, or an error. Settings go through Set, which records the value and
 * the option it came from and refuses a second value for the same key. --help and --settings have
 * no key and end up in properties instead. Errors are collected, so one pass can report several
 * mistakes. Usage prints the same table that Parse searches.
 */
using System.Text;
using Zubrik.Core;

namespace Zubrik.App.Settings;

/// <summary>
/// The command line turned into settings: each option of the executable becomes a key under
/// "App", and "--Section:Name=value" sets any other setting. Values are checked
/// later with the rest of the settings, so a bad value reads the same wherever it came from.
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// The two nullable parts steer Parse. No ValueName means the option takes no value and is
    /// stored as "true"; no Key means Parse handles the option by its name.
    /// </summary>
    private sealed record Option(string Name, string? Key, string? ValueName, string Help);

    /// <summary>
    /// The order here is the order of the help text. The part of each key after the colon has to be
    /// a name that AppOptionsReader reads, or the option would have no effect there.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--data-dir", AppOptionsReader.AppSection + ":DataDir", "DIR", "use DIR as the data folder"),
        new("--offline", AppOptionsReader.AppSection + ":Offline", null, "run with packaged content only"),
        new("--windowed", AppOptionsReader.AppSection + ":Windowed", "WxH", "a window of W by H pixels (1280x720 or 1280×720)"),
        new("--fullscreen", AppOptionsReader.AppSection + ":Fullscreen", null, "full screen"),
        new("--play", AppOptionsReader.AppSection + ":Play", "\"SONG NAME\"", "go straight into a run of that song"),
        new("--difficulty", AppOptionsReader.AppSection + ":Difficulty", "LEVEL", "normal, hard, endless or online (with --play; normal when not given)"),
        new("--autoplay", AppOptionsReader.AppSection + ":Autoplay", "MODE", "perfect, cool or miss-at:N[,M...] (a bot steers; miss-at misses those hops, 1 for the first)"),
        new("--revive", AppOptionsReader.AppSection + ":Revive", "CHOICE", "coins, video or decline: what the bot does with a revive offer (with --autoplay; decline when not given)"),
        new("--headless", AppOptionsReader.AppSection + ":Headless", null, "no window and no sound device, fixed frame time"),
        new("--fps", AppOptionsReader.AppSection + ":Fps", "N", "frames per second of the fixed frame time (default 60)"),
        new("--report", AppOptionsReader.AppSection + ":Report", "FILE", "write a JSON report of the run to FILE"),
        new("--screenshot", AppOptionsReader.AppSection + ":Screenshot", "FILE", "save a screenshot to FILE"),
        new("--quit-after", AppOptionsReader.AppSection + ":QuitAfter", "SECONDS", "quit after SECONDS of frame time (pauses included)"),
        new("--bench", AppOptionsReader.AppSection + ":Bench", null, "frame-time benchmark of a full autoplay run (perfect, of the first packaged song, unless --autoplay or --play say otherwise); with --preview of a song list, of scrolling that list ten times"),
        new("--quality", AppOptionsReader.AppSection + ":Quality", "LEVEL", "low, mid (or medium) or high graphics for this run only (with --play or --bench); the stored choice is kept"),
        new("--import", AppOptionsReader.AppSection + ":Import", "FILE", "make a level from your own audio file (MP3, OGG, FLAC or WAV), print it as one JSON line and play it as --play would"),
        new("--audio-offset", AppOptionsReader.AppSection + ":AudioOffset", "MS", "shift the run's timing by MS milliseconds for this run (-40 for a sound device heard 40 ms late)"),
        new("--preview", AppOptionsReader.AppSection + ":Preview", "PANEL", "open the panel PANEL on its own"),
        new("--script", AppOptionsReader.AppSection + ":Script", "FILE", "start as a player would and follow the steps in FILE (tap, back, key, drag, wait, until, autoplay, revive, tip, screenshot, quit)"),
        new("--profile", AppOptionsReader.AppSection + ":Profile", null, "print the stored profile as JSON and exit, changing nothing"),
        new("--settings", null, "FILE", "read settings from FILE instead of settings.json beside the executable"),
        new("--help", null, null, "show this help"),
    ];

    /// <summary>
    /// Instances come from Parse only, which fills them before handing them out.
    /// </summary>
    private CommandLine() { }

    /// <summary>True when usage was asked for.</summary>
    public bool Help { get; private set; }

    /// <summary>The settings file given with --settings, or null for the one beside the executable.</summary>
    public string? SettingsFile { get; private set; }

    /// <summary>Settings given on the command line, by full configuration key.</summary>
    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>The option each command-line setting came from, by full configuration key.</summary>
    public IReadOnlyDictionary<string, string> OptionNames => optionNames;

    /// <summary>
    /// Messages in the order of the arguments that caused them.
    /// </summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>
    /// Ignores case as configuration keys do, so --App:fps and --fps land on the same entry and are
    /// caught as a duplicate.
    /// </summary>
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Holds the same keys as the values, since Set writes both; it also serves as the record of
    /// what was already given.
    /// </summary>
    private readonly Dictionary<string, string> optionNames = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> errors = new();

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Rewritten before the next test, which would refuse these short forms for lacking
            // "--".
            if (arg is "-h" or "-?" or "/?") arg = "--help";
            // The length test refuses a bare "--", which has no name after it.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                // Not echoed: a stray word may be a setting's value that lost its option.
                result.errors.Add($"unexpected argument {i + 1}: options start with -- (a song name with spaces goes in quotes after --play)");
                continue;
            }

            // Only the first '=' splits, so a value may contain more of them: "--play=a=b" gives
            // "a=b". With "--play=" the inline value is empty rather than null, so the next
            // argument is not taken in its place.
            var eq = arg.IndexOf('=');
            var name = eq < 0 ? arg : arg[..eq];
            string? inline = eq < 0 ? null : arg[(eq + 1)..];

            // Tests the name and not the whole argument, so the colon in "--autoplay=miss-at:3"
            // does not send it down this path.
            if (name.Contains(':'))
            {
                // A setting by its full key; its value is never echoed, it may be a secret.
                var key = name[2..];
                // Refuses keys with an empty part, such as "--:Fps" or "--App:".
                if (key.StartsWith(':') || key.EndsWith(':') || key.Contains("::"))
                {
                    result.errors.Add($"{name}: a setting on the command line is written --Section:Name=value");
                    continue;
                }
                // An empty value is accepted here, unlike for the named options below:
                // "--App:Play=" stores an empty text, which AppOptionsReader takes as not given.
                var value = inline ?? TakeValue(args, ref i);
                if (value is null) result.errors.Add($"{name}: needs a value");
                else result.Set(key, value, name);
                continue;
            }

            // The match is exact, in case as well, and shortened names are not recognised.
            var option = Array.Find(Options, o => o.Name == name);
            if (option is null)
            {
                result.errors.Add($"unknown option {Printable(name)} (see zubrik --help)");
                continue;
            }
            if (option.ValueName is null)
            {
                // "--offline=true" is an error. In "--offline true" the second word is not
                // consumed, so the next turn of the loop reports it as unexpected.
                if (inline is not null) result.errors.Add($"{name}: takes no value");
                else if (option.Name == "--help") result.Help = true;
                else result.Set(option.Key!, "true", name);
                continue;
            }

            // TakeValue moves i past the value it takes, so the loop does not read that value as
            // an option.
            var optionValue = inline ?? TakeValue(args, ref i);
            if (string.IsNullOrEmpty(optionValue))
                result.errors.Add($"{name}: needs a value ({option.ValueName})");
            else if (option.Name == "--settings")
            {
                // Set cannot catch this repeat, because --settings has no key. The first file
                // given is kept.
                if (result.SettingsFile is not null) result.errors.Add($"{name}: given more than once");
                else result.SettingsFile = optionValue;
            }
            else result.Set(option.Key!, optionValue, name);
        }
        return result;
    }

    /// <summary>
    /// Returns the next argument and advances i, or returns null and leaves i alone, so that an
    /// option standing there is still parsed in its own right.
    /// </summary>
    private static string? TakeValue(IReadOnlyList<string> args, ref int i)
    {
        // Only a double dash rules a value out, so "--audio-offset -40" works. A value that itself
        // starts with "--" has to be attached with '='.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
        return args[++i];
    }

    private void Set(string key, string value, string option)
    {
        // The first value stays and the later one becomes an error. After "--fps 30",
        // "--App:Fps=60" reports that it sets the same setting as --fps, and 30 is kept.
        if (optionNames.TryGetValue(key, out var earlier))
        {
            errors.Add(earlier == option ? $"{option}: given more than once" : $"{option}: sets the same setting as {earlier}");
            return;
        }
        // Both dictionaries are written together; the duplicate test above relies on each stored
        // value having its option recorded.
        values[key] = value;
        optionNames[key] = option;
    }

    private static string Printable(string s)
    {
        // Unknown names come straight from the user, so control characters become '?' before they
        // reach a message, and long names are cut to 60 characters plus an ellipsis.
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 60 ? clean[..60] + "…" : clean;
    }

    /// <summary>The text of zubrik --help.</summary>
    public static string Usage()
    {
        var b = new StringBuilder();
        b.AppendLine("Usage: zubrik [options]");
        b.AppendLine();
        b.AppendLine("With no options, the game with its embedded server.");
        b.AppendLine();
        b.AppendLine("Options:");
        foreach (var o in Options)
        {
            var left = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            // The left column is 26 wide and the longest entry, "--quit-after SECONDS", takes 20.
            // PadRight does not shorten, so an entry of 26 or more would run straight into its
            // help text.
            b.Append("  ").Append(left.PadRight(26)).AppendLine(o.Help);
        }
        b.AppendLine();
        b.AppendLine("Settings are read from settings.json beside the executable, then from environment");
        b.AppendLine("variables ZUBRIK__Section__Name, then from the command line as");
        b.AppendLine("--Section:Name=value; a later source wins.");
        return b.ToString();
    }
}
