using System.Text.Json;
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// Flag pictures "Country/country_flag" + id (PNG, 3:2, rounded corners and a faint edge so light
/// flags stand out on light cards) and the country table "GameData/CountryCode" that names them.
/// </summary>
public static class FlagArt
{
    public const int Width = 120, Height = 80;

    /// <summary>The table id of a country: its 1-based position (id 0 is the "no country" entry and has no flag).</summary>
    public static int IdOf(int index) => index + 1;

    public static string FileName(int id) => $"country_flag{id}.png";

    public static byte[] Render(Country country, int width = Width, int height = Height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var radius = height * 0.08f;
        var shape = new SKRoundRect(new SKRect(0, 0, width, height), radius);

        canvas.Save();
        canvas.ClipRoundRect(shape, antialias: true);
        canvas.Scale(width / FlagPen.W, height / FlagPen.H);
        country.Draw(new FlagPen(canvas));
        canvas.Restore();

        canvas.Save();
        canvas.ClipRoundRect(shape, antialias: true);
        using (var sheen = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                [new SKColor(255, 255, 255, 28), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 0, 18)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(0, 0, width, height, sheen);
        canvas.Restore();

        var edge = Math.Max(1f, height / 60f);
        using (var border = new SKPaint { Color = new SKColor(0, 0, 0, 56), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = edge })
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(edge / 2, edge / 2, width - edge / 2, height - edge / 2), radius - edge / 2), border);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The country table as JSON, one row per line.</summary>
    public static byte[] BuildTable(IReadOnlyList<Country> countries)
    {
        var lines = countries.Select((c, i) =>
            "  {\"code\": " + JsonSerializer.Serialize(c.Code) + ", \"id\": " + IdOf(i).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        return OutputFiles.Utf8.GetBytes("[\n" + string.Join(",\n", lines) + "\n]\n");
    }
}
