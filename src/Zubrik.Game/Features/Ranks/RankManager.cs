using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Features;

/// <summary>
/// The leaderboards made on the device: each song's hundred players, drawn from the packaged name
/// list with scores in the level's range, and the player's own entry when it is good enough.
/// One per host, on a node kept across scene loads.
/// </summary>
public sealed class RankManager : Behaviour
{
    public const string ObjectName = "RankManager";
    public const string NameListResource = "GameData/11000_general_names";

    /// <summary>Names this short or shorter are left out of the list.</summary>
    public const int MinNameLength = 4;

    public const int NormalMinScore = 15000;
    public const int NormalMaxScore = 30000;
    public const int EndlessMinScore = 35000;
    public const int EndlessMaxScore = 65000;

    private readonly Random nameRandom = new();

    /// <summary>The current board, highest score first.</summary>
    public List<RankData> RankDataList { get; } = new(GameConfig.deRankNum + 1);

    /// <summary>The names read from the name list, in file order.</summary>
    public List<string> NameList { get; } = new();

    /// <summary>The song whose board <see cref="RankDataList"/> holds; -1 before the first board.</summary>
    public int curSongID { get; private set; } = -1;

    /// <summary>The one manager of the current host, made (and its data read) on first use.</summary>
    public static RankManager Instance
    {
        get
        {
            if (HostInstance<RankManager>.Registered is { } live) return live;
            var manager = HostInstance<RankManager>.Get(ObjectName);
            manager.ReadNameFromFile();
            return manager;
        }
    }

    /// <summary>Fills <see cref="NameList"/> from the packaged list: one name per line feed, short lines left out.</summary>
    public void ReadNameFromFile()
    {
        NameList.Clear();
        var asset = EngineHost.Current?.Resources.Load<TextAsset>(NameListResource);
        if (asset is null)
        {
            Log.LogWarning("The name list {Resource} is missing; generated players get stand-in names", NameListResource);
            return;
        }
        AddNames(asset.Text, NameList);
    }

    /// <summary>Appends each line of <paramref name="text"/> (split at line feeds only) longer than three characters.</summary>
    public static void AddNames(string text, List<string> names)
    {
        foreach (var line in text.Split('\n'))
            if (line.Length >= MinNameLength) names.Add(line);
    }

    /// <summary>A uniformly chosen name of the list; a numbered stand-in when the list is empty.</summary>
    public string RandomUserName() => PickName(nameRandom);

    private string PickName(Random random) =>
        NameList.Count > 0 ? NameList[random.Next(NameList.Count)] : "Player" + random.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The score range of a difficulty, or null for one that has no board of its own.</summary>
    public static (int Min, int Max)? ScoreRange(string difficulty) => difficulty switch
    {
        SongDifficulty.Normal or SongDifficulty.Hard or SongDifficulty.Online => (NormalMinScore, NormalMaxScore),
        SongDifficulty.Endless => (EndlessMinScore, EndlessMaxScore),
        _ => null,
    };

    /// <summary>
    /// Makes <see cref="RankDataList"/> the board of <paramref name="songId"/>, unless it holds that
    /// song's board already. The draw is seeded by the song, so a song's board is the same whenever it is made.
    /// </summary>
    public void RandomListData(int minScore, int maxScore, int songId)
    {
        if (songId == curSongID && RankDataList.Count > 0) return;
        curSongID = songId;
        RankDataList.Clear();
        if (maxScore <= minScore) maxScore = minScore + 1;
        var random = new Random(SeedOf(songId));
        for (var i = 0; i < GameConfig.deRankNum; i++)
        {
            var name = PickName(random);
            RankDataList.Add(new RankData { name = name, score = random.Next(minScore, maxScore) / 10 * 10 });
        }
        SortBoard();
    }

    /// <summary>Puts the player's entry in the board when it beats the last entry; nothing is removed.</summary>
    public void AddMyRank(RankData myData)
    {
        ArgumentNullException.ThrowIfNull(myData);
        if (RankDataList.Count > 0 && RankDataList[^1].score >= myData.score) return;
        RankDataList.Add(myData);
        SortBoard();
    }

    /// <summary>
    /// Keeps one entry of the player on the board: another screen's entry for them goes, this one is
    /// re-sorted with its score updated in place, or added when it beats the last entry.
    /// </summary>
    public void PlaceMyRank(RankData myData)
    {
        ArgumentNullException.ThrowIfNull(myData);
        RankDataList.RemoveAll(d => d.IsMine && !ReferenceEquals(d, myData));
        if (RankDataList.Contains(myData)) SortBoard();
        else AddMyRank(myData);
    }

    /// <summary>The 1-based place of the player's first entry, or 0 when the board does not hold it.</summary>
    public int MyRank()
    {
        for (var i = 0; i < RankDataList.Count; i++)
            if (RankDataList[i].IsMine) return i + 1;
        return 0;
    }

    /// <summary>
    /// Highest first. Equal scores keep their order, so a player who only ties an entry stays below it
    /// and the same song always sorts the same.
    /// </summary>
    private void SortBoard()
    {
        var sorted = RankDataList.Select((d, i) => (d, i)).OrderByDescending(p => p.d.score).ThenBy(p => p.i).Select(p => p.d).ToList();
        RankDataList.Clear();
        RankDataList.AddRange(sorted);
    }

    // Spread neighbouring song ids apart; the draw of System.Random with a seed is fixed across runtimes.
    private static int SeedOf(int songId) => unchecked((int)((uint)songId * 2654435761u) ^ 0x5A17);

    private static ILogger Log =>
        EngineHost.Current?.LoggerFactory.CreateLogger("Zubrik.Features.RankManager") ?? NullLogger.Instance;
}
