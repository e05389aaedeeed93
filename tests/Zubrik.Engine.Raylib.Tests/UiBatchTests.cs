/*
 * Builds a small canvas of overlapping cards, labels and an atlas picture, then checks two things
 * that pull against each other: fewer draw calls than plain list order would need, and the same
 * picture on top. The call counts come from the backend and the stacking from the pixels of a
 * screenshot. Box and Text add nodes under the canvas in call order, and the later ones must cover
 * the earlier.
 */
using System.Numerics;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib.Tests;

public class UiBatchTests
{
    [SkippableFact]
    public unsafe void Batched_ui_keeps_what_is_on_top_on_top_and_draws_atlas_regions_and_far_apart_cards_in_shared_calls()
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { WindowedSize = new Vector2(720, 1280), Audio = false, VSync = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = TestEnvironment.Assets });
        var red = new byte[16 * 16 * 4];
        // Sets red and alpha in each four-byte pixel; green and blue stay zero.
        for (var i = 0; i < red.Length; i += 4) (red[i], red[i + 3]) = (255, 255);
        using var atlas = TextureAtlas.Build(Textures.Factory, "Test", [new AtlasPicture("red", 16, 16, red)]);
        // Plain boxes now take their white from the same atlas as the red picture, so they can
        // share a texture and therefore a draw call.
        UiSystem.For(host).SolidFill = atlas.White;
        var font = host.Resources.Load<Font>("Fonts/Quicksand-Bold");
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Image>().Color = Color.White;
        // Card A with a label, card B over the label's right half, then card C and its label far below.
        Box(canvas, new UiRect(40, 40, 600, 200), new Color(0, 0, 1f));
        Text(canvas, new UiRect(60, 60, 560, 160), font);
        Box(canvas, new UiRect(340, 40, 300, 200), new Color(0, 1f, 0));
        Box(canvas, new UiRect(40, 700, 600, 200), new Color(0, 0, 1f));
        Text(canvas, new UiRect(60, 720, 560, 160), font);
        // A white tint leaves the atlas picture's own red unchanged.
        Box(canvas, new UiRect(300, 1000, 120, 120), Color.White).GetComponent<Image>()!.Sprite = atlas["red"];
        var shot = Path.Combine(Path.GetTempPath(), $"zubrik-batch-{Environment.ProcessId}.png");

        host.Step(2);
        backend.RequestScreenshot(shot);
        host.Step(1);

        // Compares the calls made with those that list order would have cost, so the test holds
        // without a fixed number.
        Assert.True(backend.LastUiDrawCalls < backend.LastUiCallsInListOrder, $"{backend.LastUiDrawCalls} calls, {backend.LastUiCallsInListOrder} in list order");
        var image = LoadImage(shot);
        var px = LoadImageColors(image);
        try
        {
            Raylib_cs.Color At(int x, int y) => px[y * image.Width + x];
            var (inkUnderA, inkInB) = (0, 0);
            for (var y = 60; y < 220; y++)
                for (var x = 60; x < 620; x++)
                {
                    var c = At(x, y);
                    // Only the black lettering is dark in all three channels; the blue and green
                    // cards each have one channel at full.
                    var dark = c.R < 60 && c.G < 60 && c.B < 60;
                    // Card B begins at x = 340. The strip from 330 to 350 is left out so that
                    // blended edge pixels count for neither side.
                    if (x < 330 && dark) inkUnderA++;
                    if (x > 350 && dark) inkInB++;
                }
            Assert.True(inkUnderA > 200, $"the label shows on card A ({inkUnderA} dark pixels)");
            Assert.Equal(0, inkInB);
            // Card B spans 340 to 640 across and 40 to 240 down, so this point is well inside it.
            // The next one is the middle of the red picture.
            Assert.Equal((0, 255, 0), (At(500, 140).R, At(500, 140).G, At(500, 140).B));
            Assert.Equal((255, 0, 0), (At(360, 1060).R, At(360, 1060).G, At(360, 1060).B));
        }
        finally
        {
            UnloadImageColors(px);
            UnloadImage(image);
            File.Delete(shot);
        }
    }

    private static Node Box(Node parent, UiRect r, Color color)
    {
        var n = new Node("Box", parent);
        n.AddComponent<RectLayout>().Anchor(Vector2.Zero, r.Size, r.Position);
        n.AddComponent<Image>().Color = color;
        return n;
    }

    /// <summary>
    /// Ten wide letters at size 110 are meant to run on beneath card B; if they stopped short of
    /// it, finding no ink there would prove nothing.
    /// </summary>
    private static void Text(Node parent, UiRect r, Font? font)
    {
        var n = new Node("Label", parent);
        n.AddComponent<RectLayout>().Anchor(Vector2.Zero, r.Size, r.Position);
        var label = n.AddComponent<Label>();
        (label.Text, label.FontSize, label.Color, label.Font, label.Alignment) = ("MMMMMMMMMM", 110f, Color.Black, font, TextAnchor.MiddleLeft);
    }
}
