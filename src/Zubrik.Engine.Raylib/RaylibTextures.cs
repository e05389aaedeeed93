using System.Collections.Concurrent;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Decodes pictures through raylib and makes textures from pixels; owns every GPU copy it made.
/// A released or collected engine texture queues its copy here (from any thread), and
/// <see cref="UnloadReleased"/> frees the queue on the main thread, where the GL context lives.
/// </summary>
internal sealed unsafe class RaylibTextures : ITextureFactory, ITextureReleaser, IDisposable
{
    private readonly HashSet<GpuTexture> live = new();
    private readonly ConcurrentQueue<GpuTexture> released = new();

    /// <summary>GPU copies made and not yet unloaded.</summary>
    public int Live => live.Count;

    /// <summary>Textures uploaded so far.</summary>
    public long Uploads { get; private set; }

    /// <summary>GPU copies unloaded so far.</summary>
    public long Unloads { get; private set; }

    public Engine.Texture Decode(string file, string name)
    {
        var image = LoadImage(file);
        if (image.Data == null) throw new InvalidDataException("raylib could not decode the picture");
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return Upload(name, image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public Engine.Texture Create(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA pixels, got {rgba.Length} bytes.");
        return Upload(name, width, height, rgba);
    }

    void ITextureReleaser.Release(object? native)
    {
        if (native is GpuTexture gpu) released.Enqueue(gpu);
    }

    /// <summary>Unloads the GPU copies of textures released since the last call; main thread only.</summary>
    public void UnloadReleased()
    {
        while (released.TryDequeue(out var gpu))
        {
            if (!live.Remove(gpu)) continue;
            gpu.Dispose();
            Unloads++;
        }
    }

    private Engine.Texture Upload(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The levels are made here rather than by the driver (see MipChain) and uploaded with the picture.
        var chain = MipChain.Build(rgba, width, height);
        Texture2D tex;
        fixed (byte* p = chain)
            tex = LoadTextureFromImage(new RImage { Data = p, Width = width, Height = height, Mipmaps = MipChain.LevelCount(width, height), Format = PixelFormat.UncompressedR8G8B8A8 });
        if (tex.Id == 0) throw new InvalidOperationException($"Texture '{name}' could not be uploaded.");
        SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        var gpu = new GpuTexture(tex);
        live.Add(gpu);
        Uploads++;
        return new Engine.Texture(name, tex.Width, tex.Height, gpu, this);
    }

    public void Dispose()
    {
        released.Clear();
        foreach (var gpu in live) gpu.Dispose();
        Unloads += live.Count;
        live.Clear();
    }
}
