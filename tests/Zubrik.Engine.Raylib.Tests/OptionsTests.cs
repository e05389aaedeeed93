/*
 * Feeds window size texts to the option parser. A width of zero in a row means the text must be
 * refused, and the parsed size is then left unchecked.
 */
namespace Zubrik.Engine.Raylib.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080×1920", 1080, 1920)]
    [InlineData(" 800 X 600 ", 800, 600)]
    [InlineData("540", 0, 0)]
    [InlineData("540x", 0, 0)]
    [InlineData("-540x960", 0, 0)]
    [InlineData("10x10", 0, 0)]
    [InlineData("1e3x960", 0, 0)]
    [InlineData("", 0, 0)]
    public void Window_sizes_parse_with_either_cross_and_reject_the_unusable(string text, int w, int h)
    {
        var ok = RaylibBackendOptions.TryParseSize(text, out var size);

        Assert.Equal(w > 0, ok);
        if (ok) Assert.Equal(new System.Numerics.Vector2(w, h), size);
    }
}
