namespace Zubrik.Services;

/// <summary>What an ad load asks for: test devices, targeting and extras.</summary>
public sealed class AdRequest
{
    public const string SimulatorId = "SIMULATOR";

    public IReadOnlyList<string> TestDevices { get; init; } = [];
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public Gender Gender { get; init; } = Gender.Unknown;
    public DateTime? Birthday { get; init; }
    public bool TagForChildDirectedTreatment { get; init; }
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}
