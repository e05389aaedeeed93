namespace Zubrik.Profile;

public static partial class PlayerLocalData
{
    /// <summary>The largest audio offset either way, stored or given for one run.</summary>
    public const int MaxAudioOffsetMs = 500;

    /// <summary>
    /// The player's audio offset in whole milliseconds (0 until calibrated): a sound device heard 40 ms
    /// late wants −40. Stored rounded and clamped to ±<see cref="MaxAudioOffsetMs"/>; a value that is not a number stores 0.
    /// </summary>
    public static int AudioOffsetMs
    {
        get => ClampAudioOffset(Store.GetInt(PrefKeys.PlayerAudioOffset));
        set => Store.SetInt(PrefKeys.PlayerAudioOffset, ClampAudioOffset(value));
    }

    /// <summary>Rounds <paramref name="ms"/> to a whole millisecond within ±<see cref="MaxAudioOffsetMs"/>; 0 for NaN or infinity.</summary>
    public static int ClampAudioOffset(double ms) =>
        double.IsFinite(ms) ? (int)Math.Round(Math.Clamp(ms, -MaxAudioOffsetMs, MaxAudioOffsetMs), MidpointRounding.AwayFromZero) : 0;
}
