/*
 * Pairs each text role with a size, weight and colour; UiKit.Apply copies them to a Label, picks
 * the bold or medium font from Bold, and sets a shadow only when one is given.
 */
using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>Text roles: size, weight and colour.</summary>
public sealed record TextStyle(float FontSize, bool Bold, Color Color, Color? Shadow = null)
{
    public static readonly TextStyle Title = new(50f, true, Color.White, Color.FromHex("#2A157080"));
    public static readonly TextStyle Heading = new(38f, true, Palette.Ink);
    public static readonly TextStyle Body = new(30f, false, Palette.InkMuted);
    public static readonly TextStyle Number = new(34f, true, Palette.Ink);
    public static readonly TextStyle Hud = new(32f, true, Color.White, Color.FromHex("#00000060"));
}
