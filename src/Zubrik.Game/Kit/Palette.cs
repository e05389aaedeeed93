/*
 * Holds the shared colours that the button, panel and text styles, the icon painter and the widget
 * builder read. The style presets copy these values into their own static fields when they are
 * first initialised, so a colour edited here reaches everything built from those presets.
 */
using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>The game's colours. Panels take their colours from here, never from literals of their own.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex("#161A36");
    public static readonly Color NightLight = Color.FromHex("#262B5A");
    /// <summary>
    /// The fourth hex pair is alpha: the dialog backdrop lets the picture behind it show through,
    /// dimmed.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#0B0D1EB0");

    public static readonly Color Ink = Color.FromHex("#2A2E4D");
    public static readonly Color InkMuted = Color.FromHex("#767C9E");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color PaperShade = Color.FromHex("#E9EDF8");
    public static readonly Color Well = Color.FromHex("#DDE3F3");

    /// <summary>
    /// Each button family runs from light to dark: the plain name is the top of the face gradient,
    /// Deep its bottom, and Lip the edge below the face. Keep that order of brightness, or the
    /// button loses its raised look.
    /// </summary>
    public static readonly Color Green = Color.FromHex("#5BE36E");
    public static readonly Color GreenDeep = Color.FromHex("#22B045");
    public static readonly Color GreenLip = Color.FromHex("#168034");

    public static readonly Color Blue = Color.FromHex("#5AB0FF");
    public static readonly Color BlueDeep = Color.FromHex("#2D79E6");
    public static readonly Color BlueLip = Color.FromHex("#1D54AA");

    public static readonly Color Orange = Color.FromHex("#FFC04A");
    public static readonly Color OrangeDeep = Color.FromHex("#FF8A1E");
    public static readonly Color OrangeLip = Color.FromHex("#C45F0C");

    public static readonly Color Red = Color.FromHex("#FF6B6E");
    public static readonly Color RedDeep = Color.FromHex("#E63A4A");
    public static readonly Color RedLip = Color.FromHex("#A3222F");

    public static readonly Color Violet = Color.FromHex("#8E6BFF");
    public static readonly Color VioletDeep = Color.FromHex("#5B3FE0");

    /// <summary>
    /// Gold and Energy pair with their Deep shades in the icon badges; Heart has no Deep shade and
    /// is paired with RedLip there.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFD54A");
    public static readonly Color GoldDeep = Color.FromHex("#E9A319");
    public static readonly Color Energy = Color.FromHex("#4FE3FF");
    public static readonly Color EnergyDeep = Color.FromHex("#1A9FE0");
    public static readonly Color Heart = Color.FromHex("#FF4F6D");
    public static readonly Color Shadow = Color.FromHex("#0A0C2466");

    /// <summary>Lane tiles on the track, alternating.</summary>
    public static readonly Color[] Tiles =
    [
        Color.FromHex("#6C7BFF"), Color.FromHex("#FF6FB1"), Color.FromHex("#49D3C5"), Color.FromHex("#FFC04A"),
    ];
}
