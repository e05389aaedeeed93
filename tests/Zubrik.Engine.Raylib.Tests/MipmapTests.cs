/*
 * Draws a striped texture far below its own size, takes a screenshot and reads the pixels back to
 * see whether the smaller levels were sampled. The stripes are chosen so that each way of failing
 * leaves a different colour. The picture is laid out in units of the 720-wide window, while the
 * screenshot is read in its own pixels.
 */
using System.Numerics;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib.Tests;

public class MipmapTests
{
    [SkippableFact]
    public unsafe void A_picture_drawn_at_an_eighth_of_its_size_reads_from_its_uploaded_levels()
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(720, 1280), Audio = false, VSync = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = TestEnvironment.Assets });
        // Columns red, red, blue over and over: sampled without levels, some pixels come out pure red;
        // from levels each is about two thirds red and one third blue; from an incomplete chain, black.
        const int size = 256;
        var stripes = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                (stripes[i], stripes[i + 2], stripes[i + 3]) = x % 3 == 2 ? ((byte)0, (byte)255, (byte)255) : ((byte)255, (byte)0, (byte)255);
            }
        using var texture = Textures.Factory.Create("Stripes", size, size, stripes);
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var n = new Node("Picture", canvas);
        // 256 / 8 gives a 32-unit square at (100, 100), reaching to 132. The loops below read 104
        // to 127, which keeps them clear of its blended edges.
        n.AddComponent<RectLayout>().Anchor(Vector2.Zero, new Vector2(size / 8f), new Vector2(100, 100));
        n.AddComponent<Image>().Sprite = texture;
        var shot = Path.Combine(Path.GetTempPath(), $"zubrik-mips-{Environment.ProcessId}.png");

        host.Step(2);
        // The request is served by a later frame, so the file can be loaded only after the next
        // step.
        backend.RequestScreenshot(shot);
        host.Step(1);

        var image = LoadImage(shot);
        var px = LoadImageColors(image);
        try
        {
            // Turns layout units into screenshot pixels when the picture is not 720 wide.
            var scale = image.Width / 720f;
            var (reds, blues) = (new List<int>(), new List<int>());
            for (var y = 104; y < 128; y++)
                for (var x = 104; x < 128; x++)
                {
                    var c = px[(int)(y * scale) * image.Width + (int)(x * scale)];
                    reds.Add(c.R);
                    blues.Add(c.B);
                }
            // Two thirds of 255 is 170 and one third is 85; each may stray by 30. Checking both
            // minimum and maximum makes every sampled pixel count, not just the average.
            Assert.InRange(reds.Min(), 140, 200);
            Assert.InRange(reds.Max(), 140, 200);
            Assert.InRange(blues.Min(), 55, 115);
            Assert.InRange(blues.Max(), 55, 115);
        }
        finally
        {
            UnloadImageColors(px);
            UnloadImage(image);
            File.Delete(shot);
        }
    }
}
