/*
 * Checks how pictures are packed into atlas pages, which pixels surround them and how the user
 * interface draws from them. The packing tests call AtlasPacker alone. The others build a
 * TextureAtlas through a headless factory, whose pages expose their pixels as a byte array, and
 * the last one also runs a UiDrawList over its regions.
 */
using System.Numerics;
using Zubrik.Engine.Tests.UI;

namespace Zubrik.Engine.Tests.Rendering;

public class AtlasTests
{
    /// <summary>
    /// The last layout cannot fit on one page: forty pictures of 200x200 cover 1,600,000 pixels and
    /// a 512x512 page has 262,144.
    /// </summary>
    public static TheoryData<string, (int W, int H)[], int, int> Layouts() => new()
    {
        { "thirteen icons", Enumerable.Repeat((128, 128), 13).ToArray(), 1024, 1024 },
        { "mixed sizes", [(300, 20), (8, 8), (500, 500), (120, 700), (1, 1), (64, 30)], 1024, 1024 },
        { "more than a page", Enumerable.Repeat((200, 200), 40).ToArray(), 512, 512 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Packed_pictures_lie_inside_their_page_aligned_and_never_within_a_gutter_of_each_other(string _, (int W, int H)[] sizes, int pageWidth, int maxHeight)
    {
        const int gutter = 4;
        // There is one spot per picture, in the order given, and one height per page, looked up by
        // the spot's Page.
        var (spots, heights) = AtlasPacker.Pack(sizes, pageWidth, maxHeight, gutter);

        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var s = spots[i];
            Assert.InRange(s.X, 0, pageWidth - w);
            Assert.InRange(s.Y, 0, heights[s.Page] - h);
            Assert.True(heights[s.Page] <= maxHeight && BitOperations.IsPow2(heights[s.Page]));
            Assert.Equal(0, s.X % AtlasPacker.Align);
            Assert.Equal(0, s.Y % AtlasPacker.Align);
            for (var j = 0; j < i; j++)
            {
                var o = spots[j];
                // Spots on different pages may have the same coordinates without touching.
                if (o.Page != s.Page) continue;
                // Both rectangles grow by the gutter, so each picture needs a gutter of its own. A
                // picture at x = 8 that is 8 wide grows to 4..20; a neighbour in its row at x = 20
                // would grow to start at 16 and fail.
                var a = new UiRect(s.X - gutter, s.Y - gutter, w + 2 * gutter, h + 2 * gutter);
                var b = new UiRect(o.X - gutter, o.Y - gutter, sizes[j].W + 2 * gutter, sizes[j].H + 2 * gutter);
                Assert.False(a.Overlaps(b), $"{i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void A_picture_wider_than_a_page_is_refused()
    {
        // 1020 is below the page width of 1024, so the bare width is not the reason for refusal;
        // with a gutter of 4 on both sides it needs 1028. The second picture is simply taller than
        // the limit.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([(1020, 10)], 1024, 1024, 4));
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([(10, 2000)], 1024, 1024, 4));
    }

    [Fact]
    public void A_region_reads_its_own_pixels_from_the_page_and_its_gutter_repeats_its_edges()
    {
        var red = Solid(3, 2, 255, 0, 0);
        var blue = Solid(5, 5, 0, 0, 255);
        var atlas = TextureAtlas.Build(new HeadlessTextureFactory(), "T", [new AtlasPicture("red", 3, 2, red), new AtlasPicture("blue", 5, 5, blue)], 64, 64);
        var page = Assert.Single(atlas.Pages);
        var pixels = (byte[])page.Native!;

        // The atlas adds T/white itself, under its own name; it is not among the pictures passed
        // in.
        foreach (var (name, colour) in new[] { ("red", (255, 0, 0)), ("blue", (0, 0, 255)), ("T/white", (255, 255, 255)) })
        {
            var region = atlas[name];
            Assert.Same(page, region.Page);
            var r = region.UvRect;
            // UvRect is a fraction of the page, so it is scaled back to pixels, and rounding
            // removes the float error. The loops below clip at 0 because a region near the page's
            // corner may have less than a full gutter there.
            var (x0, y0) = ((int)MathF.Round(r.X * page.Width), (int)MathF.Round(r.Y * page.Height));
            // Every pixel of the region and of its gutter carries the picture's colour.
            for (var y = Math.Max(0, y0 - TextureAtlas.Gutter); y < y0 + region.Height + TextureAtlas.Gutter; y++)
                for (var x = Math.Max(0, x0 - TextureAtlas.Gutter); x < x0 + region.Width + TextureAtlas.Gutter; x++)
                    Assert.Equal(colour, (pixels[(y * page.Width + x) * 4], pixels[(y * page.Width + x) * 4 + 1], pixels[(y * page.Width + x) * 4 + 2]));
        }
        Assert.Equal((3, 2), (atlas["red"].Width, atlas["red"].Height));
    }

    [Fact]
    public void An_image_of_a_region_draws_from_its_page_with_coordinates_inside_the_region_and_plain_shapes_use_the_white_corner()
    {
        using var ui = new UiFixture();
        var atlas = TextureAtlas.Build(new HeadlessTextureFactory(), "T", [new AtlasPicture("icon", 16, 16, Solid(16, 16, 9, 9, 9))], 128, 128);
        // Makes boxes without a sprite sample the atlas's white region, which lets both draw
        // commands use the same page texture.
        UiSystem.For(ui.Host).SolidFill = atlas.White;
        UiFixture.Box(ui.Canvas, "icon", new Vector2(100, 100), new Vector2(80, 80)).GetComponent<Image>()!.Sprite = atlas["icon"];
        UiFixture.Box(ui.Canvas, "plain", new Vector2(300, 100), new Vector2(80, 80));
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(540, 960));

        Assert.Equal(2, list.Commands.Count);
        Assert.All(list.Commands, cmd => Assert.Same(atlas.Pages[0], cmd.Texture));
        var icon = atlas["icon"].UvRect;
        var white = atlas.White.UvRect.Center;
        // The boxes are placed at x = 100 and x = 300, so 150 separates their vertices.
        var (iconVertices, plainVertices) = (list.Vertices.Where(v => v.Position.X < 150).ToList(), list.Vertices.Where(v => v.Position.X > 150).ToList());
        // Assert.All passes on an empty list, so the check below needs at least one vertex.
        Assert.NotEmpty(iconVertices);
        // The anti-aliased fringe reaches half a pixel out, into the gutter.
        Assert.All(iconVertices, v => Assert.True(icon.Inflate(1f / 128).Contains(v.Uv), $"{v.Uv} outside {icon}"));
        Assert.Contains(iconVertices, v => Vector2.Distance(v.Uv, icon.Position) < 1e-3f);
        // Exact equality: plain shapes sample a single point, the middle of the white region, so
        // no neighbouring colour can bleed in.
        Assert.All(plainVertices, v => Assert.Equal(white, v.Uv));
    }

    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        // Four bytes per pixel, with alpha always 255.
        for (var i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        return px;
    }
}
