/*
 * Checks that the backend's texture ledger goes back to zero when textures are released, disposed
 * of or collected as garbage. Every test gets its own temporary assets folder holding one cover
 * picture, and its own backend and host, all set up before the test and taken down after it. The
 * ledger keeps two counts: Made only grows in these tests, while Live falls with each release.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Zubrik.Engine.Tests.Rendering;

public sealed class TextureReleaseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zubrik-covers-").FullName;
    private readonly HeadlessBackend backend = new();
    private readonly EngineHost host;

    public TextureReleaseTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Covers"));
        WritePngHeader(Path.Combine(folder, "Covers", "cover.png"), 256, 256);
        host = new EngineHost(new EngineHostOptions { Backend = backend, AssetsFolder = folder });
    }

    public void Dispose()
    {
        // The host goes before the folder it was given for its assets.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string Cover => Path.Combine(folder, "Covers", "cover.png");

    [Fact]
    public void A_thousand_covers_loaded_and_released_leave_no_texture_behind()
    {
        for (var i = 0; i < 1000; i++)
        {
            var cover = host.Resources.LoadFile<Texture>(Cover, $"cover{i}")!;
            // Still 1 in every round, so the previous cover was given up before this one was
            // counted.
            Assert.Equal(1, backend.TextureLedger.Live);
            cover.Dispose();
            // Releasing after Dispose must not count twice, or Live would not end at 0.
            cover.Release();
            Assert.True(cover.IsReleased);
        }

        Assert.Equal(1000, backend.TextureLedger.Made);
        Assert.Equal(0, backend.TextureLedger.Live);
    }

    [Fact]
    public void Covers_nobody_holds_any_more_are_released_when_collected()
    {
        LoadAndDrop(1000);
        Assert.Equal(1000, backend.TextureLedger.Made);

        GC.Collect();
        // Finalizers run on their own thread after the collection, so the ledger is only settled
        // once they are done.
        GC.WaitForPendingFinalizers();

        Assert.Equal(0, backend.TextureLedger.Live);
    }

    [Fact]
    public void Textures_made_from_pixels_are_counted_until_released_and_then_draw_as_nothing()
    {
        // Four pixels of four bytes. The static factory counts into this test's ledger, although
        // no host is named here.
        var made = Textures.Factory.Create("icon", 2, 2, new byte[16]);
        Assert.NotNull(made.Native);
        Assert.Equal(1, backend.TextureLedger.Live);

        made.Release();

        Assert.Null(made.Native);
        Assert.Equal(0, backend.TextureLedger.Live);
    }

    [Fact]
    public void A_released_packaged_picture_is_decoded_again_for_the_next_load()
    {
        var first = host.Resources.Load<Texture>("Covers/cover")!;
        // While the picture is held, the same path gives the same object.
        Assert.Same(first, host.Resources.Load<Texture>("Covers/cover"));

        first.Release();
        var second = host.Resources.Load<Texture>("Covers/cover")!;

        // A released texture must not be handed out again from the cache, so the second load makes
        // a new one and Live stays at 1.
        Assert.NotSame(first, second);
        Assert.False(second.IsReleased);
        Assert.Equal(1, backend.TextureLedger.Live);
    }

    // Outside the test method, so no local keeps the textures alive in a debug build.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadAndDrop(int count)
    {
        for (var i = 0; i < count; i++) Assert.NotNull(host.Resources.LoadFile<Texture>(Cover, $"cover{i}"));
    }

    /// <summary>The headless decoder reads only a picture's size, so a PNG signature and header chunk are enough.</summary>
    private static void WritePngHeader(string path, int width, int height)
    {
        // 8 bytes of signature, 4 of length, 4 of chunk type, 13 of header data and 4 of checksum;
        // the checksum is left at zero.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores numbers with the high byte first; the width starts at byte 16 and the height
        // at byte 20.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        // Bit depth 8, followed by colour type 6, which is RGB with alpha.
        bytes[24] = 8;
        bytes[25] = 6;
        File.WriteAllBytes(path, bytes);
    }
}
