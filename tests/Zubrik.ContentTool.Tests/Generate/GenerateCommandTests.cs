/*
 * Runs GenerateCommand in a temporary root and judges it by exit code and by the files it leaves:
 * 0 for success, 1 for an unusable song file, 2 for a bad command line. The later classes turn to
 * the files committed in the repository, which RepoFiles locates. They rebuild tables and sample
 * pictures with the default seed and compare them with the committed copies, so a change to a
 * generator also needs its output regenerated. The terms texts are hand-checked for form and have
 * no generator here.
 */
using Zubrik.Content.Tests;
using Zubrik.ContentTool.Generate;

namespace Zubrik.ContentTool.Tests.Generate;

public sealed class GenerateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives each case a root of its
    /// own. The folder is not created here.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "zubrik-gen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A refused command line may leave no root at all, and deleting a missing folder would
        // throw.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Keys are paths relative to the folder and values are whole file contents, so two snapshots
    /// can be compared file by file.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    [Fact]
    public void Writes_tables_to_content_and_assets_and_repeats_itself_byte_for_byte()
    {
        Assert.Equal(0, GenerateCommand.Run(["pathweight", "tasks", "countries", "names", "--root", root]));
        var first = Snapshot(root);
        // Each table is written twice, and the copy for the server side must equal the packaged
        // one.
        foreach (var table in new[] { "PathWeight.json", "task.json", "CountryCode.json", "11000_general_names.txt" })
            Assert.Equal(first[Path.Combine("content", "gamedata", table)], first[Path.Combine("assets", "GameData", table)]);
        var countries = TableReader.Countries(first[Path.Combine("assets", "GameData", "CountryCode.json")]);
        Assert.All(countries, c => Assert.True(first.ContainsKey(Path.Combine("assets", "Country", $"country_flag{c.Id}.png")), c.Code));
        // A remaining .tmp file would mean that a write was not finished or not cleaned up.
        Assert.DoesNotContain(first.Keys, k => k.EndsWith(".tmp", StringComparison.Ordinal));

        Assert.Equal(0, GenerateCommand.Run(["pathweight", "tasks", "countries", "names", "--root", root]));
        var second = Snapshot(root);
        // The sets of names are compared first, so the lookup by key on the next line cannot miss.
        // Sorting removes the dependence on directory order.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        Assert.All(first, kv => Assert.Equal(kv.Value, second[kv.Key]));
    }

    [Fact]
    public void Draws_one_cover_per_song_and_packages_the_packaged_ones()
    {
        Directory.CreateDirectory(Path.Combine(root, "content"));
        // Pictures are named by song number, not by level id: 1001 gives 1.png and 1002 gives
        // 2.png. Only the first is marked as packaged, so only it may reach assets.
        File.WriteAllText(Path.Combine(root, "content", "songs.json"),
            """[{"id": 1001, "title": "First Steps", "style": "chill", "packaged": true}, {"id": 1002, "title": "Second", "style": "rock"}]""");
        Assert.Equal(0, GenerateCommand.Run(["covers", "--root", root]));
        Assert.True(File.Exists(Path.Combine(root, "content", "pictures", "1.png")));
        Assert.True(File.Exists(Path.Combine(root, "content", "pictures", "2.png")));
        Assert.True(File.Exists(Path.Combine(root, "assets", "Pictures", "1.png")));
        Assert.False(File.Exists(Path.Combine(root, "assets", "Pictures", "2.png")));
    }

    [Theory]
    [InlineData("sprites")]
    [InlineData("--seed", "abc")]
    [InlineData("--root")]
    public void A_bad_command_line_exits_with_usage(params string[] args)
    {
        // The valid root goes last. In the third case the line becomes --root --root followed by
        // the folder, so the first --root has another option where its value should be.
        Assert.Equal(2, GenerateCommand.Run([.. args, "--root", root]));
        Assert.False(Directory.Exists(Path.Combine(root, "content")));
    }

    [Fact]
    public void A_missing_or_broken_song_file_fails_without_writing_covers()
    {
        // The root does not exist yet. A well-formed command whose input is missing gives 1, not
        // the usage code 2.
        Assert.Equal(1, GenerateCommand.Run(["covers", "--songs", Path.Combine(root, "none.json"), "--root", root]));
        Directory.CreateDirectory(root);
        var broken = Path.Combine(root, "broken.json");
        // The JSON stops in the middle of an object, so parsing fails before a cover can be drawn.
        File.WriteAllText(broken, "[{\"id\": 1, ");
        Assert.Equal(1, GenerateCommand.Run(["covers", "--songs", broken, "--root", root]));
        Assert.False(Directory.Exists(Path.Combine(root, "content", "pictures")));
    }
}

/// <summary>The generated files in the repository are what the generator makes now.</summary>
public class CommittedContentTests
{
    [Theory]
    [InlineData("PathWeight.json")]
    [InlineData("task.json")]
    [InlineData("CountryCode.json")]
    [InlineData("11000_general_names.txt")]
    public void Tables_are_up_to_date_in_content_and_assets(string file)
    {
        // The default arm stands for the name list, so a new InlineData file needs its own arm or
        // it is compared with the names.
        var expected = file switch
        {
            "PathWeight.json" => PathWeightTable.Build(),
            "task.json" => TaskTable.Build(),
            "CountryCode.json" => FlagArt.BuildTable(Countries.All),
            _ => NameGenerator.Build(NameGenerator.Generate(GenerateCommand.DefaultSeed)),
        };
        Assert.Equal(expected, File.ReadAllBytes(RepoFiles.Path("content", "gamedata", file)));
        Assert.Equal(expected, File.ReadAllBytes(RepoFiles.Path("assets", "GameData", file)));
    }

    [Fact]
    public void Every_listed_country_has_its_flag_and_no_other_flags_lie_around()
    {
        // The ids come from the committed table, not from the code, so this compares two committed
        // things with each other: a flag without a row fails as much as a row without a flag.
        var ids = TableReader.Countries(File.ReadAllBytes(RepoFiles.Path("assets", "GameData", "CountryCode.json"))).Select(c => c.Id).ToList();
        var files = Directory.GetFiles(RepoFiles.Path("assets", "Country"), "country_flag*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(ids.Select(id => $"country_flag{id}.png").Order(), files);
        // Every seventh flag is redrawn, with a pixel tolerance instead of byte equality. IdOf
        // turns the list position into the id used in the file name.
        for (var i = 0; i < Countries.All.Count; i += 7)
            PictureChecks.AssertSamePicture(FlagArt.Render(Countries.All[i]), File.ReadAllBytes(RepoFiles.Path("assets", "Country", FlagArt.FileName(FlagArt.IdOf(i)))));
    }

    [Fact]
    public void The_avatar_range_is_complete_and_a_sample_is_current()
    {
        var folder = RepoFiles.Path("content", "avatar");
        for (var n = AvatarArt.FirstNumber; n <= AvatarArt.LastNumber; n++)
            Assert.True(File.Exists(Path.Combine(folder, AvatarArt.FileName(n))), AvatarArt.FileName(n));
        // The loop proves that no number is missing; the count proves that nothing else lies in
        // the folder. Numbers 100 to 998 make 998 - 100 + 1 = 899.
        Assert.Equal(899, Directory.GetFiles(folder).Length);
        foreach (var n in new[] { 100, 432, 998 })
            PictureChecks.AssertSamePicture(AvatarArt.Render(GenerateCommand.DefaultSeed, n), File.ReadAllBytes(Path.Combine(folder, AvatarArt.FileName(n))));
    }
}

public class TermsTextTests
{
    [Theory]
    [InlineData("tos.txt")]
    [InlineData("privacy.txt")]
    public void Terms_read_well_as_plain_text_in_a_browser(string file)
    {
        // Raw bytes are read because File.ReadAllText would drop a byte-order mark and hide it
        // from the check below.
        var bytes = File.ReadAllBytes(RepoFiles.Path("content", "protocol", file));
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.False(bytes is [0xEF, 0xBB, 0xBF, ..], "no byte-order mark");
        Assert.DoesNotContain('\r', text);
        // Plain text is shown unwrapped, so lines stay short.
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= 80, line));
        Assert.True(text.Length > 2000);
    }
}
