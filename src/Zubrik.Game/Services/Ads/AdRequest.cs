namespace Zubrik.Services;

public enum Gender { Unknown, Male, Female }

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

/// <summary>Why a load failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;

    public string GetMessage() => Message;
}

/// <summary>A banner's size in canvas units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The anchored adaptive size for a portrait screen <paramref name="width"/> units wide.</summary>
    public static AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        width = Math.Max(1, width);
        return new AdSize(width, Math.Clamp((int)MathF.Round(width * 0.15f), 50, 90));
    }
}

public enum AdPosition { Top, Bottom }

/// <summary>The reward a rewarded ad grants.</summary>
public sealed record Reward(string Type, double Amount);
