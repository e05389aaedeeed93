using SkiaSharp;

namespace Zubrik.Engine;

/// <summary>
/// A PNG or JPEG from outside decoded to straight RGBA whatever its file is called (downloads are
/// kept under neutral names), after <see cref="MediaLimits"/> has checked its size and header.
/// </summary>
public sealed record StillPicture(int Width, int Height, byte[] Rgba)
{
    /// <summary>The picture in <paramref name="file"/>; null with the reason when it is refused or does not decode.</summary>
    public static StillPicture? Load(string file, int maxSide, out string reason)
    {
        if (MediaLimits.CheckPicture(file) is { } refused) { reason = refused; return null; }
        try
        {
            using var codec = SKCodec.Create(file);
            if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg)) { reason = "not a PNG or JPEG picture"; return null; }
            var (w, h) = (codec.Info.Width, codec.Info.Height);
            if (w > maxSide || h > maxSide) { reason = $"the picture is {w}×{h}, beyond {maxSide}×{maxSide}"; return null; }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result != SKCodecResult.Success) { reason = $"the picture could not be decoded ({result})"; return null; }
            reason = "";
            return new StillPicture(w, h, bitmap.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the picture could not be read: " + e.Message;
            return null;
        }
    }

    /// <summary>A texture of the picture from the current host's factory.</summary>
    public Texture ToTexture(string name) => Textures.Factory.Create(name, Width, Height, Rgba);
}
