/*
 * Checks when UiDrawList may report that the UI hides the scene, and that it then leaves out what
 * lies under the cover. Each case builds the list directly for a 540 x 960 screen, without running
 * a frame, and inspects HidesScene and the commands. Backdrops supplies variations of one
 * full-canvas box, of which only fully opaque, square, untextured and upright ones may count as a
 * cover.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class ScreenCoverTests
{
    /// <summary>
    /// In pixels, while Centre and Whole are in canvas units. At 0.75 the 720 x 1280 canvas fills
    /// this screen exactly, without bars, so a box of size Whole covers every pixel.
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);
    private static readonly Vector2 Centre = new(360, 640);
    private static readonly Vector2 Whole = new(720, 1280);

    /// <summary>
    /// Each row holds a label for the test's name, a change made to the plain backdrop, and whether
    /// it still hides the scene. The short one is 1278 high, which leaves one canvas unit, 0.75 of
    /// a pixel, open at top and bottom.
    /// </summary>
    public static TheoryData<string, Action<Node>, bool> Backdrops() => new()
    {
        { "opaque, square", _ => { }, true },
        { "opaque gradient", n => n.GetComponent<Image>()!.GradientBottom = Color.Black, true },
        { "a little see-through", n => n.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.98f), false },
        { "gradient fading out", n => n.GetComponent<Image>()!.GradientBottom = Color.Black.WithAlpha(0f), false },
        { "fading in", n => n.AddComponent<AlphaGroup>().Alpha = 0.5f, false },
        { "rounded corners", n => n.GetComponent<Image>()!.CornerRadius = 12f, false },
        { "a picture", n => n.GetComponent<Image>()!.Sprite = new Texture("p", 4, 4, null), false },
        { "a pixel short", n => n.GetComponent<RectLayout>()!.SizeDelta = Whole - new Vector2(0, 2), false },
        { "turned", n => n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f), false },
        { "filling", n => (n.GetComponent<Image>()!.FillMethod, n.GetComponent<Image>()!.FillAmount) = (FillMethod.Vertical, 0.5f), false },
    };

    [Theory, MemberData(nameof(Backdrops))]
    public void Only_an_opaque_plain_shape_over_the_whole_screen_hides_the_scene_and_what_lies_under_it(string _, Action<Node> vary, bool hides)
    {
        using var ui = new UiFixture();
        // Created before the backdrop and therefore drawn beneath it; over comes last and has to
        // survive in every case.
        var under = UiFixture.Box(ui.Canvas, "under", new Vector2(200, 200), new Vector2(100, 100));
        under.GetComponent<Image>()!.Color = Color.FromHex("#FF0000");
        var backdrop = UiFixture.Box(ui.Canvas, "backdrop", Centre, Whole);
        vary(backdrop);
        var over = UiFixture.Box(ui.Canvas, "over", new Vector2(200, 200), new Vector2(100, 100));
        over.GetComponent<Image>()!.Color = Color.FromHex("#00FF00");
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), Screen);

        Assert.Equal(hides, list.HidesScene);
        // Samples only the first vertex of each command, so it relies on the green box opening a
        // command of its own, and on the red one doing so when it is drawn.
        var colours = list.Commands.Select(c => list.Vertices[c.First].Color).ToList();
        Assert.Equal(!hides, colours.Contains(Color.FromHex("#FF0000")));
        Assert.Equal(Color.FromHex("#00FF00"), colours[^1]);
    }

    [Fact]
    public void A_cover_in_a_lower_canvas_hides_the_scene_but_not_a_canvas_drawn_over_it()
    {
        using var ui = new UiFixture();
        UiFixture.Box(ui.Canvas, "backdrop", Centre, Whole);
        var hud = new Node("Hud");
        // A higher sort order puts this canvas above the fixture's, so its box has to stay: one
        // command for the backdrop and one for the score.
        hud.AddComponent<Canvas>().SortOrder = 5;
        UiFixture.Box(hud, "score", new Vector2(360, 100), new Vector2(200, 60)).GetComponent<Image>()!.Color = Color.FromHex("#00FF00");
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), Screen);

        Assert.True(list.HidesScene);
        Assert.Equal(2, list.Commands.Count);

        // Another build without the cover draws the scene again.
        ui.Canvas.SetActive(false);
        list.Build(UiSystem.For(ui.Host), Screen);
        Assert.False(list.HidesScene);
    }
}
