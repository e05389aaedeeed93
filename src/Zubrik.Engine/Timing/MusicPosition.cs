namespace Zubrik.Engine;

/// <summary>
/// The song's position as the song clock sees it. A sound device reports where it is only once per
/// period, so a report lags the sound by up to a period; but every report is a lower bound of where
/// the sound is, so the highest of the recent reports carried forward at the playback rate is the
/// closest estimate. Only a report that moved on from the one before is carried (it is at most a frame
/// old); a device that has not started moving yet is taken at its word. Reports that a later one
/// contradicts (a seek back) drop out.
/// </summary>
public sealed class MusicPosition(IAudioPositionSource device, IRealtimeSource realtime) : IAudioPositionSource
{
    /// <summary>How long a report is carried forward.</summary>
    public const double WindowMs = 1000;

    /// <summary>The longest device period expected; a carried report further ahead than this is wrong.</summary>
    public const double MaxPeriodMs = 30;

    private readonly List<(double AtMs, double PositionMs)> reports = new();
    private double sampledAtMs = double.NaN;
    private double estimateMs;
    private double lastRate = double.NaN;
    private double lastReportedMs = double.NaN;

    /// <summary>The song player's own reports.</summary>
    public MusicPosition(Func<AudioPlayer?> player, IRealtimeSource realtime) : this(new PlayerReports(player), realtime) { }

    public bool IsPlaying => device.IsPlaying;

    /// <summary>The device's own report as last read, before it is carried forward.</summary>
    public double LastReportMs => double.IsNaN(lastReportedMs) ? 0 : lastReportedMs;

    public double Rate => device.Rate;

    public double PositionMs
    {
        get
        {
            var now = realtime.ElapsedMs;
            if (now == sampledAtMs) return estimateMs;
            sampledAtMs = now;
            var reported = device.PositionMs;
            var rate = device.Rate;
            var playing = device.IsPlaying;
            if (!playing || rate != lastRate) reports.Clear();
            lastRate = rate;
            var moved = !double.IsNaN(lastReportedMs) && reported != lastReportedMs;
            lastReportedMs = reported;
            if (!playing) return estimateMs = reported;

            if (moved) reports.Add((now, reported));
            reports.RemoveAll(r => now - r.AtMs > WindowMs || r.PositionMs + (now - r.AtMs) * rate > reported + MaxPeriodMs);
            var best = reported;
            foreach (var r in reports) best = Math.Max(best, r.PositionMs + (now - r.AtMs) * rate);
            return estimateMs = best;
        }
    }

    private sealed class PlayerReports(Func<AudioPlayer?> player) : IAudioPositionSource
    {
        public double PositionMs => (player()?.Time ?? 0) * 1000.0;
        public bool IsPlaying => player() is { IsPlaying: true };
        public double Rate => player()?.Pitch ?? 1f;
    }
}
