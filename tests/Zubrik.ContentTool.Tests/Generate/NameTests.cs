/*
 * Checks the generated name list for size, form, variety and repeatability, and NameFilter for
 * what it lets through. The default-seed list is built once and shared, and TableReader.Names
 * reads it back by the leaderboard's rule.
 */
using Zubrik.ContentTool.Generate;

namespace Zubrik.ContentTool.Tests.Generate;

public class NameTests
{
    /// <summary>
    /// Static, so the list is generated once although xUnit makes a new instance for each test.
    /// </summary>
    private static readonly IReadOnlyList<string> Names = NameGenerator.Generate(GenerateCommand.DefaultSeed);

    [Fact]
    public void The_list_holds_eleven_thousand_distinct_names_as_the_game_reads_them()
    {
        // The reader drops lines of three characters or fewer, so a name that is too short shows
        // up as a wrong count. Names that differ only in case count as duplicates.
        var read = TableReader.Names(NameGenerator.Build(Names));
        Assert.Equal(11000, read.Count);
        Assert.Equal(11000, read.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Names_are_short_printable_and_clean()
    {
        Assert.All(Names, n =>
        {
            Assert.InRange(n.Length, 4, 14);
            Assert.DoesNotContain(n, c => char.IsControl(c));
            Assert.Equal(n.Trim(), n);
            Assert.True(NameFilter.IsClean(n), n);
        });
    }

    [Fact]
    public void Names_come_in_several_styles()
    {
        // The groups may overlap: a name with both a digit and an underscore counts in the first
        // two.
        Assert.True(Names.Count(n => n.Any(char.IsAsciiDigit)) > 2000, "names with numbers");
        Assert.True(Names.Count(n => n.Contains('_') || n.Contains('.')) > 1000, "names with separators");
        Assert.True(Names.Count(n => n.Contains(' ')) > 300, "two-word names");
        Assert.True(Names.Count(n => n.All(char.IsAsciiLetter)) > 2000, "plain names");
    }

    /// <summary>
    /// Separators and digits standing for letters do not hide a word, as in Sh_1t. Digits alone are
    /// no reason to refuse: Lena1994 passes while Leo69 does not.
    /// </summary>
    [Theory]
    [InlineData("shit", false)]
    [InlineData("Sh_1t", false)]
    [InlineData("FUCKtruck", false)]
    [InlineData("b1tch99", false)]
    [InlineData("Nazi", false)]
    [InlineData("Panda1488", false)]
    [InlineData("Leo69", false)]
    [InlineData("ShadowFox", true)]
    [InlineData("Lena1994", true)]
    [InlineData("quiet.meadow", true)]
    public void The_filter_sees_through_disguises(string name, bool clean)
    {
        Assert.Equal(clean, NameFilter.IsClean(name));
    }

    [Fact]
    public void Same_seed_same_list_other_seed_other_list()
    {
        Assert.Equal(Names, NameGenerator.Generate(GenerateCommand.DefaultSeed));
        Assert.NotEqual(Names.Take(100), NameGenerator.Generate(GenerateCommand.DefaultSeed + 1).Take(100));
    }
}
