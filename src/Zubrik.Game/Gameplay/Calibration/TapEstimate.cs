namespace Zubrik.Gameplay;

/// <summary>
/// What a tap calibration measured: how late the taps came after the clicks on the song clock
/// (output latency plus input lag), how widely the kept taps spread, and the offset that undoes it.
/// </summary>
public sealed record TapEstimate(TapRefusal Refusal, double LagMs, double SpreadMs, int GoodTaps, int CountedTaps)
{
    public bool Measured => Refusal == TapRefusal.None;

    /// <summary>The audio offset that lines the run up with what the player hears: the lag undone, whole milliseconds.</summary>
    public int OffsetMs => Measured ? Profile.PlayerLocalData.ClampAudioOffset(-LagMs) : 0;
}
