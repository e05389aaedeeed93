using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Features;

/// <summary>The recycling list of the leaderboard panel over the current board.</summary>
public sealed class RankListView : LoopScrollContent
{
    public List<RankData>? rankList;

    /// <summary>Makes the board of <paramref name="songID"/> in the range of <paramref name="diffi"/> (other difficulties keep the board) and shows it.</summary>
    public void ReloadData(string diffi, int songID)
    {
        var manager = RankManager.Instance;
        if (RankManager.ScoreRange(diffi) is { } range) manager.RandomListData(range.Min, range.Max, songID);
        rankList = manager.RankDataList;
        listCount = rankList.Count;
        InitView();
    }

    public override void SetItemData(Node obj, int index)
    {
        if (rankList is not { } list || index < 0 || index >= list.Count) return;
        obj.GetComponent<RankItem>()?.InitData(list[index], index);
    }
}
