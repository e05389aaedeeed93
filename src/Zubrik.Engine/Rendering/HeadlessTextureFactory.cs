namespace Zubrik.Engine;

/// <summary>Keeps the pixels as the textures' native side; with a ledger, counts them until released.</summary>
public sealed class HeadlessTextureFactory(TextureLedger? ledger = null) : ITextureFactory
{
    public Texture Create(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA pixels, got {rgba.Length} bytes.");
        return ledger?.Track(name, width, height, rgba.ToArray()) ?? new Texture(name, width, height, rgba.ToArray());
    }
}
