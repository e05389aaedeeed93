using Zubrik.Data;

namespace Zubrik.Gameplay;

/// <summary>Where the "all" list slips in its cross-promotion cards: at 2, then at 16 and every 16 after, each before a song.</summary>
public static class PromotionSlots
{
    public const int First = 2;
    public const int Every = 16;

    /// <summary>A promotion entry: shown by the card's promotion layout, all else empty.</summary>
    public static SongData Entry() => new() { isAd = true };

    /// <summary>The songs with promotion entries inserted, counting positions in the growing list.</summary>
    public static List<SongData> Insert(IReadOnlyList<SongData> songs)
    {
        ArgumentNullException.ThrowIfNull(songs);
        var list = new List<SongData>(songs);
        if (list.Count <= First) return list;
        list.Insert(First, Entry());
        for (var p = First + 1; p < list.Count; p++)
        {
            if (p % Every != 0) continue;
            list.Insert(p, Entry());
            p++;
        }
        return list;
    }
}
