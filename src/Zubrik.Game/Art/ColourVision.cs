using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// How a colour looks to a viewer with a colour-vision deficiency, by the physiologically based
/// simulation of Machado, Oliveira and Fernandes (2009) at full severity, applied to linear RGB;
/// and the CIE 1976 colour difference (ΔE*ab) between two colours, to say how far apart they stay.
/// </summary>
public static class ColourVision
{
    public static readonly ColourDeficiency[] Deficiencies = [ColourDeficiency.Protanopia, ColourDeficiency.Deuteranopia, ColourDeficiency.Tritanopia];

    // Rows map linear (r, g, b) to the simulated linear (r, g, b); each row sums to 1, so greys stay grey.
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>The sRGB colour a viewer with <paramref name="deficiency"/> sees for <paramref name="c"/>; alpha is kept.</summary>
    public static Color Simulate(Color c, ColourDeficiency deficiency)
    {
        var m = deficiency switch
        {
            ColourDeficiency.None => null,
            ColourDeficiency.Protanopia => Protan,
            ColourDeficiency.Deuteranopia => Deutan,
            ColourDeficiency.Tritanopia => Tritan,
            _ => throw new ArgumentOutOfRangeException(nameof(deficiency), deficiency, null),
        };
        if (m is null) return c;
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        float Row(int i) => ToSrgb(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b);
        return new Color(Row(0), Row(1), Row(2), c.A);
    }

    /// <summary>The CIE 1976 difference of two sRGB colours in CIELAB (D65): about 2.3 is just noticeable, above 20 reads as clearly different.</summary>
    public static double DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>CIELAB of an sRGB colour under D65.</summary>
    public static (double L, double A, double B) Lab(Color c)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double ToLinear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static float ToSrgb(double linear)
    {
        var c = Math.Clamp(linear, 0, 1);
        return (float)(c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055);
    }
}
