/*
 * Compares the backend's live, upload and unload counts before and after two batches of textures:
 * one disposed straight away, the other dropped for the garbage collector to find. Neither batch
 * leaves the GPU until the host runs another frame, so each one is followed by a step before the
 * counts are read.
 */
using System.Runtime.CompilerServices;

namespace Zubrik.Engine.Raylib.Tests;

public class GpuTextureTests
{
    [SkippableFact]
    public void Released_and_collected_textures_are_unloaded_from_the_gpu_on_the_next_frame()
    {
        TestEnvironment.RequireDisplay();
        var backend = new RaylibBackend(new RaylibBackendOptions { Audio = false });
        using var host = new EngineHost(new EngineHostOptions { Backend = backend });
        host.Step(1);
        // Read after a first frame and used as the starting point, so textures that exist by then
        // do not disturb the sums.
        var (baseline, uploadsBefore, unloadsBefore) = backend.GpuTextures;
        var pixels = new byte[16 * 16 * 4];

        for (var i = 0; i < 1000; i++)
        {
            using var cover = Textures.Factory.Create($"cover{i}", 16, 16, pixels);
            Assert.NotNull(cover.Native);
        }
        Assert.Equal(baseline + 1000, backend.GpuTextures.Live); // released, but unloaded only on the main thread's next frame
        host.Step(1);
        Assert.Equal((baseline, uploadsBefore + 1000, unloadsBefore + 1000), backend.GpuTextures);

        MakeAndDrop(200, pixels);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        host.Step(1);

        Assert.Equal((baseline, uploadsBefore + 1200, unloadsBefore + 1200), backend.GpuTextures);
    }

    /// <summary>
    /// Kept out of line so that no reference to a texture lingers in the test's own stack frame and
    /// keeps it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeAndDrop(int count, byte[] pixels)
    {
        for (var i = 0; i < count; i++) Textures.Factory.Create($"dropped{i}", 16, 16, pixels);
    }
}
