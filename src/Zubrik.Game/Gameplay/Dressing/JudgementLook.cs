using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The two looks of a judgement pop-up: its own colours, or the colour-blind-safe ones, where each
/// judgement also carries its own mark over the word and its own brightness.
/// </summary>
public sealed class JudgementLook : Component
{
    public Label? Text { get; set; }
    public Label? Glow { get; set; }
    public Image? Mark { get; set; }
    public Color Normal { get; set; }
    public Color NormalGlow { get; set; }
    public Color Safe { get; set; }
    public Color SafeGlow { get; set; }

    /// <summary>Whether the safe look is on.</summary>
    public bool IsSafe { get; private set; }

    public void Dress(bool safe)
    {
        IsSafe = safe;
        if (Text is not null) Text.Color = safe ? Safe : Normal;
        if (Glow is not null) Glow.Color = (safe ? SafeGlow : NormalGlow).WithAlpha(0.55f);
        if (Mark is null) return;
        Mark.Node.SetActive(safe);
        Mark.Color = Safe;
    }
}
