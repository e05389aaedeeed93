/*
 * Describes a panel's look as an immutable value that UiKit.Panel copies onto an Image, so one
 * preset can serve many panels.
 */
using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>A card or dialog body: fill gradient, corner radius, shadow.</summary>
public sealed record PanelStyle(Color Top, Color Bottom, float CornerRadius, Color Shadow, float ShadowBlur, float ShadowDrop, Color? Outline = null, float OutlineWidth = 0)
{
    public static readonly PanelStyle Dialog = new(Palette.Paper, Palette.PaperShade, 44f, Color.FromHex("#05061480"), 48f, 18f);
    public static readonly PanelStyle Card = new(Palette.Paper, Palette.PaperShade, 28f, Color.FromHex("#0A0C2440"), 18f, 6f);
    /// <summary>
    /// Equal top and bottom colours make UiKit.Panel leave the gradient unset, which gives a flat
    /// fill; the clear shadow colour hides the shadow.
    /// </summary>
    public static readonly PanelStyle Well = new(Palette.Well, Palette.Well, 24f, Color.Clear, 0, 0);
    public static readonly PanelStyle Header = new(Palette.Violet, Palette.VioletDeep, 34f, Color.FromHex("#2A157040"), 14f, 6f);
    public static readonly PanelStyle Pill = new(Color.FromHex("#0F1230B0"), Color.FromHex("#0F1230B0"), 999f, Color.Clear, 0, 0, Color.FromHex("#FFFFFF30"), 2f);
}
