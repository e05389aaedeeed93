using System.Text;
using SkiaSharp;

namespace Zubrik.Game.Tests.Promotion;

/// <summary>Pictures for promotion tests: real PNGs, and GIFs written byte by byte so their headers can lie.</summary>
internal static class PromoPictures
{
    public static byte[] Png(int width, int height, uint colour = 0xFF3366CC)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(colour));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A GIF of <paramref name="frames"/> frames, each one pixel at the top left alternating between
    /// red and blue, on a logical screen of <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    public static byte[] Gif(int frames, int width = 2, int height = 2, int delayCs = 10)
    {
        var o = new MemoryStream();
        o.Write(Encoding.ASCII.GetBytes("GIF89a"));
        Short(o, width);
        Short(o, height);
        o.Write([0x81, 0, 0]); // a global table of 4 colours
        o.Write([0xFF, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0]);
        o.Write([0x21, 0xFF, 0x0B]);
        o.Write(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        o.Write([0x03, 0x01, 0, 0, 0]);
        for (var i = 0; i < frames; i++)
        {
            o.Write([0x21, 0xF9, 0x04, 0x00]);
            Short(o, delayCs);
            o.Write([0x00, 0x00]);
            o.WriteByte(0x2C);
            Short(o, 0);
            Short(o, 0);
            Short(o, 1);
            Short(o, 1);
            o.WriteByte(0);
            // Code size 2: clear, colour 0 or 1, end.
            o.Write(i % 2 == 0 ? [0x02, 0x02, 0x44, 0x01, 0x00] : [0x02, 0x02, 0x4C, 0x01, 0x00]);
        }
        o.WriteByte(0x3B);
        return o.ToArray();
    }

    private static void Short(Stream o, int v)
    {
        o.WriteByte((byte)v);
        o.WriteByte((byte)(v >> 8));
    }
}
