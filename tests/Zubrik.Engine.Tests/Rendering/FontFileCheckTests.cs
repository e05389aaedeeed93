/*
 * Checks that FontFileCheck.Check returns null for a usable font and a readable reason for any of
 * the tested bad ones. DamagedFonts supplies the packaged fonts and makes the broken ones by kind.
 */
using Zubrik.Tests.Shared;

namespace Zubrik.Engine.Tests.Rendering;

public class FontFileCheckTests
{
    [Theory]
    [InlineData("Quicksand-Bold")]
    [InlineData("Quicksand-Medium")]
    public void The_packaged_fonts_pass(string name) => Assert.Null(FontFileCheck.Check(DamagedFonts.Packaged(name)));

    /// <summary>
    /// Taken from DamagedFonts, so a kind added to that list is tested here as well.
    /// </summary>
    public static TheoryData<string> Kinds => new(DamagedFonts.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_font_is_refused_with_a_reason(string kind) => Assert.NotNull(FontFileCheck.Check(DamagedFonts.Make(kind)));

    /// <summary>
    /// Matches part of the message, case included, so rewording a reason can break these rows.
    /// </summary>
    [Theory]
    [InlineData("glyph that contains itself", "refer back to it")]
    [InlineData("flat line height", "line height")]
    [InlineData("table past the end", "outside the file")]
    [InlineData("more glyphs than locations", "table is cut short")]
    public void The_reason_names_the_fault(string kind, string reason) => Assert.Contains(reason, FontFileCheck.Check(DamagedFonts.Make(kind)));

    /// <summary>
    /// The last two arrays are 12 bytes long and get past the length check.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 1, 0, 0, 0, 0, 0, 0 }, "CFF")]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l', (byte)'>', 0, 0, 0, 0, 0, 0 }, "not a TrueType font")]
    public void Files_that_are_no_truetype_font_are_refused(byte[] data, string reason) => Assert.Contains(reason, FontFileCheck.Check(data));
}
