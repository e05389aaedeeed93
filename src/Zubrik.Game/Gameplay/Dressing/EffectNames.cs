namespace Zubrik.Gameplay;

/// <summary>The names under which the art registers what the run loads by name, so the run needs no art types.</summary>
public static class EffectNames
{
    public const string TapStar = "Prefabs/ui_tapstar";
    public const string FlyingCoin = "CoinEff/coin";
    public const string EndlessBanner = "Effects/endlessSpeed";

    /// <summary>The shared material of a tap effect's landing pulse, tinted per scene.</summary>
    public const string PulsePath = "pulse";
}
