namespace Zubrik.Engine;

/// <summary>A picture the backend decoded or made from pixels; <see cref="Native"/> is the backend's handle.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, object? native = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Native = native;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whatever the backend keeps for drawing this texture (null headless).</summary>
    public object? Native { get; }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}

/// <summary>Makes textures from pixels drawn in code (icons, gradients).</summary>
public interface ITextureFactory
{
    /// <summary>A texture from straight (not premultiplied) RGBA8 pixels, rows top to bottom.</summary>
    Texture Create(string name, int width, int height, ReadOnlySpan<byte> rgba);
}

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

/// <summary>Static access to the current host's texture factory.</summary>
public static class Textures
{
    public static ITextureFactory Factory => EngineHost.RequireCurrent().Services.GetOrCreate<ITextureFactory>(static () => new HeadlessTextureFactory());
}
