using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.UI;

/// <summary>
/// How the tip and the preview backdrop look: night-blue glass with a light edge and bold white
/// text in the game's typeface.
/// </summary>
public static class TipStyle
{
    /// <summary>The game's bold typeface; a missing font falls back to the default one.</summary>
    public const string FontPath = "Fonts/Quicksand-Bold";

    public static readonly Color BoxTop = Color.FromHex("#2A2F5EF5");
    public static readonly Color BoxBottom = Color.FromHex("#161A36F5");
    public static readonly Color BoxEdge = Color.FromHex("#FFFFFF30");
    public static readonly Color BoxSheen = Color.FromHex("#FFFFFF1A");
    public static readonly Color BoxShadow = Color.FromHex("#0A0C2466");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextShadow = Color.FromHex("#0A0C2480");

    public static readonly Color BackdropTop = Color.FromHex("#8C9CC9");
    public static readonly Color BackdropBottom = Color.FromHex("#4B5886");

    public const float FontSize = 32f;
    public const float CornerRadius = 30f;
    public const float EdgeWidth = 2f;
    public const float ShadowBlur = 26f;
    public static readonly Vector2 ShadowOffset = new(0f, 10f);
}
