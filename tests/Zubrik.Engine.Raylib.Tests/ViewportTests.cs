/*
 * Checks how a 9:16 picture is fitted into windows of other shapes. For 1280×720 the width is 720
 * × 9 / 16 = 405, and the 875 pixels left over give a left bar of 437.
 */
namespace Zubrik.Engine.Raylib.Tests;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // 9:16, the content's own shape: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]   // 16:9: bars left and right
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1024, 768, 296, 0, 432, 768)]   // 4:3
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(300, 1200, 0, 333, 300, 533)]   // taller than the content: bars above and below
    [InlineData(161, 161, 35, 0, 91, 161)]
    [InlineData(0, 720, 0, 0, 0, 0)]            // minimised
    [InlineData(1280, 0, 0, 0, 0, 0)]
    public void The_portrait_viewport_is_the_largest_centred_rectangle_of_its_shape(int w, int h, int x, int y, int vw, int vh)
    {
        var vp = Viewport.Fit(w, h);

        Assert.Equal(new Viewport(x, y, vw, vh), vp);
        // An empty viewport has no height to divide by.
        if (vp.IsEmpty) return;
        Assert.InRange(vp.Width / (float)vp.Height, Viewport.PortraitAspect * 0.99f, Viewport.PortraitAspect * 1.01f);
        // An odd remainder cannot be split evenly, so one pixel is allowed: 437 × 2 + 405 is 1279,
        // not 1280.
        Assert.True(Math.Abs(vp.X * 2 + vp.Width - w) <= 1 && Math.Abs(vp.Y * 2 + vp.Height - h) <= 1, "not centred");
    }
}
