/*
 * Builds and fills the strip of rank columns in the results. BuildRanking creates the nodes and
 * hands the block and the medal pictures to the panel; InitData calls RefreshRank once curSong is
 * set, and that passes one set of values per column to SetRankRow. SetRankRow looks its parts up
 * by the names BuildRanking gave them, so a name changed in one place must change in the other: a
 * part that isn't found is skipped without an error. FitOneLine then sizes the texts to the
 * column.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

public sealed partial class GameOverPanel
{
    /// <summary>
    /// Counts the player's own column too, so the board itself gets RankRows - 1 = 4 columns.
    /// </summary>
    public const int RankRows = 5;
    public const float RankColumnWidth = 118f;

    /// <summary>The leaderboard block: the player first, then the board's top four.</summary>
    public Node? ranking;

    /// <summary>The medals of ranks 1–3.</summary>
    public Texture[] imRankSp = [];

    /// <summary>The player's own entry on the song's board, kept for the panel's life.</summary>
    public RankData myData = RankData.Mine(RankIdentity.DefaultName);

    /// <summary>The song's board (endless range) with the player on it when their best beats its last entry.</summary>
    public void RefreshRank()
    {
        if (ranking is null || curSong is not { } song) return;
        var manager = RankManager.Instance;
        manager.RandomListData(RankManager.EndlessMinScore, RankManager.EndlessMaxScore, song.SongID);
        // Score and name are set before PlaceMyRank, which gets this same object on every refresh.
        myData.score = song.LevelScore;
        myData.name = RankIdentity.Name;
        manager.PlaceMyRank(myData);
        // Place 0 stands for "not on the board"; MyRank is asked only when the list holds the
        // player's entry.
        var place = manager.RankDataList.Contains(myData) ? manager.MyRank() : 0;
        SetRankRow(0, myData.name, song.LevelScore, place);
        var board = manager.RankDataList;
        for (var i = 1; i < RankRows; i++)
        {
            // Column i shows board entry i - 1 as place i. With two entries on the board, item1
            // and item2 are filled while item3 and item4 are hidden. A player among the first four
            // shows here as well as in column 0.
            var entry = i - 1 < board.Count ? board[i - 1] : null;
            ranking.Find("item" + i.ToString(CultureInfo.InvariantCulture))?.SetActive(entry is not null);
            if (entry is not null) SetRankRow(i, entry.name, entry.score, i);
        }
    }

    /// <summary>One column: a medal for places 1–3, the number from 4, "99+" for 0 (off the board).</summary>
    private void SetRankRow(int row, string name, int score, int place)
    {
        if (ranking?.Find("item" + row.ToString(CultureInfo.InvariantCulture)) is not { } item) return;
        // The second test keeps the index inside imRankSp: with only two medals loaded, place 3
        // falls back to the number chip.
        var medal = place is >= 1 and <= 3 && place <= imRankSp.Length;
        if (item.Find("Image_rank")?.GetComponent<Image>() is { } medalImage)
        {
            medalImage.Node.SetActive(medal);
            if (medal) medalImage.Sprite = imRankSp[place - 1];
        }
        if (item.Find("Rank/Text_rank")?.GetComponent<Label>() is { } rankText)
        {
            // The label's parent is the "Rank" chip, so the orange background goes away together
            // with the number. Medal and chip share a corner of the column and just one of them is
            // on.
            rankText.Node.Parent!.SetActive(!medal);
            rankText.Text = place == 0 ? RankPanel.NotRanked : place.ToString(CultureInfo.InvariantCulture);
        }
        if (item.Find("Text_name")?.GetComponent<Label>() is { } nameText) FitOneLine(nameText, name, 22f);
        if (item.Find("Text_score")?.GetComponent<Label>() is { } scoreText) FitOneLine(scoreText, RankItem.ScoreText(score), 22f);
        if (item.Find("avatar_mask/avatar")?.GetComponent<Image>() is { } avatar)
            RankAvatar.Show(avatar, item.Find("avatar_mask/avatar/initial")?.GetComponent<Label>(), name, null);
    }

    // A column is narrow: a long name or score shrinks to fit on one line.
    private static void FitOneLine(Label label, string text, float size)
    {
        // Text and full size are set before measuring, so a short name regains 22 after a long one
        // had shrunk it. The limit is 118 - 8 = 110; the size drops by 1 at a time and stops at 12
        // even if the text is still wider.
        label.Text = text;
        label.FontSize = size;
        while (label.PreferredWidth > RankColumnWidth - 8 && label.FontSize > 12f) label.FontSize -= 1f;
    }

    /// <summary>
    /// The 620 by 156 size is repeated in LayoutColumn, as BlockWidth and the board height of 156,
    /// so a change here must be made there too. The name "ranking" is also what the layout code
    /// finds and restores the block by.
    /// </summary>
    private static void BuildRanking(Node parent, GameOverPanel panel, float top)
    {
        var block = UiKit.Rect(parent, "ranking", new Vector2(0.5f, 0f), new Vector2(620, 156), new Vector2(0, top));
        var back = UiKit.Panel(block, PanelStyle.Pill);
        back.CornerRadius = 36f;
        back.RaycastTarget = false;
        panel.ranking = block;
        panel.imRankSp = RankArt.Current.Medals;
        for (var i = 0; i < RankRows; i++)
        {
            // Offsets step by 118 + 3 = 121: 6, 127, 248, 369 and 490. The five columns and their
            // gaps take 602 of the block's 620.
            var item = UiKit.Rect(block, "item" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(RankColumnWidth, 146), new Vector2(6 + i * (RankColumnWidth + 3), 0));
            if (i == 0)
            {
                // The player's own column stands out from the board's.
                var mine = item.AddComponent<Image>();
                mine.Color = Palette.Violet.WithAlpha(0.55f);
                mine.GradientBottom = Palette.VioletDeep.WithAlpha(0.55f);
                mine.CornerRadius = 30f;
                mine.RaycastTarget = false;
            }
            var mask = UiKit.Rect(item, "avatar_mask", new Vector2(0.5f, 0f), new Vector2(62), new Vector2(0, 10));
            // The radius of 31 is half the mask's side of 62, which makes the avatar round.
            var avatar = UiKit.Fill(mask, "avatar").AddComponent<Image>();
            avatar.CornerRadius = 31f;
            avatar.OutlineColor = Color.White;
            avatar.OutlineWidth = 3f;
            avatar.RaycastTarget = false;
            UiKit.Text(avatar.Node, "initial", "", new TextStyle(30f, true, Color.White, Color.FromHex("#00000040"))).RaycastTarget = false;
            var medal = UiKit.Rect(item, "Image_rank", new Vector2(0.5f, 0f), new Vector2(44), new Vector2(-36, 0)).AddComponent<Image>();
            medal.PreserveAspect = true;
            medal.RaycastTarget = false;
            var chip = UiKit.Rect(item, "Rank", new Vector2(0.5f, 0f), new Vector2(46, 30), new Vector2(-34, 4));
            var chipImage = chip.AddComponent<Image>();
            chipImage.Color = Palette.Orange;
            chipImage.GradientBottom = Palette.OrangeDeep;
            chipImage.CornerRadius = 15f;
            chipImage.RaycastTarget = false;
            UiKit.Text(chip, "Text_rank", "", new TextStyle(20f, true, Color.White, Palette.OrangeLip));
            var name = UiKit.Text(item, "Text_name", "", new TextStyle(22f, true, Color.White));
            name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(RankColumnWidth, 30), new Vector2(0, 78));
            var score = UiKit.Text(item, "Text_score", "", new TextStyle(22f, true, Palette.Gold));
            score.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(RankColumnWidth, 30), new Vector2(0, 108));
        }
    }
}
