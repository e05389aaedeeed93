using System.Globalization;
using Zubrik.Core;

namespace Zubrik.Profile;

public static partial class PlayerLocalData
{
    /// <summary>
    /// Regenerates energy (one point per 180 s, up to 5) and returns the countdown to the next
    /// point as "mm:ss"; "00:00" while energy is full. The clock stands still while energy is full,
    /// and the part of the elapsed time beyond the whole points is dropped.
    /// </summary>
    public static string GetEnergyTimeStr()
    {
        if (Power >= GameConfig.maxPower) return "00:00";
        var now = Now;
        if (Store.GetString(PrefKeys.PlayerRecordEnergyTime).Length == 0) RecordEnergyTime = now;

        var period = TimeSpan.FromSeconds(GameConfig.getEnergyTime);
        var elapsed = now - RecordEnergyTime;
        var points = (long)(elapsed.TotalSeconds / GameConfig.getEnergyTime);
        if (points > 0)
        {
            Power = (int)Math.Min((long)Power + points, GameConfig.maxPower);
            RecordEnergyTime = now;
            elapsed = TimeSpan.Zero;
        }
        var remaining = period - elapsed;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", remaining.Minutes, remaining.Seconds);
    }
}
