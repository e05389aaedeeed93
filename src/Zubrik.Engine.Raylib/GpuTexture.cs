using Raylib_cs;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Zubrik.Engine.Raylib;

/// <summary>A texture on the GPU; unloaded when disposed (the backend disposes every one it made).</summary>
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

/// <summary>Decodes pictures through raylib and makes textures from pixels; owns everything it loaded.</summary>
internal sealed unsafe class RaylibTextures : ITextureFactory, IDisposable
{
    private readonly List<IDisposable> owned = new();

    public Engine.Texture Decode(string file, string name)
    {
        var image = LoadImage(file);
        if (image.Data == null) throw new InvalidDataException("raylib could not decode the picture");
        try
        {
            return Upload(name, image);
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
        fixed (byte* p = rgba)
        {
            var image = new RImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Upload(name, image);
        }
    }

    private Engine.Texture Upload(string name, RImage image)
    {
        var tex = LoadTextureFromImage(image);
        if (tex.Id == 0) throw new InvalidOperationException($"Texture '{name}' could not be uploaded.");
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        var gpu = new GpuTexture(tex);
        owned.Add(gpu);
        return new Engine.Texture(name, tex.Width, tex.Height, gpu);
    }

    public void Dispose()
    {
        foreach (var o in owned) o.Dispose();
        owned.Clear();
    }
}
