/*
 * Builds in code the node tree of the battle results dialog and stores the parts that change in
 * the panel's fields. PanelDialog.Build makes the dialog and the panel component first; Build then
 * adds the song line, one row for each entry of panel.persons, the status text, the reward and the
 * two buttons. BuildPerson returns a BattleEndPerson that holds its row's nodes, so a row can be
 * filled without searching the tree. What stands below the rows is placed from their number and
 * height.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class BattleEndPanel
{
    public const string Title = "Battle Results";
    public const string AgainLabel = "Again";
    public const string MatchLabel = "New Match";
    public const float RowHeight = 116f;
    public const float RowsTop = 96f;

    private static readonly Vector2 DialogSize = new(640, 1010);

    /// <summary>The "UIPanel/BattleEndPanel" template: the song, the four players by rank, the reward, the rematch countdown and its buttons.</summary>
    public static Node Build(Node? parent)
    {
        var (root, dialog, panel) = PanelDialog.Build<BattleEndPanel>(parent, UIType.BATTLEEND, Title, DialogSize, p => p.CloseClick);
        dialog.Content.GetComponent<RectLayout>()!.Stretch(36, 92, 36, 180);

        // The 72 is the content's two side insets of 36, so the song line and the rows are 568
        // wide and fill the content.
        var song = UiKit.Rect(dialog.Content, "Song", new Vector2(0.5f, 0f), new Vector2(DialogSize.X - 72, 52), new Vector2(0, 26));
        panel.songText = UiKit.Text(song, "songText", "", new TextStyle(32f, true, Palette.Ink));
        panel.songIcon = UiKit.Icon(song, "songIcon", IconKind.Play, 40, new Vector2(0.5f, 0.5f), new Vector2(-120, 0)).Node;

        // The array's length sets the number of rows, and index 0 is the top one.
        for (var i = 0; i < panel.persons.Length; i++)
            panel.persons[i] = BuildPerson(dialog.Content, i, DialogSize.X - 72);

        // A row takes 116 plus a gap of 12, so four rows end at 96 + 4 * 128 = 608, the last gap
        // included. BuildPerson repeats the 12; change both together.
        var rowsBottom = RowsTop + panel.persons.Length * (RowHeight + 12);
        var update = UiKit.Text(dialog.Content, "updateText", "Updating", new TextStyle(30f, true, Palette.InkMuted));
        update.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(400, 44), new Vector2(0, rowsBottom + 18));
        // Left aligned in a box of fixed width, so the start of the text stays still when its
        // length changes.
        update.Alignment = TextAnchor.MiddleLeft;
        panel.updateText = update;

        // Has the same anchor and offset as the status text above, so the two overlap if both are
        // shown.
        var reward = UiKit.Rect(dialog.Content, "Reward", new Vector2(0.5f, 0f), new Vector2(300, 64), new Vector2(0, rowsBottom + 18));
        UiKit.Panel(reward, PanelStyle.Pill with { Top = Palette.Night, Bottom = Palette.NightLight }).RaycastTarget = false;
        UiKit.Icon(reward, "Icon", IconKind.Coin, 56, new Vector2(0f, 0.5f), new Vector2(38, 0));
        panel.rewardText = UiKit.Text(reward, "rewardText", "", new TextStyle(34f, true, Palette.Gold, Color.FromHex("#00000060")));
        panel.rewardText.Node.GetComponent<RectLayout>()!.Stretch(70, 0, 10, 0);
        // Adds the whole pill, so its background and coin are switched along with the amount.
        panel.settlementObjs.Add(reward);

        // Hangs from the dialog panel and is measured up from its bottom edge, so its place does
        // not depend on the number of rows.
        var tip = UiKit.Text(dialog.Panel, "againTipText", "", new TextStyle(28f, true, Palette.OrangeDeep));
        tip.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(560, 40), new Vector2(0, -196));
        panel.againTipText = tip;

        var again = UiKit.Button(dialog.Buttons, "againBtn", AgainLabel, ButtonStyle.Primary with { FontSize = 36f }, new Vector2(260, 110), new Vector2(0f, 0.5f), new Vector2(0, 0), IconKind.Play);
        again.OnClick.AddListener(panel.AgainClick);
        panel.againBtn = again;
        var match = UiKit.Button(dialog.Buttons, "matchBtn", MatchLabel, ButtonStyle.Secondary with { FontSize = 34f }, new Vector2(260, 110), new Vector2(1f, 0.5f), new Vector2(0, 0));
        match.OnClick.AddListener(panel.MatchClick);
        return root;
    }

    /// <summary>
    /// Builds row index with its top at 96 + index * 128, for example 352 for index 2. The texts
    /// are placeholders, and the flag and both marks start hidden.
    /// </summary>
    private static BattleEndPerson BuildPerson(Node parent, int index, float width)
    {
        var row = UiKit.Rect(parent, "person" + index, new Vector2(0.5f, 0f), new Vector2(width, RowHeight), new Vector2(0, RowsTop + index * (RowHeight + 12)));
        var person = new BattleEndPerson { root = row };
        person.face = UiKit.Panel(row, PanelStyle.Card);
        person.face.RaycastTarget = false;

        var badge = UiKit.Rect(row, "place", new Vector2(0f, 0.5f), new Vector2(56), new Vector2(22, 0));
        // A radius of 28 is half the badge's size, which makes it round.
        person.placeBadge = UiKit.Panel(badge, new PanelStyle(Palette.Well, Palette.Well, 28f, Color.FromHex("#0A0C2430"), 6f, 3f));
        person.placeBadge.RaycastTarget = false;
        person.place = UiKit.Text(badge, "Text", "1", new TextStyle(30f, true, Palette.Ink));

        // The mask is not kept, since only the picture and the flag change; BattleCardArt.ShowFlag
        // can show the flag.
        var (_, avatar, flag) = BattleCardArt.Avatar(row, 88, new Vector2(0f, 0.5f), new Vector2(94, 0));
        person.avatar = avatar;
        person.flag = flag;

        var name = UiKit.Text(row, "Text_name", "", new TextStyle(30f, true, Palette.Ink), TextAnchor.MiddleLeft);
        // Left 200 clears the avatar, which ends at 94 + 88 = 182. The name takes the upper half
        // of the row and the score the lower.
        name.Node.GetComponent<RectLayout>()!.Stretch(200, 16, 150, RowHeight / 2);
        person.name = name;
        var score = UiKit.Text(row, "Text_score", "0", new TextStyle(34f, true, BattleCardArt.OpponentScore), TextAnchor.MiddleLeft);
        score.Node.GetComponent<RectLayout>()!.Stretch(200, RowHeight / 2 - 4, 150, 12);
        person.score = score;

        // Spans 6 to 46 below the row's middle, while the rematch bubble ends 1 below it, so both
        // can show at once. The underscore is there because out is a C# keyword.
        var out_ = UiKit.Rect(row, "out", new Vector2(1f, 0.5f), new Vector2(90, 40), new Vector2(-70, 26));
        UiKit.Panel(out_, new PanelStyle(Palette.Red, Palette.RedDeep, 12f, Color.Clear, 0, 0)).RaycastTarget = false;
        UiKit.Text(out_, "Text", "OUT", new TextStyle(24f, true, Color.White));
        out_.SetActive(false);
        person.outMark = out_;

        // A speech bubble: the player wants a rematch.
        var bubble = UiKit.Rect(row, "Image_again", new Vector2(1f, 0.5f), new Vector2(110, 50), new Vector2(-70, -24));
        UiKit.Panel(bubble, new PanelStyle(Palette.Green, Palette.GreenDeep, 25f, Color.FromHex("#0A0C2440"), 8f, 3f)).RaycastTarget = false;
        UiKit.Text(bubble, "Text", "Again!", new TextStyle(24f, true, Color.White, Palette.GreenLip.WithAlpha(0.7f)));
        bubble.SetActive(false);
        person.again = bubble;
        return person;
    }
}
