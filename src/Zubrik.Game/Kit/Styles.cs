/*
 * Gathers the looks of buttons, panels and text as immutable records with shared presets. UiKit
 * reads them while it builds a widget and copies the values over, so a preset has to be chosen or
 * varied before the build. A variant is made by a with expression, as UiKit.IconButton does for
 * its round corners and thinner lip, and leaves the preset untouched.
 */
using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>A button's colours: a gradient face over a darker lip, and its text.</summary>
public sealed record ButtonStyle(Color Top, Color Bottom, Color Lip, Color Text, float CornerRadius = 30f, float FontSize = 38f, float LipDepth = 8f)
{
    public static readonly ButtonStyle Primary = new(Palette.Green, Palette.GreenDeep, Palette.GreenLip, Color.White);
    public static readonly ButtonStyle Secondary = new(Palette.Blue, Palette.BlueDeep, Palette.BlueLip, Color.White);
    public static readonly ButtonStyle Accent = new(Palette.Orange, Palette.OrangeDeep, Palette.OrangeLip, Color.White);
    public static readonly ButtonStyle Danger = new(Palette.Red, Palette.RedDeep, Palette.RedLip, Color.White);
    /// <summary>
    /// UiKit.Button gives a label a lip-coloured shadow only when the text is exactly Color.White,
    /// so this style's dark text is drawn without one.
    /// </summary>
    public static readonly ButtonStyle Quiet = new(Palette.Paper, Palette.PaperShade, Color.FromHex("#B9C1DC"), Palette.Ink);
}

/// <summary>A card or dialog body: fill gradient, corner radius, shadow.</summary>
public sealed record PanelStyle(Color Top, Color Bottom, float CornerRadius, Color Shadow, float ShadowBlur, float ShadowDrop, Color? Outline = null, float OutlineWidth = 0)
{
    public static readonly PanelStyle Dialog = new(Palette.Paper, Palette.PaperShade, 44f, Color.FromHex("#05061480"), 48f, 18f);
    public static readonly PanelStyle Card = new(Palette.Paper, Palette.PaperShade, 28f, Color.FromHex("#0A0C2440"), 18f, 6f);
    public static readonly PanelStyle Well = new(Palette.Well, Palette.Well, 24f, Color.Clear, 0, 0);
    public static readonly PanelStyle Header = new(Palette.Violet, Palette.VioletDeep, 34f, Color.FromHex("#2A157040"), 14f, 6f);
    /// <summary>
    /// UiKit.Panel applies the outline width only when an outline colour is given, so the two
    /// belong together.
    /// </summary>
    public static readonly PanelStyle Pill = new(Color.FromHex("#0F1230B0"), Color.FromHex("#0F1230B0"), 999f, Color.Clear, 0, 0, Color.FromHex("#FFFFFF30"), 2f);
}

/// <summary>Text roles: size, weight and colour.</summary>
public sealed record TextStyle(float FontSize, bool Bold, Color Color, Color? Shadow = null)
{
    /// <summary>
    /// UiKit.Apply derives the shadow's drop from the font size, at least 2: here 50 / 14 gives
    /// about 3.6.
    /// </summary>
    public static readonly TextStyle Title = new(50f, true, Color.White, Color.FromHex("#2A157080"));
    public static readonly TextStyle Heading = new(38f, true, Palette.Ink);
    public static readonly TextStyle Body = new(30f, false, Palette.InkMuted);
    public static readonly TextStyle Number = new(34f, true, Palette.Ink);
    public static readonly TextStyle Hud = new(32f, true, Color.White, Color.FromHex("#00000060"));
}
