using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>A texture on the GPU; unloaded when disposed, which only its owner does, on the main thread.</summary>
internal sealed class GpuTexture : IDisposable
{
    private bool disposed;

    public GpuTexture(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UnloadTexture(Texture);
    }
}
