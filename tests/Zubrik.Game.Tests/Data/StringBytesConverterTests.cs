/*
 * Pins the string-to-bytes conversion in both directions: two bytes per UTF-16 code unit, low byte
 * first, so U+6B4C becomes 4C 6B.
 */
namespace Zubrik.Data.Tests;

public class StringBytesConverterTests
{
    [Theory]
    [InlineData("Ab", new byte[] { 0x41, 0x00, 0x62, 0x00 })]
    [InlineData("歌", new byte[] { 0x4C, 0x6B })]
    [InlineData("", new byte[0])]
    public void Code_units_low_byte_first(string text, byte[] bytes)
    {
        Assert.Equal(bytes, StringBytesConverter.ConvertToBytes(text));
        Assert.Equal(text, StringBytesConverter.ConvertToString(bytes));
    }

    /// <summary>
    /// An encoder that validates UTF-16 would replace unpaired surrogates with U+FFFD and lose the
    /// text.
    /// </summary>
    [Fact]
    public void Lone_surrogates_survive_the_round_trip()
    {
        var text = "a\uD800b\uDFFF";
        Assert.Equal(text, StringBytesConverter.ConvertToString(StringBytesConverter.ConvertToBytes(text)));
    }

    [Fact]
    public void An_odd_number_of_bytes_is_an_error() =>
        Assert.Throws<ArgumentException>(() => StringBytesConverter.ConvertToString([0x41, 0x00, 0x62]));
}
