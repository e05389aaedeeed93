using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>The colour-blind-safe colours of the judgement words, from light to dark so brightness alone tells them apart.</summary>
public static class SafeJudgements
{
    public static readonly Color Perfect = Color.FromHex("#FFE94A");
    public static readonly Color PerfectGlow = Color.FromHex("#8A6A00");
    public static readonly Color Cool = Color.FromHex("#56B4E9");
    public static readonly Color CoolGlow = Color.FromHex("#0A3A66");
    public static readonly Color Miss = Color.FromHex("#B04A00");
    public static readonly Color MissGlow = Color.FromHex("#FFFFFF");
}
