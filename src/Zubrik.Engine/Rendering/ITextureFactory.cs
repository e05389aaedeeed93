namespace Zubrik.Engine;

/// <summary>Makes textures from pixels drawn in code (icons, gradients).</summary>
public interface ITextureFactory
{
    /// <summary>A texture from straight (not premultiplied) RGBA8 pixels, rows top to bottom.</summary>
    Texture Create(string name, int width, int height, ReadOnlySpan<byte> rgba);
}
