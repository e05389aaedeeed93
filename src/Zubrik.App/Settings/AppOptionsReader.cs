/*
 * Turns the "App" section of the merged configuration into one AppOptions record, collecting what
 * is wrong as SettingsProblem entries. Read asks a private Reader for each option; the Reader
 * fetches the raw text by key, hands it to the matching TryParse method and, when that refuses it,
 * adds a problem and returns null or false. Options that were not given or were refused then take
 * their defaults. Only after the record is built does Read check which options contradict or need
 * one another. The caller passes in the problem list and has to look at it, because a record comes
 * back either way.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Zubrik.Core;
using Zubrik.Gameplay;

namespace Zubrik.App.Settings;

/// <summary>Reads and checks <see cref="AppOptions"/> from the merged "App" settings.</summary>
public static class AppOptionsReader
{
    /// <summary>
    /// CommandLine builds its keys from this same constant, so what the command line sets is found
    /// here.
    /// </summary>
    public const string AppSection = "App";

    /// <summary>
    /// Used by both the range check and the message that states the range, so the two stay in step.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <summary>Half a second either way is far beyond any sound device; more is a typo.</summary>
    public const int MaxAudioOffsetMs = Zubrik.Profile.PlayerLocalData.MaxAudioOffsetMs;

    /// <summary>The names the App section may hold.</summary>
    public static readonly IReadOnlySet<string> KnownNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "DataDir", "Offline", "Windowed", "Fullscreen", "Play", "Difficulty", "Autoplay", "Revive", "Headless",
        "Fps", "Report", "Screenshot", "QuitAfter", "Bench", "Quality", "Preview", "Script", "Profile", "Import", "AudioOffset", "LogLevel", "ContentSource",
    };

    /// <summary>
    /// The message in Read spells these values out by hand, so a value added here needs adding
    /// there too.
    /// </summary>
    private static readonly string[] Difficulties =
        [SongDifficulty.Normal, SongDifficulty.Hard, SongDifficulty.Endless, SongDifficulty.Online];

    /// <summary>
    /// Problems are appended to the caller's list and nothing is cleared first, so it may already
    /// hold entries from elsewhere.
    /// </summary>
    public static AppOptions Read(IConfiguration config, string settingsFile, List<SettingsProblem> problems)
    {
        var reader = new Reader(config, problems);
        // The setting names are those in KnownNames. Two differ from the property they fill:
        // "QuitAfter" fills QuitAfterSeconds and "AudioOffset" fills AudioOffsetMs.
        var options = new AppOptions
        {
            SettingsFile = settingsFile,
            DataDir = reader.Path("DataDir"),
            Offline = reader.Flag("Offline"),
            Windowed = reader.Parse<WindowSize>("Windowed", TryParseWindowSize,
                $"must be WIDTHxHEIGHT in pixels, each between 1 and {MaxWindowSide} (1280x720 or 1280×720)"),
            Fullscreen = reader.Flag("Fullscreen"),
            Play = reader.Text("Play"),
            Difficulty = reader.ParseText("Difficulty", TryParseDifficulty, "must be one of normal, hard, endless, online")
                         ?? SongDifficulty.Normal,
            Autoplay = reader.Parse<AutoplayMode>("Autoplay", TryParseAutoplay,
                "must be perfect, cool, or miss-at:N[,M...] with the hops to miss in rising order, 1 for the first"),
            Revive = reader.Parse<ReviveChoice>("Revive", TryParseRevive, "must be coins, video or decline"),
            Headless = reader.Flag("Headless"),
            Fps = reader.Parse<int>("Fps", TryParseFps, "must be a whole number of frames per second greater than 0")
                  ?? AppOptions.DefaultFps,
            Report = reader.Path("Report"),
            Screenshot = reader.Path("Screenshot"),
            QuitAfterSeconds = reader.Parse<double>("QuitAfter", TryParseSeconds, "must be a number of seconds greater than 0"),
            Bench = reader.Flag("Bench"),
            Quality = reader.Parse<QualityLevel>("Quality", TryParseQuality, "must be one of low, mid (or medium), high"),
            Preview = reader.ParseText("Preview", TryParsePanelName, "must be a panel name of ASCII letters, digits and '_'"),
            Script = reader.Path("Script"),
            Import = reader.Path("Import"),
            AudioOffsetMs = reader.Parse<double>("AudioOffset", TryParseAudioOffset, $"must be a number of milliseconds from -{MaxAudioOffsetMs} to {MaxAudioOffsetMs}"),
            Profile = reader.Flag("Profile"),
            ContentSource = reader.Path("ContentSource"),
            LogLevel = reader.Parse<LogLevel>("LogLevel", TryParseLogLevel,
                "must be one of Trace, Debug, Information, Warning, Error, Critical, None") ?? LogLevel.Information,
        };

        // From here on the checks see parsed values, so a refused option looks like one not given.
        // A blank Play together with Autoplay thus gives two problems: one for the bad text and
        // one for a bot without a run.
        if (options.Windowed is not null && options.Fullscreen)
            problems.Add(new(Key("Fullscreen"), "cannot be combined with a windowed size (--windowed)"));
        // No window to close: a headless run that nothing ends would spin forever.
        if (options.Headless && !options.StartsRun && options.Script is null && options.QuitAfterSeconds is null && !options.Bench && !options.Profile)
            problems.Add(new(Key("Headless"), "has nothing to end it: give --play, --import, --script or --quit-after"));
        if (options.Headless && (options.Windowed is not null || options.Fullscreen))
            problems.Add(new(Key("Headless"), "has no window, so --windowed and --fullscreen cannot be combined with it"));
        // Looks at the raw setting because options.Difficulty holds "normal" both when it was
        // given and when it was not. An explicit "normal" without a song is therefore reported as
        // well.
        if (options.Play is null && config[Key("Difficulty")] is { Length: > 0 })
            problems.Add(new(Key("Difficulty"), "applies to a run started with --play; give --play too"));
        // A benchmark counts as a run of its own, so the bot's mode may be given with it and no
        // song.
        if (options.Autoplay is not null && !options.StartsRun && !options.Bench)
            problems.Add(new(Key("Autoplay"), "steers a run started with --play or --import; give one of them too"));
        // Tests for null rather than for a particular choice, so an explicit "decline" without the
        // bot is reported too.
        if (options.Revive is not null && options.Autoplay is null)
            problems.Add(new(Key("Revive"), "tells the bot what to do with a revive offer; give --autoplay too"));
        // A script can start runs itself, so it satisfies this check although StartsRun is false
        // for it.
        if (options.Report is not null && !options.StartsRun && !options.Bench && options.Script is null)
            problems.Add(new(Key("Report"), "reports a run started with --play or --import or the runs of a --script; give one of them too"));
        // Revive needs no mention here: without Autoplay the Revive check above reports it, and
        // with Autoplay this one fires.
        if (options.Script is not null && (options.Play is not null || options.Bench || options.Autoplay is not null))
            problems.Add(new(Key("Script"), "starts the game as a player would; its own autoplay and revive steps replace --play, --bench and --autoplay"));
        // Import is missing from this list because the Import check below already covers the pair,
        // which keeps it to one problem.
        if (options.Profile && (options.Play is not null || options.Bench || options.Preview is not null || options.Script is not null))
            problems.Add(new(Key("Profile"), "only prints the stored profile; it cannot be combined with --play, --bench, --preview or --script"));
        if (options.Quality is not null && !options.StartsRun && !options.Bench)
            problems.Add(new(Key("Quality"), "sets the graphics of a run started with --play or --bench; give one of them too"));
        // Bench is allowed beside Preview: together they measure the scrolling of a song list.
        if (options.Preview is not null && options.Play is not null)
            problems.Add(new(Key("Preview"), "shows a panel on its own and cannot be combined with --play"));
        // Autoplay, Revive and Report stay allowed, since an imported file starts a run just as a
        // named song does.
        if (options.Import is not null && (options.Play is not null || options.Bench || options.Script is not null || options.Preview is not null || options.Profile))
            problems.Add(new(Key("Import"), "imports a file and plays it; it cannot be combined with --play, --bench, --script, --preview or --profile"));
        return options;
    }

    /// <summary>
    /// "1280x720" splits into "1280" and "720" and gives 1280 by 720. "1280" alone or "1x2x3" fails
    /// on the number of parts.
    /// </summary>
    public static bool TryParseWindowSize(string text, out WindowSize size)
    {
        size = default;
        var parts = text.Split('x', 'X', '×');
        if (parts.Length != 2) return false;
        // NumberStyles.None takes digits only, so signs and separators are refused. Each part is
        // trimmed first, which lets "1280 x 720" through. A number too large for an int fails
        // here, before the range check.
        if (!int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        // Both ends are allowed: 1 and 16384 pass, 0 and 16385 do not.
        if (w is < 1 or > MaxWindowSide || h is < 1 or > MaxWindowSide) return false;
        size = new WindowSize(w, h);
        return true;
    }

    /// <summary>
    /// The words are matched exactly, so "Perfect" is refused.
    /// </summary>
    public static bool TryParseAutoplay(string text, out AutoplayMode mode)
    {
        mode = default;
        switch (text)
        {
            case "perfect": mode = new(AutoplayKind.Perfect); return true;
            case "cool": mode = new(AutoplayKind.Cool); return true;
        }
        const string missAt = "miss-at:";
        // Only the part after the colon goes on: "miss-at:3,7" hands "3,7" to
        // AutoplayDriver.TryParseHops, which decides whether the list of hops is acceptable.
        if (!text.StartsWith(missAt, StringComparison.Ordinal) || !AutoplayDriver.TryParseHops(text[missAt.Length..], out var hops)) return false;
        mode = new(AutoplayKind.MissAt, hops);
        return true;
    }

    public static bool TryParseRevive(string text, out ReviveChoice choice)
    {
        // The value -1 marks an unknown word because the enum's default is Decline, a real choice
        // that could not signal failure. Enum.IsDefined below then turns it into false.
        choice = text switch
        {
            "coins" => ReviveChoice.Coins,
            "video" => ReviveChoice.Video,
            "decline" => ReviveChoice.Decline,
            _ => (ReviveChoice)(-1),
        };
        return Enum.IsDefined(choice);
    }

    /// <summary>
    /// An unknown value comes out as an empty text, and its length decides the result.
    /// </summary>
    private static bool TryParseDifficulty(string text, out string difficulty)
    {
        // The song list compares difficulties exactly, so the command line does too.
        difficulty = Array.Find(Difficulties, d => d == text) ?? "";
        return difficulty.Length > 0;
    }

    /// <summary>The graphics quality names, as the settings panel names them; "medium" is read as mid.</summary>
    public static bool TryParseQuality(string text, out QualityLevel level)
    {
        // QualityLevel.None doubles as the mark for failure, so the word "none" is refused like
        // any other unknown word.
        level = text switch
        {
            "low" => QualityLevel.Low,
            "mid" or "medium" => QualityLevel.Mid,
            "high" => QualityLevel.High,
            _ => QualityLevel.None,
        };
        return level != QualityLevel.None;
    }

    /// <summary>
    /// Accepts a sign and a decimal point but no exponent: "-40.5" passes, "1e2" does not. The
    /// limit itself is allowed on both sides. IsFinite is needed because double.TryParse also reads
    /// words such as "NaN".
    /// </summary>
    private static bool TryParseAudioOffset(string text, out double ms) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ms)
        && double.IsFinite(ms) && Math.Abs(ms) <= MaxAudioOffsetMs;

    /// <summary>
    /// Digits only, so "-30" and "29.97" fail in the parse, as does a number beyond the int range;
    /// "0" parses and is refused by the comparison.
    /// </summary>
    private static bool TryParseFps(string text, out int fps) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out fps) && fps > 0;

    /// <summary>
    /// "0.5" passes. A minus sign already fails in the parse, zero fails the comparison, and
    /// IsFinite stops "Infinity", which double.TryParse would accept.
    /// </summary>
    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds > 0;

    /// <summary>
    /// Checks only the form of the name, not whether such a panel exists.
    /// </summary>
    private static bool TryParsePanelName(string text, out string name)
    {
        name = text;
        return text.Length > 0 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
    }

    /// <summary>
    /// Enum.TryParse also reads numbers, so "2" would pass as Information; the int.TryParse test
    /// refuses such text and leaves the names, in upper or lower case.
    /// </summary>
    private static bool TryParseLogLevel(string text, out LogLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level) && !int.TryParse(text, out _);

    /// <summary>
    /// "Fps" becomes "App:Fps", the form used both to look a setting up and to name it in a
    /// problem.
    /// </summary>
    private static string Key(string name) => $"{AppSection}:{name}";

    /// <summary>
    /// A delegate of its own because the Func types cannot have an out parameter.
    /// </summary>
    private delegate bool TryParse<T>(string text, out T value);

    /// <summary>
    /// Looks up one setting at a time and reports at most one problem for each call. A null from
    /// its methods means either not given or refused; only the problem list tells the two apart.
    /// </summary>
    private sealed class Reader(IConfiguration config, List<SettingsProblem> problems)
    {
        /// <summary>The value, or null when not given; empty counts as not given.</summary>
        private string? Raw(string name)
        {
            var section = config.GetSection(Key(name));
            // A setting with children, such as a JSON object or array where a single value
            // belongs, would otherwise pass for one not given.
            if (section.GetChildren().Any())
            {
                problems.Add(new(Key(name), "must be a single value, not a section"));
                return null;
            }
            // Text of spaces only is passed on from here, so that the calling method reports it
            // instead of silently using the default.
            return string.IsNullOrEmpty(section.Value) ? null : section.Value;
        }

        /// <summary>
        /// Not given and refused both give false. Only "true" and "false" are read, in either case,
        /// so "1" or "yes" is a problem. CommandLine stores "true" for an option without a value,
        /// which is how --offline arrives here.
        /// </summary>
        public bool Flag(string name)
        {
            var raw = Raw(name);
            if (raw is null) return false;
            if (bool.TryParse(raw.Trim(), out var b)) return b;
            problems.Add(new(Key(name), "must be true or false"));
            return false;
        }

        public string? Text(string name)
        {
            var raw = Raw(name);
            if (raw is null) return null;
            // The trimmed text is only tested: the value is returned with its outer spaces. Tabs
            // and line breaks count as control characters.
            if (raw.Trim().Length == 0 || raw.Any(char.IsControl))
            {
                problems.Add(new(Key(name), "must be a non-empty text without control characters"));
                return null;
            }
            return raw;
        }

        /// <summary>
        /// Builds on Text, which has already reported blank or unprintable input, so a null from it
        /// is passed on without a second problem.
        /// </summary>
        public string? Path(string name)
        {
            var raw = Text(name);
            if (raw is null) return null;
            try
            {
                // The full name is needed because this method is itself called Path. A relative
                // path is resolved against the current directory, and the file need not exist.
                return System.IO.Path.GetFullPath(raw);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                problems.Add(new(Key(name), "is not a usable path"));
                return null;
            }
        }

        /// <summary>
        /// The struct constraint makes T? a Nullable, so Read can tell "no value" from zero and
        /// supply a default with ??.
        /// </summary>
        public T? Parse<T>(string name, TryParse<T> parse, string expected) where T : struct
        {
            var raw = Raw(name);
            if (raw is null) return null;
            if (parse(raw.Trim(), out var value)) return value;
            problems.Add(new(Key(name), expected));
            return null;
        }

        /// <summary>
        /// The counterpart of Parse for text, whose struct constraint shuts string out. It returns
        /// what the parser produced, not the raw setting.
        /// </summary>
        public string? ParseText(string name, TryParse<string> parse, string expected)
        {
            var raw = Raw(name);
            if (raw is null) return null;
            if (parse(raw.Trim(), out var value)) return value;
            problems.Add(new(Key(name), expected));
            return null;
        }
    }
}
