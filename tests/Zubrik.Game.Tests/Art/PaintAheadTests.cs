using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.Scenes;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Art;

public class PaintAheadTests
{
    private static byte[] Marker(int size, byte value) => Enumerable.Repeat(value, size * size * 4).ToArray();

    [Fact]
    public async Task Painted_pixels_are_taken_once_and_unknown_or_failed_pictures_are_left_to_the_caller()
    {
        var pixels = new byte[] { 1, 2, 3, 4 };
        var ahead = PaintAhead.Start([("Good", () => pixels), ("Bad", () => throw new InvalidOperationException("paint failed"))]);
        await ahead.Finished;

        Assert.Same(pixels, ahead.Take("Good"));
        Assert.Null(ahead.Take("Good"));
        Assert.Null(ahead.Take("Bad"));
        Assert.Null(ahead.Take("Never started"));
    }

    [Fact]
    public async Task A_picture_still_being_painted_is_not_waited_for()
    {
        using var gate = new ManualResetEventSlim();
        var ahead = PaintAhead.Start([("Slow", () => { gate.Wait(); return new byte[4]; })]);

        // Returns at once while the worker is held: the frame loop never blocks on it.
        Assert.Null(ahead.Take("Slow"));
        gate.Set();
        await ahead.Finished;
        Assert.NotNull(ahead.Take("Slow"));
    }

    [Fact]
    public async Task The_loading_panel_uses_every_boot_picture_painted_ahead()
    {
        // The boot's names with marker pixels: a name the panel does not ask for under the same
        // texture name would be painted twice, once for nothing.
        var jobs = BootPictures.Jobs().ToList();
        var ahead = PaintAhead.Start(jobs.Select(j => (j.Name, (Func<byte[]>)(() => Marker(j.Name.StartsWith("Icon/", StringComparison.Ordinal) ? Icons.PixelSize : DownLoadArt.PixelSize, 7)))));
        await ahead.Finished;
        using var host = new TestHostBuilder().Then(h => h.Services.Set(ahead)).Then(h => PanelTemplates.Register(h.Resources)).Build();

        var panel = UIManager.Instance.ShowPanel(UIType.DOWNLOAD, false)!;

        var sprites = panel.Node.GetComponentsInChildren<Image>(includeInactive: true)
            .Select(i => i.Sprite).OfType<Texture>().DistinctBy(t => t.Name).ToDictionary(t => t.Name);
        foreach (var (name, _) in jobs)
        {
            // Icons go onto the one atlas page, built whole at first use: each was taken from the painted ones.
            if (!name.StartsWith("Icon/", StringComparison.Ordinal))
            {
                Assert.True(sprites.TryGetValue(name, out var texture), $"the panel shows no {name}");
                Assert.All((byte[])texture!.Native!, b => Assert.Equal(7, b));
            }
            Assert.Null(ahead.Take(name));
        }
    }

    [Fact]
    public async Task A_boot_picture_painted_ahead_is_the_picture_painted_on_the_main_thread()
    {
        var ahead = BootPictures.Start();
        await ahead.Finished;
        using var host = new TestHostBuilder().Build();

        // Painting on a worker thread gives the pixels painting here does.
        var now = Icons.PaintJob(IconKind.Back).Paint();

        Assert.Equal(now, ahead.Take(Icons.TextureName(IconKind.Back)));
    }
}
