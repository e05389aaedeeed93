using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>The widgets of the in-run interface, for the run's logic to drive.</summary>
public sealed record RunHudParts(
    Node Root, Label Score, Image[] Stars, Image FeverFill, Image FeverGlow, Material[] FeverOrnaments,
    Image Progress, Button Pause, Node StartHint, Label Countdown, Node BonusCoins, Label BonusCoinText, Node SkinButton)
{
    /// <summary>Dresses the meter with a fever image record (entry 0 normal, 1 fever).</summary>
    public void DressFever(GameResources.FeverImg img)
    {
        FeverGlow.Sprite = img.bg;
        FeverFill.Sprite = img.progressBar;
        foreach (var m in FeverOrnaments) m.SetTexture(Material.MainTex, img.collect);
    }
}
