/*
 * Builds the song list and the daily song list, writes both, and then has the covers drawn unless
 * told not to. SongTables.Build does the choosing; Run stores its result and reports on it.
 * RenderCovers passes the songs to ContentGenerator through a temporary JSON file, which exists
 * only for that call. The lists are written first, so a failure while drawing covers leaves the
 * new lists in place.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zubrik.Content;
using Zubrik.Content.Tables;
using Zubrik.ContentTool.Commands;
using Zubrik.ContentTool.Generate;

namespace Zubrik.ContentTool.Publish;

/// <summary>
/// <c>tables [--root DIR] [--catalogue N] [--no-covers]</c>: builds content/gamedata/SongList_v2.json
/// and DailySongList.json from content/songs.json and renders each song's cover into content/pictures.
/// </summary>
public static class SongTablesCommand
{
    public const string Usage = "usage: zubrik-content tables [--root DIR] [--catalogue N] [--no-covers]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) => CommandRunner.Run("tables", stderr, () =>
    {
        var a = ToolArgs.Parse(args, new HashSet<string> { "--root", "--catalogue" }, new HashSet<string> { "--no-covers" });
        if (a.Positional.Count > 0) throw new ToolException(ExitCodes.Usage, $"unexpected argument '{a.Positional[0]}'\n{Usage}");
        var layout = RepoLayout.Find(a.Value("--root"));
        var result = SongTables.Build(layout, a.PositiveInt("--catalogue", SongTables.CatalogueSize));

        Output.WriteWhole(layout.SongList, SongRecord.ListText(result.SongList));
        Output.WriteWhole(layout.DailySongList, SongRecord.ListText(result.DailySongList));
        var covers = a.Flag("--no-covers") ? 0 : RenderCovers(layout, result);
        // A shortfall is only reported on stderr; the command still returns Ok.
        foreach (var s in result.Shortfall) stderr.WriteLine("tables: missing: " + s);
        // A song can fill several rows, one per level, so songs are counted by distinct id.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tables: {result.SongList.Count} levels of {result.SongList.Select(r => r.SongID).Distinct().Count()} songs, " +
            $"{result.DailySongList.Count} daily levels of {result.DailySongList.Select(r => r.SongID).Distinct().Count()} songs, {covers} covers"));
        return ExitCodes.Ok;
    });

    // Covers are drawn by the picture generator, from a song file that carries the ids the lists gave.
    private static int RenderCovers(RepoLayout layout, SongTablesResult tables)
    {
        // Keyed by name to find each song's style; a name that occurs twice in the manifest throws
        // here.
        var manifest = ManifestSong.Read(File.ReadAllText(layout.Manifest)).ToDictionary(s => s.Name);
        // One cover per song id. DistinctBy keeps the first row it meets, so the main list's title
        // and artist win over the daily list's.
        var songs = tables.SongList.Concat(tables.DailySongList).DistinctBy(r => r.SongID).ToList();
        // The process id and GUID keep runs at the same time from sharing a file.
        var request = Path.Combine(Path.GetTempPath(), $"zubrik-covers-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            // This inner scope flushes the JSON writer and closes the file before the generator
            // opens it by path.
            using (var stream = File.Create(request))
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartArray();
                foreach (var r in songs)
                {
                    w.WriteStartObject();
                    w.WriteNumber("songId", r.SongID);
                    w.WriteString("title", r.SongName);
                    w.WriteString("artist", r.Artist);
                    // A song without a manifest entry is still drawn, with an empty style.
                    w.WriteString("style", manifest.TryGetValue(r.SongName, out var m) ? m.Style : "");
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            new ContentGenerator(layout.Root, GenerateCommand.DefaultSeed, new Progress(TextWriter.Null, false)).Covers(request);
        }
        finally
        {
            // Runs on failure too, so no request file is left behind; File.Delete does not mind a
            // file that was never created.
            File.Delete(request);
        }
        // The number of songs requested, not a count of pictures found on disk.
        return songs.Count;
    }
}
