using Zubrik.Art;
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Art;

public class ContrastTests
{
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#767676", "#FFFFFF", 4.54)]
    [InlineData("#FF0000", "#FFFFFF", 4.00)]
    [InlineData("#0000FF", "#000000", 2.44)]
    [InlineData("#808080", "#808080", 1.0)]
    public void The_ratio_matches_the_accessibility_guidelines_figures(string a, string b, double expected) =>
        Assert.Equal(expected, Contrast.Ratio(Color.FromHex(a), Color.FromHex(b)), 2);

    public static TheoryData<string> ThemeNames() => new(Themes.All.Select(t => t.Name));

    // The next tile must stand out from the ground under it, near and far alike.
    [Theory, MemberData(nameof(ThemeNames))]
    public void Tile_tops_stand_three_to_one_against_the_ground(string theme)
    {
        var t = Themes.All.Single(x => x.Name == theme);
        Assert.True(Contrast.Ratio(t.TileTop, t.GroundNear) >= 3, $"{theme}: {Contrast.Ratio(t.TileTop, t.GroundNear):0.00} near");
        Assert.True(Contrast.Ratio(t.TileTop, t.GroundFar) >= 3, $"{theme}: {Contrast.Ratio(t.TileTop, t.GroundFar):0.00} far");
    }

    // A cracked tile is a trap: it may never look brighter than the tile to land on.
    [Theory, MemberData(nameof(ThemeNames))]
    public void Cracked_tiles_are_darker_than_the_tiles_to_land_on(string theme)
    {
        var t = Themes.All.Single(x => x.Name == theme);
        Assert.True(Contrast.Luminance(t.Broken) * 1.5 <= Contrast.Luminance(t.TileTop),
            $"{theme}: cracked {Contrast.Luminance(t.Broken):0.000} against {Contrast.Luminance(t.TileTop):0.000}");
    }
}
