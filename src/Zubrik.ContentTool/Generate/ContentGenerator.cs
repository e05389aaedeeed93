/*
 * Produces the tool's generated tables, names and pictures and writes them below one root folder.
 * Each public method makes one kind of content and does not depend on another having run. A method
 * builds its data through a table or art class, writes it through OutputFiles, and reports to the
 * shared Progress between Begin and End. The seed given to the constructor feeds the names, the
 * avatars, and the covers of songs that bring no seed of their own.
 */
using System.Globalization;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// Writes each kind of generated content under a repository root: the source copy in content/ and,
/// where the app packages it, the copy in assets/.
/// </summary>
public sealed class ContentGenerator
{
    private readonly string root;
    private readonly ulong seed;
    private readonly Progress progress;

    public ContentGenerator(string root, ulong seed, Progress progress)
    {
        this.root = root;
        this.seed = seed;
        this.progress = progress;
    }

    public string ContentFolder => Path.Combine(root, "content");
    public string AssetsFolder => Path.Combine(root, "assets");

    /// <summary>
    /// Both paths receive the same content from WriteAll, which keeps the source copy and the
    /// packaged copy of a table alike.
    /// </summary>
    private string[] TableTargets(string fileName) =>
        [Path.Combine(ContentFolder, "gamedata", fileName), Path.Combine(AssetsFolder, "GameData", fileName)];

    public void PathWeight()
    {
        OutputFiles.WriteAll(TableTargets("PathWeight.json"), PathWeightTable.Build());
        Done("path weights", $"{PathWeightTable.Entries.Count} entries");
    }

    public void Tasks()
    {
        OutputFiles.WriteAll(TableTargets("task.json"), TaskTable.Build());
        Done("tasks", $"{TaskTable.Rows.Count} rows");
    }

    public void CountriesAndFlags()
    {
        var countries = Countries.All;
        OutputFiles.WriteAll(TableTargets("CountryCode.json"), FlagArt.BuildTable(countries));
        progress.Begin("flags", countries.Count);
        long bytes = 0;
        for (var i = 0; i < countries.Count; i++)
        {
            var png = FlagArt.Render(countries[i]);
            bytes += png.Length;
            // The file name comes from the country's position in the list, not from its code, so
            // reordering Countries.All changes which flag each file holds along with the table.
            OutputFiles.Write(Path.Combine(AssetsFolder, "Country", FlagArt.FileName(FlagArt.IdOf(i))), png);
            progress.Report(i + 1);
        }
        progress.End($"{countries.Count} flags, {Kilobytes(bytes)}");
    }

    public void Names()
    {
        progress.Begin("names", NameGenerator.Count);
        var names = NameGenerator.Generate(seed, progress: progress.Report);
        OutputFiles.WriteAll(TableTargets("11000_general_names.txt"), NameGenerator.Build(names));
        progress.End($"{names.Count} names");
    }

    public void Avatars()
    {
        // Both ends are included, hence the extra one: numbers 5 to 9 make 5 avatars.
        var total = AvatarArt.LastNumber - AvatarArt.FirstNumber + 1;
        progress.Begin("avatars", total);
        long bytes = 0;
        var done = 0;
        for (var n = AvatarArt.FirstNumber; n <= AvatarArt.LastNumber; n++)
        {
            var jpeg = AvatarArt.Render(seed, n);
            bytes += jpeg.Length;
            OutputFiles.Write(Path.Combine(ContentFolder, "avatar", AvatarArt.FileName(n)), jpeg);
            // Counts finished pictures separately, because n is an avatar number and need not
            // start at one.
            progress.Report(++done);
        }
        progress.End($"{total} avatars, {Kilobytes(bytes)}");
    }

    /// <summary>
    /// One cover per song of the song file (content/songs.json unless another is given), written as
    /// content/pictures/{song id}.png, and also as assets/Pictures/{song id}.png for packaged songs.
    /// Without a song file nothing is written.
    /// </summary>
    public void Covers(string? songsFile)
    {
        var file = songsFile ?? Path.Combine(ContentFolder, "songs.json");
        if (!File.Exists(file))
        {
            // A file the caller named must exist, while a missing default file just prints a
            // notice and ends normally.
            if (songsFile is not null) throw new FileNotFoundException($"Song file '{songsFile}' does not exist.");
            Console.Error.Write($"covers: no {Path.GetRelativePath(root, file)} yet; no covers written.{Environment.NewLine}");
            return;
        }
        var songs = CoverSongs.Read(File.ReadAllText(file));
        progress.Begin("covers", songs.Count);
        long bytes = 0;
        for (var i = 0; i < songs.Count; i++)
        {
            var s = songs[i];
            // A song's own seed takes precedence over the generator's, so its cover does not
            // change with the general seed.
            var png = CoverArt.Render(s.Title, s.Artist, s.Style, s.Seed ?? seed, CoverArt.DefaultSize);
            bytes += png.Length;
            // The invariant culture keeps the file name the same on every machine.
            var name = s.SongId.ToString(CultureInfo.InvariantCulture) + ".png";
            OutputFiles.Write(Path.Combine(ContentFolder, "pictures", name), png);
            // The second copy reuses the bytes already rendered and is not added to the reported
            // size.
            if (s.Packaged) OutputFiles.Write(Path.Combine(AssetsFolder, "Pictures", name), png);
            progress.Report(i + 1);
        }
        progress.End($"{songs.Count} covers, {Kilobytes(bytes)}");
    }

    /// <summary>
    /// The promotion catalogue of our own apps: content/promotion/GameAndroid.xml naming, for each
    /// app, its icon, animated icon and banner under content/promotion/pictures/.
    /// </summary>
    public void Promotion()
    {
        var apps = PromoApps.All;
        progress.Begin("promotion", apps.Count);
        long bytes = 0;
        var folder = Path.Combine(ContentFolder, "promotion");
        for (var i = 0; i < apps.Count; i++)
        {
            var app = apps[i];
            // The three pictures of an app are all rendered while this array is built, before the
            // first of them is written.
            foreach (var (name, data) in new[] { (PromoFiles.Icon(app), PromoArt.Icon(app)), (PromoFiles.Gif(app), PromoArt.Gif(app)), (PromoFiles.Banner(app), PromoArt.Banner(app)) })
            {
                bytes += data.Length;
                OutputFiles.Write(Path.Combine(folder, "pictures", name), data);
            }
            progress.Report(i + 1);
        }
        // Written after the pictures, so a failure while drawing one leaves an existing catalogue
        // as it was.
        OutputFiles.WriteText(Path.Combine(folder, "GameAndroid.xml"), PromoFiles.Catalogue(apps));
        progress.End($"{apps.Count} apps, {Kilobytes(bytes)}");
    }

    /// <summary>
    /// Reports content that is built in a single step. Callers use it after writing, so a failed
    /// write shows no finished entry.
    /// </summary>
    private void Done(string what, string summary)
    {
        progress.Begin(what, 1);
        progress.End(summary);
    }

    /// <summary>
    /// Keeps at most one decimal and drops a zero: 1536 gives "1.5 KiB" and 2048 gives "2 KiB".
    /// </summary>
    private static string Kilobytes(long bytes) => (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KiB";
}
