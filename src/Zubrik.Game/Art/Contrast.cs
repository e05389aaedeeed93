using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>Contrast between two colours as the web's accessibility guidelines measure it (relative luminance, 1:1 to 21:1).</summary>
public static class Contrast
{
    /// <summary>Relative luminance of an sRGB colour, 0 for black to 1 for white; alpha is ignored.</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>Luminance from 8-bit channels, for pixels read from a picture.</summary>
    public static double Luminance(byte r, byte g, byte b) => Luminance(new Color(r / 255f, g / 255f, b / 255f));

    /// <summary>The contrast ratio of two luminances, lighter over darker, each with the guidelines' 0.05 flare.</summary>
    public static double Ratio(double luminanceA, double luminanceB) =>
        (Math.Max(luminanceA, luminanceB) + 0.05) / (Math.Min(luminanceA, luminanceB) + 0.05);

    public static double Ratio(Color a, Color b) => Ratio(Luminance(a), Luminance(b));

    private static double Linear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
