using Zubrik.Services;

namespace Zubrik.Scenes;

/// <summary>What the version check decided.</summary>
public sealed record VersionCheckResult(bool UpdateTipShown, DownloadUnit? SongList, DownloadUnit? DailyList);
