/*
 * Keeps the toast's colours and measures, and a backdrop's two colours, in one place as fixed
 * values that drawing code reads and nothing reassigns.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.UI;

/// <summary>The colours and measures the panels of this folder are drawn with.</summary>
public static class PanelStyle
{
    public static readonly Color ToastTop = Color.FromHex("#2B3054F5");
    public static readonly Color ToastBottom = Color.FromHex("#181B33F5");
    public static readonly Color ToastEdge = Color.FromHex("#FFFFFF2E");
    public static readonly Color ToastGloss = Color.FromHex("#FFFFFF1A");
    public static readonly Color ToastShadow = Color.FromHex("#05071466");
    public static readonly Color ToastText = Color.FromHex("#F5F6FF");
    public static readonly Color TextShadow = Color.FromHex("#0A0C1E73");

    public static readonly Color BackdropTop = Color.FromHex("#8C9CC9");
    public static readonly Color BackdropBottom = Color.FromHex("#4B5886");

    /// <summary>
    /// Plain floats can be const, which compiles them into the code that reads them; the colours
    /// and the offset are made by calls, so they are static readonly and built once per process.
    /// </summary>
    public const float ToastFontSize = 32f;
    public const float ToastCornerRadius = 30f;
    public const float ToastEdgeWidth = 2f;
    public const float ToastShadowBlur = 26f;
    public static readonly Vector2 ToastShadowOffset = new(0f, 10f);
}
