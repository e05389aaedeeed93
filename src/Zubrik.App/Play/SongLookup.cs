using Zubrik.Data;

namespace Zubrik.App.Play;

/// <summary>The level <c>--play</c> asked for, or why there is none.</summary>
public sealed record SongChoice(SongData? Level, string? Problem);

/// <summary>
/// Finds the level of a song by its exact title and a difficulty in the catalogue. Titles are
/// matched exactly (the song list is the authority on spelling); a miss names the songs there are.
/// </summary>
public static class SongLookup
{
    /// <param name="catalogue">Every level of the song list, in file order.</param>
    /// <param name="hasMusic">Whether a song's music is on this machine (packaged or downloaded).</param>
    /// <param name="canDownload">Whether a song whose music is not here can be fetched first (a content server is configured).</param>
    public static SongChoice Find(IReadOnlyList<SongData> catalogue, string title, string difficulty, Func<SongData, bool> hasMusic, bool canDownload = false)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var levels = catalogue.Where(s => string.Equals(s.SongName, title, StringComparison.Ordinal)).ToList();
        if (levels.Count == 0)
        {
            var titles = catalogue.Select(s => s.SongName).Distinct(StringComparer.Ordinal).ToList();
            if (titles.Count == 0) return new(null, "the song list is empty or could not be read");
            var here = titles.Where(t => hasMusic(catalogue.First(s => s.SongName == t))).ToList();
            var near = titles.FirstOrDefault(t => string.Equals(t, title.Trim(), StringComparison.OrdinalIgnoreCase));
            var hint = near is null ? "" : $" (did you mean \"{near}\"?)";
            var rest = titles.Count - here.Count;
            var list = here.Count == 0 ? "none of the songs has its music on this machine"
                : "songs on this machine: " + string.Join(", ", here.Select(t => $"\"{t}\""))
                  + (rest > 0 ? $"; {rest} more in the song list need downloading from the menu" : "");
            return new(null, $"no song is called \"{title}\"{hint}; {list}");
        }
        var level = levels.Find(s => string.Equals(s.Difficulty, difficulty, StringComparison.Ordinal));
        if (level is null)
            return new(null, $"\"{title}\" has no {difficulty} level; it has {string.Join(", ", levels.Select(s => s.Difficulty).Distinct())}");
        if (!canDownload && !hasMusic(level))
            return new(null, $"the music of \"{title}\" is neither packaged nor downloaded; download it from the menu first");
        return new(level, null);
    }
}
