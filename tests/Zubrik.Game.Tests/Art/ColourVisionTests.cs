/*
 * Checks the simulation of colour-blind sight by measuring with DeltaE how far apart colours are
 * before and after Simulate. Greys must stay put, and confusable pairs must close up only for the
 * matching deficiency. Two further tests pin Lab to known figures and normal vision to no change.
 */
using Zubrik.Art;
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Art;

public class ColourVisionTests
{
    public static TheoryData<ColourDeficiency, string> Greys()
    {
        // Crosses each listed deficiency with four greys from black to white, so one added to
        // ColourVision.Deficiencies is covered here too.
        var data = new TheoryData<ColourDeficiency, string>();
        foreach (var d in ColourVision.Deficiencies)
            foreach (var grey in new[] { "#000000", "#404040", "#9A9A9A", "#FFFFFF" }) data.Add(d, grey);
        return data;
    }

    // Every deficiency keeps the light-dark axis: a grey looks the same grey.
    [Theory, MemberData(nameof(Greys))]
    public void Greys_look_the_same_to_every_viewer(ColourDeficiency deficiency, string hex)
    {
        var grey = Color.FromHex(hex);
        Assert.True(ColourVision.DeltaE(grey, ColourVision.Simulate(grey, deficiency)) < 0.5);
    }

    // The classic confusions: red against green for the red and green deficiencies, blue against
    // green-teal for the blue one; each pair stays far apart for the other viewers.
    [Theory]
    [InlineData("#FF0000", "#00A000", ColourDeficiency.Protanopia, true)]
    [InlineData("#FF0000", "#00A000", ColourDeficiency.Deuteranopia, true)]
    [InlineData("#FF0000", "#00A000", ColourDeficiency.Tritanopia, false)]
    [InlineData("#3060FF", "#20A080", ColourDeficiency.Tritanopia, true)]
    [InlineData("#3060FF", "#20A080", ColourDeficiency.Protanopia, false)]
    [InlineData("#3060FF", "#20A080", ColourDeficiency.Deuteranopia, false)]
    public void A_confusion_pair_draws_together_only_for_its_deficiency(string a, string b, ColourDeficiency deficiency, bool confused)
    {
        var (ca, cb) = (Color.FromHex(a), Color.FromHex(b));
        var normal = ColourVision.DeltaE(ca, cb);
        var seen = ColourVision.DeltaE(ColourVision.Simulate(ca, deficiency), ColourVision.Simulate(cb, deficiency));
        // The pair must start far apart, or closing up would prove nothing. The limits 30 and 60
        // leave a gap between them: a simulated difference of 45 fails whichever way the row
        // expects.
        Assert.True(normal > 100, $"normal ΔE {normal:0.0}");
        if (confused) Assert.True(seen < 30, $"{deficiency}: ΔE {seen:0.0}");
        else Assert.True(seen > 60, $"{deficiency}: ΔE {seen:0.0}");
    }

    [Theory]
    [InlineData("#FFFFFF", 100, 0, 0)]
    [InlineData("#000000", 0, 0, 0)]
    [InlineData("#FF0000", 53.24, 80.09, 67.20)]
    [InlineData("#0000FF", 32.30, 79.19, -107.86)]
    public void Lab_matches_the_published_values(string hex, double l, double a, double b)
    {
        var lab = ColourVision.Lab(Color.FromHex(hex));
        // Precision 0 rounds both sides to whole numbers before comparing: for 53.24, a result of
        // 52.6 passes and 53.6 fails.
        Assert.Equal(l, lab.L, 0);
        Assert.Equal(a, lab.A, 0);
        Assert.Equal(b, lab.B, 0);
    }

    /// <summary>
    /// Uses exact equality, unlike the greys test: a colour that is merely close fails.
    /// </summary>
    [Fact]
    public void Normal_vision_changes_nothing() =>
        Assert.Equal(Color.FromHex("#12AB7F"), ColourVision.Simulate(Color.FromHex("#12AB7F"), ColourDeficiency.None));
}
