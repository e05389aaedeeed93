namespace Zubrik.Core;

/// <summary>One invalid setting: its full key (for example "DataFiles:Key") and what is wrong with it.</summary>
public sealed record SettingsProblem(string Key, string Problem)
{
    public override string ToString() => $"{Key}: {Problem}";
}
