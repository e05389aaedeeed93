/*
 * Checks icon pixels, the sharing of icon textures and a dialog's handling of taps. The pixel test
 * paints straight into bytes without a host; the others build a headless one. The dialog test
 * sends its taps as queued pointer events through Tap, so they take the host's input path instead
 * of calling the listeners.
 */
using System.Numerics;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Game.Tests.Art;

public class ArtKitTests
{
    public static TheoryData<IconKind> AllIcons()
    {
        // Reads the enum itself, so a new icon is tested without a change here.
        var data = new TheoryData<IconKind>();
        foreach (var k in Enum.GetValues<IconKind>()) data.Add(k);
        return data;
    }

    [Theory, MemberData(nameof(AllIcons))]
    public void Every_icon_is_drawn_inside_a_transparent_margin(IconKind kind)
    {
        const int size = 64;
        var px = Icons.Paint(kind, size);

        // Pixels lie row by row, four bytes each with alpha last: at size 64, pixel (1, 2) has its
        // alpha at (2 * 64 + 1) * 4 + 3 = 519.
        int Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        // Counting only alpha above 200 leaves out soft edges. Of 4096 pixels, 204 to 3072 must be
        // covered, so neither a blank nor a nearly solid square passes.
        var covered = Enumerable.Range(0, size * size).Count(i => px[i * 4 + 3] > 200);
        Assert.InRange(covered, size * size / 20, size * size * 3 / 4);
    }

    [Fact]
    public void Icons_are_made_once_per_host_through_the_texture_factory()
    {
        using var host = new TestHostBuilder().Build();

        var a = Icons.Get(IconKind.Coin);

        Assert.Same(a, Icons.Get(IconKind.Coin));
        Assert.Equal(Icons.PixelSize, a.Width);
        Assert.IsType<byte[]>(a.Native); // the headless factory keeps the pixels
    }

    [Fact]
    public void A_dialog_blocks_what_is_under_it_and_its_buttons_click()
    {
        using var host = new TestHostBuilder().FrameRate(60, new Vector2(720, 1280)).Build();
        var canvas = UiKit.Canvas();
        var under = UiKit.Button(canvas, "Under", "Under", ButtonStyle.Secondary, new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        var dialog = UiKit.Dialog(canvas, "Title", new Vector2(600, 700));
        var ok = UiKit.Button(dialog.Buttons, "Ok", "Ok", ButtonStyle.Primary, new Vector2(200, 100), new Vector2(0.5f, 0.5f), icon: IconKind.Check);
        int underClicks = 0, okClicks = 0, closeClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        ok.OnClick.AddListener(() => okClicks++);
        dialog.Close.OnClick.AddListener(() => closeClicks++);
        host.Step();

        Tap(host, new Vector2(360, 640));                                         // the middle: the dialog's panel
        Tap(host, ok.Node.GetComponent<RectLayout>()!.CanvasRect.Center);
        Tap(host, dialog.Close.Node.GetComponent<RectLayout>()!.CanvasRect.Center);

        // One comparison shows that each tap reached its own target only: a tap leaking through
        // the panel would make the first number 1.
        Assert.Equal((0, 1, 1), (underClicks, okClicks, closeClicks));
        Assert.Equal("Title", dialog.Title.Text);
    }

    private static void Tap(EngineHost host, Vector2 at)
    {
        var backend = (HeadlessBackend)host.Backend;
        // Press and release share pointer id 0 and one position but go into separate frames, so
        // the host handles the press before the release arrives.
        backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, at)));
        host.RunFrame();
        backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Up, at)));
        host.RunFrame();
    }
}
