/*
 * Checks that the cover drawn for an imported song depends only on its name and tempo, differs
 * clearly between songs, and can be drawn for an unusable tempo.
 */
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Menu;

public sealed class ImportedCoverTests
{
    [Fact]
    public void The_same_song_always_gets_the_same_opaque_cover()
    {
        var a = ImportedCover.Pixels("Night Drive", 128);
        Assert.Equal(a, ImportedCover.Pixels("Night Drive", 128));
        Assert.Equal(ImportedCover.Size * ImportedCover.Size * 4, a.Length);
        // Each pixel takes four bytes with alpha last, so pixel 0 is checked at index 3 and pixel
        // 1 at index 7.
        Assert.All(Enumerable.Range(0, a.Length / 4), i => Assert.Equal(255, a[i * 4 + 3]));
    }

    [Theory]
    [InlineData("Night Drive", 128, "Night Drive!", 128)]
    [InlineData("Night Drive", 128, "Garden Rain", 128)]
    [InlineData("Night Drive", 80, "Night Drive", 170)]
    public void Another_name_or_tempo_draws_another_cover(string nameA, float bpmA, string nameB, float bpmB)
    {
        var a = ImportedCover.Pixels(nameA, bpmA);
        var b = ImportedCover.Pixels(nameB, bpmB);
        // Well apart, not a pixel or two: the covers must tell songs apart at a glance.
        var differing = Enumerable.Range(0, a.Length).Count(i => Math.Abs(a[i] - b[i]) > 24);
        // More than a tenth of the bytes must differ by over 24. Alpha is 255 in both covers, so
        // that quarter of the bytes counts in the total but never as a difference.
        Assert.True(differing > a.Length / 10, $"{differing} of {a.Length} channels differ");
    }

    /// <summary>
    /// Not a number, zero, negative and infinite tempos all fall back to the cover for 120, so none
    /// of them reaches the drawing as it is.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    public void A_tempo_that_is_no_tempo_still_draws_a_cover(float bpm) =>
        Assert.Equal(ImportedCover.Pixels("x", 120), ImportedCover.Pixels("x", bpm));
}
