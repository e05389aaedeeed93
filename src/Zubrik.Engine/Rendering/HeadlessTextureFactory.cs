namespace Zubrik.Engine;

/// <summary>Keeps the pixels and hands out textures with no native handle.</summary>
public sealed class HeadlessTextureFactory : ITextureFactory
{
    public Texture Create(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA pixels, got {rgba.Length} bytes.");
        return new Texture(name, width, height, rgba.ToArray());
    }
}
