using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// Compares the version file with the app and the lists on the device: warns about an old app,
/// and deletes and downloads again in the background each list whose MD5 is not the published one.
/// </summary>
public static class VersionCheck
{
    public const float UpdateTipSeconds = 5f;

    /// <summary>Main thread. Runs the check against <paramref name="data"/> (empty when no version file was read).</summary>
    public static VersionCheckResult Run(VersionData data, string installedVersion)
    {
        var log = EngineHost.RequireCurrent().LoggerFactory.CreateLogger("Zubrik.Data.VersionCheck");
        var tip = false;
        if (data.isNeedUpdate && !string.Equals(data.version, installedVersion, StringComparison.Ordinal))
        {
            UIManager.Instance.ShowTip(GameStrings.updateVersion, UpdateTipSeconds);
            tip = true;
        }

        DownloadUnit? songs = null;
        var songPath = GameConfig.songlistPatch;
        if (!File.Exists(songPath) || !string.Equals(MD5Utils.GetMD5HashFromFile(songPath), data.md5, StringComparison.Ordinal))
        {
            Delete(songPath, log);
            songs = Queue("songlist", GameConfig.songlistURL, songPath, data.md5);
        }

        DownloadUnit? daily = null;
        var dailyPath = GameConfig.dailySongPatch;
        if (!File.Exists(dailyPath) || !string.Equals(MD5Utils.GetMD5HashFromFile(dailyPath), data.dailysongmd5, StringComparison.Ordinal))
        {
            Delete(dailyPath, log);
            daily = Queue("dailySonglist", GameConfig.dailySongURL, dailyPath, data.dailysongmd5);
        }
        log.LogInformation("Version check: song list {Songs}, daily list {Daily}", songs is null ? "current" : "requested", daily is null ? "current" : "requested");
        return new VersionCheckResult(tip, songs, daily);
    }

    // The version file's MD5, when it gives a well-formed one, lets the downloader discard a list that arrives damaged.
    private static DownloadUnit Queue(string name, string serverPath, string savePath, string md5)
    {
        var expected = md5.Length == 32 && md5.All(char.IsAsciiHexDigitLower) ? md5 : "";
        var unit = new DownloadUnit { name = name, downUrl = GameConfig.contentServer + serverPath, savePath = savePath, md5 = expected };
        DownloadMgr.Instance.DownloadAsync(unit);
        return unit;
    }

    internal static void Delete(string path, ILogger log)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            // A partial copy of an earlier version must not be resumed into the new one.
            var temp = path + DownloadFileMac.TempSuffix;
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("{Path} could not be deleted: {Reason}", path, e.Message);
        }
    }
}
