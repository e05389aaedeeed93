namespace Zubrik.Data;

public sealed partial class DataManager
{
    /// <summary>
    /// The levels of one difficulty in file order, each given its position as <c>listIndex</c>.
    /// The first difficulty asked for fills <see cref="AllSongList"/>; others get lists of their own.
    /// </summary>
    public List<SongData> GetAllSongList(string difficulty)
    {
        ArgumentNullException.ThrowIfNull(difficulty);
        if (allSongDifficulty is null)
        {
            allSongDifficulty = difficulty;
            Fill(AllSongList, difficulty);
            return AllSongList;
        }
        if (string.Equals(difficulty, allSongDifficulty, StringComparison.Ordinal)) return AllSongList;
        if (!otherDifficulties.TryGetValue(difficulty, out var list))
        {
            list = new List<SongData>(64);
            Fill(list, difficulty);
            otherDifficulties[difficulty] = list;
        }
        return list;
    }

    public List<SongData> GetHotSongList()
    {
        if (HotSongList.Count == 0) HotSongList.AddRange(SongDataList.Where(s => s.IsHotSong));
        return HotSongList;
    }

    public List<SongData> GetNewSongList()
    {
        if (NewSongList.Count == 0) NewSongList.AddRange(SongDataList.Where(s => s.IsNewSong));
        return NewSongList;
    }

    /// <summary>The favourite levels; an empty list is rebuilt from the stored flags.</summary>
    public List<SongData> GetFavoriteSongList()
    {
        if (FavoriteSongList.Count == 0) FavoriteSongList.AddRange(SongDataList.Where(s => s.IsFavorite));
        return FavoriteSongList;
    }

    /// <summary>The levels of one song in file order; cached per song id, also when empty.</summary>
    public List<SongData> GetLevelListBySongID(int songId)
    {
        if (!LevelDic.TryGetValue(songId, out var levels))
        {
            levels = SongDataList.Where(s => s.SongID == songId).ToList();
            LevelDic[songId] = levels;
        }
        return levels;
    }

    public SongData? GetLevelDataByLevelID(int levelId) => SongDataList.Find(s => s.LevelID == levelId);

    /// <summary>The first path-weight entry titled exactly <paramref name="title"/>, or null.</summary>
    public PathData? GetPathListByTitle(string title)
    {
        foreach (var p in PathDataList)
            if (string.Equals(p.Title, title, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>Keeps the favourite list holding each flagged level once; new entries go in song-id order.</summary>
    private void OnFavorite(SongData song, bool isFlag)
    {
        GetFavoriteSongList();
        if (isFlag)
        {
            if (FavoriteSongList.Contains(song)) return;
            var at = FavoriteSongList.FindIndex(s => s.SongID > song.SongID);
            if (at < 0) FavoriteSongList.Add(song);
            else FavoriteSongList.Insert(at, song);
        }
        else
        {
            FavoriteSongList.Remove(song);
        }
    }

    private void Fill(List<SongData> list, string difficulty)
    {
        foreach (var s in SongDataList)
        {
            if (!string.Equals(s.Difficulty, difficulty, StringComparison.Ordinal)) continue;
            s.listIndex = list.Count;
            list.Add(s);
        }
    }
}
