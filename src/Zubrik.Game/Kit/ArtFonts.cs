using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>The game's typeface (Quicksand, SIL Open Font License, in assets/Fonts).</summary>
public static class ArtFonts
{
    public const string BoldPath = "Fonts/Quicksand-Bold";
    public const string MediumPath = "Fonts/Quicksand-Medium";

    /// <summary>Headings, buttons and numbers.</summary>
    public static Font? Bold => Resources.Load<Font>(BoldPath);

    /// <summary>Body text.</summary>
    public static Font? Medium => Resources.Load<Font>(MediumPath);
}
