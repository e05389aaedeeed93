/*
 * Draws a list of encoded pictures into one PNG, filling a grid row by row from the top left.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>Lays encoded pictures out on a grid, for looking over generated art at a glance.</summary>
public static class ContactSheet
{
    public static byte[] Build(IReadOnlyList<byte[]> pictures, int columns, int cellWidth, int cellHeight, int gap = 8)
    {
        // Rounds up, so 10 pictures in 4 columns take 3 rows; columns must be above zero. An empty
        // list still gets the height of one row.
        var rows = (pictures.Count + columns - 1) / columns;
        var width = columns * (cellWidth + gap) + gap;
        var height = Math.Max(1, rows) * (cellHeight + gap) + gap;
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xE8, 0xEA, 0xEE));
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < pictures.Count; i++)
        {
            using var bitmap = SKBitmap.Decode(pictures[i]);
            // A picture that does not decode leaves its cell blank, and the others keep their
            // places.
            if (bitmap is null) continue;
            var x = gap + i % columns * (cellWidth + gap);
            var y = gap + i / columns * (cellHeight + gap);
            using var image = SKImage.FromBitmap(bitmap);
            // The picture is stretched to the whole cell, so one with other proportions comes out
            // distorted.
            canvas.DrawImage(image, new SKRect(x, y, x + cellWidth, y + cellHeight), new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
