namespace Zubrik.Services;

/// <summary>The reconcile table and the level merge, as pure functions of the two records.</summary>
public static class SaveRules
{
    /// <summary>
    /// What to do with the server's text <paramref name="serverText"/> (unpacked as <paramref name="server"/>,
    /// null when unreadable) against the local record (null when the file is missing or unreadable).
    /// <paramref name="uploadPending"/> says the local record holds progress the server has not accepted yet;
    /// so does a local level best or theme the server's copy lacks. A server copy as new or newer is then
    /// merged first and the result uploaded, so neither side's bests are lost.
    /// </summary>
    public static SaveAction Decide(string? serverText, SaveData? server, SaveData? local, bool uploadPending)
    {
        if (string.IsNullOrEmpty(serverText) || server is null) return SaveAction.Upload;
        if (local is null) return SaveAction.Apply;
        if (local.version > server.version) return SaveAction.Upload;
        // A best the server's copy lacks (another device overwrote it, or this one never sent it) goes back up after the merge.
        uploadPending = uploadPending || HasBestsBeyond(local, server);
        if (local.version < server.version) return uploadPending ? SaveAction.ApplyThenUpload : SaveAction.Apply;
        return uploadPending ? SaveAction.ApplyThenUpload : SaveAction.Nothing;
    }

    /// <summary>
    /// The local record as it goes to the server over an older server copy: the local numbers and
    /// flags stand, but every level and theme the server holds stays unlocked with the better of the
    /// two bests, so another device's progress is never overwritten by a device that was started more often.
    /// </summary>
    public static SaveData FoldServerLevels(SaveData local, SaveData? server)
    {
        ArgumentNullException.ThrowIfNull(local);
        if (server is null) return local;
        var byId = new Dictionary<int, SongSaveData>();
        var songs = new List<SongSaveData>(local.songList.Count);
        foreach (var s in local.songList)
        {
            var copy = new SongSaveData { id = s.id, star = s.star, score = s.score, unlock = true, fav = s.fav };
            if (byId.TryAdd(s.id, copy)) songs.Add(copy);
        }
        foreach (var s in server.songList)
        {
            if (byId.TryGetValue(s.id, out var mine))
            {
                mine.star = Math.Max(mine.star, s.star);
                mine.score = Math.Max(mine.score, s.score);
                continue;
            }
            var theirs = new SongSaveData { id = s.id, star = s.star, score = s.score, unlock = true, fav = s.fav };
            byId.Add(s.id, theirs);
            songs.Add(theirs);
        }
        return new SaveData
        {
            isUpdate = false,
            version = local.version,
            person = local.person,
            themeList = local.themeList.Concat(server.themeList).Where(IsSceneTheme).Distinct().Order().ToList(),
            songList = songs,
        };
    }

    /// <summary>True when <paramref name="local"/> holds a level best (stars or score) or a scene theme that <paramref name="server"/> lacks.</summary>
    public static bool HasBestsBeyond(SaveData local, SaveData server)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(server);
        var theirs = new Dictionary<int, (int Star, int Score)>();
        foreach (var s in server.songList)
            theirs[s.id] = theirs.TryGetValue(s.id, out var t) ? (Math.Max(t.Star, s.star), Math.Max(t.Score, s.score)) : (s.star, s.score);
        foreach (var s in local.songList)
        {
            var (star, score) = theirs.GetValueOrDefault(s.id);
            if (s.star > star || s.score > score) return true;
        }
        return local.themeList.Any(t => IsSceneTheme(t) && !server.themeList.Contains(t));
    }

    /// <summary>The scene themes a save may name: 2 to 7.</summary>
    public static bool IsSceneTheme(int id) => id >= Profile.PlayerLocalData.FirstThemeID && id < Profile.PlayerLocalData.FirstThemeID + Core.GameConfig.maxTheme;
}
