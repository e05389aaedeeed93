/*
 * Checks the number, sizes and contents of a picture's mip levels. MipChain.Build returns the
 * levels in one array, largest first and without gaps, at four bytes per pixel, so a level's
 * offset is the sum of the sizes before it.
 */
namespace Zubrik.Engine.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// Each side halves on its own and stops at 1, so 5x1 goes to 2x1 and then 1x1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "1x1")]
    [InlineData(2, 2, 2, "2x2 1x1")]
    [InlineData(5, 1, 3, "5x1 2x1 1x1")]
    [InlineData(160, 160, 8, "160x160 80x80 40x40 20x20 10x10 5x5 2x2 1x1")]
    [InlineData(1024, 512, 11, "1024x512 512x256 256x128 128x64 64x32 32x16 16x8 8x4 4x2 2x1 1x1")]
    [InlineData(3, 7, 3, "3x7 1x3 1x1")]
    public void Levels_halve_rounding_down_and_end_at_one_pixel(int width, int height, int count, string sizes)
    {
        Assert.Equal(count, MipChain.LevelCount(width, height));
        var listed = Enumerable.Range(0, count).Select(i => MipChain.LevelSize(width, height, i)).Select(s => $"{s.Width}x{s.Height}");
        Assert.Equal(sizes, string.Join(' ', listed));
        var bytes = Enumerable.Range(0, count).Select(i => MipChain.LevelSize(width, height, i)).Sum(s => s.Width * s.Height * 4);
        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_the_pixels_it_covers_and_a_side_of_one_repeats()
    {
        // 4x2: left block red/blue mix with alpha, right block one grey; then 2x1 -> 1x1.
        byte[] picture =
        [
            255, 0, 0, 255,   0, 0, 255, 255,   10, 10, 10, 10,   10, 10, 10, 10,
            255, 0, 0, 0,     0, 0, 255, 0,     10, 10, 10, 10,   11, 11, 11, 11,
        ];
        var chain = MipChain.Build(picture, 4, 2);

        // The 4x2 level takes bytes 0 to 31, the 2x1 level the next 8 and the 1x1 level the last
        // 4.
        Assert.Equal(picture, chain[..32]);
        // Adding 2 before dividing by 4 rounds to nearest: (255 + 0 + 255 + 0 + 2) / 4 = 128.
        Assert.Equal(new byte[] { 128, 0, 128, 128, 10, 10, 10, 10 }, chain[32..40]); // (10+10+10+11+2)/4 = 10
        // The 2x1 level has one row, so its rows are the same row twice.
        Assert.Equal(new byte[] { 69, 5, 69, 69 }, chain[40..44]);
    }

    [Fact]
    public void A_picture_of_the_wrong_length_or_size_is_refused()
    {
        // A 2x2 picture needs 16 bytes.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build([], 0, 4));
    }
}
