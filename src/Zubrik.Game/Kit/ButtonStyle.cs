/*
 * Describes a button's look as an immutable record with shared presets; a caller needing a variant
 * copies one using `with`, as the shop offer row does for font size 34, leaving the preset
 * unchanged.
 */
using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>A button's colours: a gradient face over a darker lip, and its text.</summary>
public sealed record ButtonStyle(Color Top, Color Bottom, Color Lip, Color Text, float CornerRadius = 30f, float FontSize = 38f, float LipDepth = 8f)
{
    /// <summary>
    /// Only colours are passed, so radius 30, font size 38 and lip depth 8 come from the parameter
    /// defaults; changing a default restyles all five presets.
    /// </summary>
    public static readonly ButtonStyle Primary = new(Palette.Green, Palette.GreenDeep, Palette.GreenLip, Color.White);
    public static readonly ButtonStyle Secondary = new(Palette.Blue, Palette.BlueDeep, Palette.BlueLip, Color.White);
    public static readonly ButtonStyle Accent = new(Palette.Orange, Palette.OrangeDeep, Palette.OrangeLip, Color.White);
    public static readonly ButtonStyle Danger = new(Palette.Red, Palette.RedDeep, Palette.RedLip, Color.White);
    /// <summary>
    /// The lip colour is a literal here, so editing the palette does not change it.
    /// </summary>
    public static readonly ButtonStyle Quiet = new(Palette.Paper, Palette.PaperShade, Color.FromHex("#B9C1DC"), Palette.Ink);
}
