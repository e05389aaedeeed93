/*
 * Reads the game's source files as text and checks that namespaces follow folders and do not
 * depend on each other in circles. Files loads the sources, Uses turns their using lines and
 * qualified names into a graph of subsystems, and Cycles searches that graph. The last test runs
 * Cycles on small hand-made graphs, so that an empty result on the real source can be believed.
 * The tests need the source tree on disk above the folder they run from.
 */
using System.Text.RegularExpressions;

namespace Zubrik.Core.Tests;

/// <summary>
/// The game's folders are its namespaces and they form layers: the source is read as it is on disk,
/// so a file that imports a namespace which imports it back fails here, whichever file it is.
/// </summary>
public sealed partial class NamespaceLayersTests
{
    /// <summary>
    /// Climbs from the test output folder until it meets the folder holding Zubrik.slnx. If it
    /// reaches the drive's root without finding it, dir becomes null and the error names where the
    /// search began.
    /// </summary>
    private static readonly Lazy<string> GameSource = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
        var root = dir?.FullName ?? throw new InvalidOperationException("Zubrik.slnx not found above " + AppContext.BaseDirectory);
        return Path.Combine(root, "src", "Zubrik.Game");
    });

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Captures the part after "Zubrik.", also for global, static and alias forms: "using static
    /// Zubrik.Core.Loom" gives "Core".
    /// </summary>
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?Zubrik\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>
    /// Finds names written out in full inside code. The closing dot is required, so
    /// "Zubrik.Core.Loom" gives "Core", and the look-behind skips a Zubrik that is only the tail of
    /// a longer name.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])Zubrik\.(\w+)\.")]
    private static partial Regex QualifiedName();

    /// <summary>
    /// Blanks out text that could name a namespace without using it. A match starts at the leftmost
    /// position, so two slashes inside a string are removed with the string and not taken for a
    /// comment.
    /// </summary>
    [GeneratedRegex(@"//.*$|""(?:\\.|[^""\\])*""", RegexOptions.Multiline)]
    private static partial Regex CommentOrString();

    private sealed record SourceFile(string Path, string Folder, string? Namespace, string Code);

    private static IReadOnlyList<SourceFile> Files(string root)
    {
        var list = new List<SourceFile>();
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(root, path).Replace('\\', '/');
            // Build output holds generated sources that do not follow the folder rule.
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(path);
            var ns = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value : null;
            // Takes only the top folder: "Core/Sub/File.cs" gives "Core", and a file directly in
            // the root gives an empty string.
            var folder = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "";
            list.Add(new SourceFile(rel, folder, ns, CommentOrString().Replace(text, "")));
        }
        return list;
    }

    /// <summary>Which subsystem uses which, with the files that make each edge.</summary>
    private static Dictionary<string, Dictionary<string, SortedSet<string>>> Uses(IReadOnlyList<SourceFile> files)
    {
        var subsystems = files.Select(f => f.Folder).Where(f => f.Length > 0).ToHashSet();
        var edges = new Dictionary<string, Dictionary<string, SortedSet<string>>>();
        foreach (var f in files)
        {
            // The second part of the namespace names the subsystem, as "Core" in "Zubrik.Core". A
            // file with no namespace, or with a single-part one, counts under its folder instead.
            var from = f.Namespace?.Split('.') is [_, var second, ..] ? second : f.Folder;
            var named = UsingLine().Matches(f.Code).Concat(QualifiedName().Matches(f.Code)).Select(m => m.Groups[1].Value);
            // Names that are no top folder are left out, and so is a file's use of its own
            // subsystem, which would otherwise count as a circle of one.
            foreach (var to in named.Where(n => n != from && subsystems.Contains(n)))
            {
                if (!edges.TryGetValue(from, out var targets)) edges[from] = targets = new();
                if (!targets.TryGetValue(to, out var by)) targets[to] = by = new(StringComparer.Ordinal);
                by.Add(System.IO.Path.GetFileName(f.Path));
            }
        }
        return edges;
    }

    /// <summary>Every circle in the graph, each named once from its alphabetically first namespace.</summary>
    private static List<List<string>> Cycles(Dictionary<string, Dictionary<string, SortedSet<string>>> edges)
    {
        var found = new List<List<string>>();
        // Each start looks only for circles in which it is the first name in order, which is why
        // no circle is reported once per member.
        foreach (var start in edges.Keys.Order(StringComparer.Ordinal))
        {
            var path = new List<string> { start };
            Walk(start);

            // Goes depth first along path, which holds the names from start to at. Names ordered
            // before start are skipped, since their own turn covers them, and names already on the
            // path are skipped so that the walk ends. With Core -> Data -> UI -> Core the circle
            // is found from Core; starting at Data, the step back to Core is refused.
            void Walk(string at)
            {
                if (!edges.TryGetValue(at, out var next)) return;
                foreach (var to in next.Keys.Order(StringComparer.Ordinal))
                {
                    if (to == start) found.Add([.. path, start]);
                    else if (string.CompareOrdinal(to, start) > 0 && !path.Contains(to))
                    {
                        path.Add(to);
                        Walk(to);
                        // Takes the name off again so that the next branch starts from the same
                        // path.
                        path.RemoveAt(path.Count - 1);
                    }
                }
            }
        }
        return found;
    }

    [Fact]
    public void Every_file_declares_the_namespace_of_its_top_folder()
    {
        var wrong = Files(GameSource.Value)
            .Where(f => f.Namespace != (f.Folder.Length == 0 ? "Zubrik" : "Zubrik." + f.Folder))
            .Select(f => $"{f.Path} declares {f.Namespace ?? "no namespace"}")
            .ToList();
        Assert.True(wrong.Count == 0, "Namespaces that do not follow their folder:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void No_two_game_namespaces_import_each_other_in_a_circle()
    {
        var edges = Uses(Files(GameSource.Value));
        // Each neighbouring pair in a cycle is an edge of the graph, so the report can look up
        // edges[a][b] without checking that it exists.
        var cycles = Cycles(edges);
        // Shortest first: the short circles are the ones to break; long ones usually share their edges.
        var report = cycles.OrderBy(c => c.Count).Take(12).Select(c => string.Join(" -> ", c) + "  (" + string.Join("; ",
            c.Zip(c.Skip(1), (a, b) => $"{a}->{b}: {string.Join(", ", edges[a][b])}")) + ")");
        Assert.True(cycles.Count == 0, $"{cycles.Count} namespace cycles, for example:\n" + string.Join("\n", report));
    }

    [Fact]
    public void The_cycle_finder_names_a_circle_through_three_namespaces_and_passes_a_chain()
    {
        static Dictionary<string, Dictionary<string, SortedSet<string>>> Graph(params (string From, string To)[] pairs)
        {
            var g = new Dictionary<string, Dictionary<string, SortedSet<string>>>();
            foreach (var (a, b) in pairs)
            {
                if (!g.TryGetValue(a, out var t)) g[a] = t = new();
                // Gives each edge a made-up file name; Cycles reads only the keys.
                t[b] = new() { a + ".cs" };
            }
            return g;
        }

        // Art leads into the circle but nothing leads back to it, so it must not appear. The
        // expected list starts at Core, the first of the three names in order, though UI was added
        // first.
        var circle = Cycles(Graph(("UI", "Core"), ("Core", "Data"), ("Data", "UI"), ("Art", "UI")));
        Assert.Equal(["Core", "Data", "UI", "Core"], Assert.Single(circle));
        // UI reaches Core both directly and through Data. Two roads to one place are not a circle,
        // and a search that only marked visited names could take them for one.
        Assert.Empty(Cycles(Graph(("UI", "Core"), ("Data", "Core"), ("UI", "Data"), ("Art", "UI"))));
    }
}
