/*
 * Runs the generate command: it turns the arguments into options, then calls one generator method
 * per requested kind, or builds a single contact sheet when the first argument is "preview". The
 * two paths read their arguments separately but share the default seed and the seed parser.
 * Mistakes in the arguments travel as UsageException up to Run, which turns failures into messages
 * on standard error and an exit code.
 */
using System.Globalization;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// <c>zubrik-content generate [KIND…] [--root DIR] [--seed N] [--songs FILE]</c>: writes the
/// generated tables and pictures under DIR/content and their packaged copies under DIR/assets.
/// KIND is any of pathweight, tasks, countries, names, avatars, covers, promotion (all when none is given).
/// <c>zubrik-content generate preview KIND OUT.png</c> writes a contact sheet of flags, avatars or covers
/// (with <c>--songs FILE</c>, the covers of that song file, naming the two most alike).
/// </summary>
public static class GenerateCommand
{
    /// <summary>
    /// Both the normal run and the preview start from this value, so output drawn without --seed
    /// repeats from run to run as far as it depends on the seed.
    /// </summary>
    public const ulong DefaultSeed = 20261222;

    /// <summary>
    /// Serves as the list of accepted arguments, as the default set and as its running order. A
    /// kind added here also needs a case in Run's switch, since without one it would parse and then
    /// do nothing.
    /// </summary>
    public static readonly string[] Kinds = ["pathweight", "tasks", "countries", "names", "avatars", "covers", "promotion"];

    /// <summary>
    /// Returns 0 on success, 1 when reading, writing or input data fails, and 2 for a mistake in
    /// the arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        try
        {
            // The word counts only in first place; later on, Parse rejects it as an unknown
            // argument. It is cut off here so that Preview finds the picture kind at index 0.
            if (args.Length > 0 && args[0] == "preview") return Preview(args.Skip(1).ToArray());
            var options = GenerateOptions.Parse(args);
            var generator = new ContentGenerator(options.Root, options.Seed, Progress.ForConsole());
            // Kinds run in the order the options hold them, and an exception ends the loop,
            // leaving the later ones undone.
            foreach (var kind in options.Kinds)
            {
                switch (kind)
                {
                    case "pathweight": generator.PathWeight(); break;
                    case "tasks": generator.Tasks(); break;
                    case "countries": generator.CountriesAndFlags(); break;
                    case "names": generator.Names(); break;
                    case "avatars": generator.Avatars(); break;
                    case "covers": generator.Covers(options.SongsFile); break;
                    case "promotion": generator.Promotion(); break;
                }
            }
            return 0;
        }
        catch (UsageException e)
        {
            Console.Error.Write($"generate: {e.Message}{Environment.NewLine}{Usage}{Environment.NewLine}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            // These errors come from files or their contents, such as a malformed song file, so
            // the usage text is left out.
            Console.Error.Write($"generate: {e.Message}{Environment.NewLine}");
            return 1;
        }
    }

    public const string Usage =
        "usage: zubrik-content generate [pathweight|tasks|countries|names|avatars|covers|promotion]... [--root DIR] [--seed N] [--songs FILE]\n" +
        "       zubrik-content generate preview flags|avatars|covers|promotion OUT.png [--seed N] [--songs FILE]";

    private static int Preview(string[] args)
    {
        // The kind and the output path have fixed places, which is why the option loop starts at
        // index 2.
        if (args.Length < 2) throw new UsageException("preview needs a kind and an output file.");
        var seed = DefaultSeed;
        string? songs = null;
        for (var i = 2; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = GenerateOptions.ParseSeed(args[++i]);
            else if (args[i] == "--songs" && i + 1 < args.Length) songs = args[++i];
        }
        // The covers arm with the song file test must stay above the plain one, which would
        // otherwise take both cases. Without a song file each fixture is drawn twice, with the
        // seed and with seed + 1, unless it brings its own seed.
        byte[] sheet = args[0] switch
        {
            "flags" => ContactSheet.Build(Countries.All.Select(c => FlagArt.Render(c)).ToList(), 8, FlagArt.Width, FlagArt.Height),
            "avatars" => ContactSheet.Build(Enumerable.Range(AvatarArt.FirstNumber, 48).Select(n => AvatarArt.Render(seed, n)).ToList(), 8, AvatarArt.Size, AvatarArt.Size),
            "covers" when songs is not null => SongCovers(songs, seed),
            "covers" => ContactSheet.Build(new[] { seed, seed + 1 }.SelectMany(k => CoverArt.Fixtures.Select(s => CoverArt.Render(s.Title, s.Artist, s.Style, s.Seed ?? k, 256))).ToList(), 6, 256, 256),
            "promotion" => ContactSheet.Build(PromoApps.All.Select(PromoArt.Icon).ToList(), 4, PromoArt.IconSize, PromoArt.IconSize),
            _ => throw new UsageException($"unknown preview kind '{args[0]}'."),
        };
        // The sheet is complete in memory by now, so an unknown kind or a failed drawing never
        // reaches the output path.
        OutputFiles.Write(args[1], sheet);
        return 0;
    }

    // The covers of a song file side by side, and the two most alike named, so a new motif that
    // lands too close to another is seen before it ships.
    private static byte[] SongCovers(string songsFile, ulong seed)
    {
        var songs = CoverSongs.Read(File.ReadAllText(songsFile));
        // Covers keep the order of the songs, because the indexes ClosestPair returns are used to
        // look up songs. The list also lets the comparison and the sheet share one rendering.
        var covers = songs.Select(s => CoverArt.Render(s.Title, s.Artist, s.Style, s.Seed ?? seed, CoverArt.DefaultSize)).ToList();
        // Needs at least two covers. Ids 7 and 1007 count as one song in the reader and give one
        // cover.
        var closest = CoverLikeness.ClosestPair(covers);
        Console.Out.Write(string.Create(CultureInfo.InvariantCulture,
            $"closest covers: {songs[closest.First].SongId} \"{songs[closest.First].Title}\" and {songs[closest.Second].SongId} \"{songs[closest.Second].Title}\", distance {closest.Distance:0.000}{Environment.NewLine}"));
        return ContactSheet.Build(covers, 5, CoverArt.DefaultSize, CoverArt.DefaultSize);
    }
}

/// <summary>A command-line mistake: reported with the usage text.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed options of the generate command.</summary>
public sealed record GenerateOptions(string Root, ulong Seed, IReadOnlyList<string> Kinds, string? SongsFile)
{
    public static GenerateOptions Parse(string[] args)
    {
        var root = Directory.GetCurrentDirectory();
        var seed = GenerateCommand.DefaultSeed;
        string? songs = null;
        var kinds = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the value is not read again as a kind. The option
            // name was saved in a beforehand, so the message still names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value.");
            switch (a)
            {
                case "--root": root = Value(); break;
                case "--seed": seed = ParseSeed(Value()); break;
                case "--songs": songs = Value(); break;
                case "all": kinds.AddRange(GenerateCommand.Kinds); break;
                default:
                    if (!GenerateCommand.Kinds.Contains(a)) throw new UsageException($"unknown argument '{a}'.");
                    kinds.Add(a);
                    break;
            }
        }
        // Options alone select everything: "--seed 5" runs all kinds with seed 5.
        if (kinds.Count == 0) kinds.AddRange(GenerateCommand.Kinds);
        // Repeats are dropped here, so "covers all" draws the covers once, ahead of the other
        // kinds.
        return new GenerateOptions(Path.GetFullPath(root), seed, kinds.Distinct().ToList(), songs);
    }

    /// <summary>
    /// Accepts plain digits only, within the range of ulong: "42" passes, while "-5", "+5", "1,000"
    /// and " 5" are usage errors.
    /// </summary>
    public static ulong ParseSeed(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : throw new UsageException($"seed '{text}' is not a whole number.");
}
