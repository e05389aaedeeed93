/*
 * Builds the daily challenge's dialog as a node tree and hands the panel the nodes it changes
 * later. Build makes the dialog and panel, fills the sprite and style arrays, then adds the
 * record, song texts, grade, achievement and buttons. Each helper stores its widgets in the
 * panel's fields and wires clicks to the panel's methods. No song data is read here: RefreshUI
 * fills the texts, cover, grade and claim state, so the tree starts with empty or provisional
 * content. Several child names are lookup paths for the panel's other methods and must stay in
 * step with them.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class ChanllengePanel
{
    /// <summary>
    /// The record's diameter, and also the base of the vertical offsets in Build: the name starts
    /// at 300 + 14 = 314, the grade at 422 and the achievement at 574, so a new size moves the rows
    /// below along with it.
    /// </summary>
    public const float RecordSize = 300f;
    private static readonly Vector2 DialogSize = new(660, 1060);
    private static readonly Color Vinyl = Color.FromHex("#15172E");
    private static readonly ButtonStyle EndlessStyle = new(Palette.Violet, Palette.VioletDeep, Color.FromHex("#3A2596"), Color.White, 30f, 40f);

    /// <summary>The "UIPanel/ChanllengePanel" template.</summary>
    public static Node Build(Node? parent)
    {
        // The close handler is passed as a selector because the panel instance does not exist
        // until this call has made it.
        var (root, dialog, panel) = PanelDialog.Build<ChanllengePanel>(parent, UIType.CHALLENGE, "Daily Challenge", DialogSize, p => p.CloseClick);
        panel.audioSoure = root.AddComponent<AudioPlayer>();
        panel.listenBtnSp = [Icons.Get(IconKind.Play), Icons.Get(IconKind.Pause)];
        // Both grade arrays use the same index, 0 for stars and 1 for crowns; ItemRefresh picks
        // lit or grey with one shared kind, so their order must match.
        panel.gradeSp = [Icons.Get(IconKind.Star), CrownPictures.Full];
        panel.gradeSpGray = [Icons.Get(IconKind.StarEmpty), CrownPictures.Empty];
        // The style arrays must be set before the helpers run, since BuildButtons and
        // BuildAchievement read them. Restyle later swaps only colours, so a button keeps the font
        // size and corner radius of the style it was created with.
        panel.btnTypeSp = [ButtonStyle.Primary with { FontSize = 40f }, EndlessStyle];
        panel.getAchiBtnSp = [ButtonStyle.Accent with { FontSize = 34f, CornerRadius = 26f }, ButtonStyle.Quiet with { FontSize = 34f, CornerRadius = 26f }];
        // Side insets of 36 leave 660 − 72 = 588, the width used by the rows below.
        dialog.Content.GetComponent<RectLayout>()!.Stretch(36, 92, 36, 176);

        BuildRecord(dialog.Content, panel);
        var name = UiKit.Text(dialog.Content, "curSongNameText", "", TextStyle.Heading with { FontSize = 42f });
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(588, 54), new Vector2(0, RecordSize + 14));
        panel.curSongNameText = name;
        var artist = UiKit.Text(dialog.Content, "curSongArtistText", "", TextStyle.Body with { FontSize = 28f });
        artist.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(588, 36), new Vector2(0, RecordSize + 68));
        panel.curSongArtistText = artist;
        BuildGrade(dialog.Content, panel, RecordSize + 122);
        BuildAchievement(dialog.Content, panel, RecordSize + 274);
        BuildButtons(dialog.Buttons, panel);
        return root;
    }

    // The song's picture as the label of a turning record, with the listen-in on its rim.
    private static void BuildRecord(Node parent, ChanllengePanel panel)
    {
        var record = UiKit.Rect(parent, "Record", new Vector2(0.5f, 0f), new Vector2(RecordSize), new Vector2(0, 4));
        var disc = record.AddComponent<Image>();
        disc.Color = Vinyl;
        disc.GradientBottom = Color.FromHex("#2A2C4A");
        disc.CornerRadius = RecordSize * 0.5f;
        disc.ShadowColor = Color.FromHex("#0A0C2480");
        disc.ShadowBlur = 26f;
        disc.ShadowOffset = new Vector2(0, 10);
        disc.RaycastTarget = false;
        // Rings of 270, 234 and 198 across: a clear fill with only an outline lets the disc show
        // through, and half the size as corner radius makes each a circle.
        foreach (var groove in new[] { 0.9f, 0.78f, 0.66f })
        {
            var g = UiKit.Rect(record, "Groove", new Vector2(0.5f, 0.5f), new Vector2(RecordSize * groove)).AddComponent<Image>();
            g.Color = Color.Clear;
            g.CornerRadius = RecordSize * groove * 0.5f;
            g.OutlineColor = Color.FromHex("#FFFFFF16");
            g.OutlineWidth = 2f;
            g.RaycastTarget = false;
        }
        // 300 × 0.54 = 162, which stays inside the innermost groove of 198.
        var labelSize = RecordSize * 0.54f;
        var pic = UiKit.Rect(record, "curSongPic", new Vector2(0.5f, 0.5f), new Vector2(labelSize)).AddComponent<Image>();
        pic.CornerRadius = labelSize * 0.5f;
        pic.RaycastTarget = false;
        // Update turns this node alone while a preview plays; the disc, grooves, hole and listen
        // button are its siblings or parent and stay still.
        panel.curSongPic = pic;
        var hole = UiKit.Rect(record, "Hole", new Vector2(0.5f, 0.5f), new Vector2(20)).AddComponent<Image>();
        hole.Color = Vinyl;
        hole.CornerRadius = 10f;
        hole.RaycastTarget = false;

        var listen = UiKit.IconButton(record, "btnListenPlay", IconKind.Play, ButtonStyle.Accent, 88, new Vector2(1f, 1f), new Vector2(6, 6));
        // SetListenIcon looks the picture up as "Face/Content/icon" and silently does nothing when
        // the path fails, so this name must match it.
        listen.Node.Find("Face/Content/Icon")!.Name = "icon";
        listen.OnClick.AddListener(panel.PlayListenMusic);
        panel.btnListenPlay = listen;
    }

    private static void BuildGrade(Node parent, ChanllengePanel panel, float top)
    {
        var card = UiKit.Rect(parent, "Grade", new Vector2(0.5f, 0f), new Vector2(588, 136), new Vector2(0, top));
        UiKit.Panel(card, PanelStyle.Well with { CornerRadius = 30f }).RaycastTarget = false;
        // Both badges take the same spot; ItemRefresh activates one and hides the other, and
        // Update pulses the active one.
        panel.normalSkeleton = Badge(card, "normalSkeleton", Icons.Get(IconKind.Star), Palette.Blue, Palette.BlueDeep);
        panel.endlessSkeleton = Badge(card, "endlessSkeleton", CrownPictures.Full, Palette.Violet, Palette.VioletDeep);
        var grade = UiKit.Text(card, "gradeText", "", new TextStyle(34f, true, NormalGrade), TextAnchor.MiddleLeft);
        grade.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(150, 60), new Vector2(138, 0));
        panel.gradeText = grade;
        var icons = new Image[3];
        for (var i = 0; i < icons.Length; i++)
        {
            // Slots are placed from the right edge at −194, −108 and −22, which puts index 0
            // leftmost with a gap of 10 between icons. ItemRefresh lights the indexes below the
            // star count, so the row fills from the left.
            var icon = UiKit.Rect(card, "gradeObj" + i, new Vector2(1f, 0.5f), new Vector2(76), new Vector2(-22 - (2 - i) * 86, 0)).AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icons[i] = icon;
        }
        panel.gradeObj = icons;
    }

    /// <summary>
    /// A round badge: the radius of 52 is half of its 104 size.
    /// </summary>
    private static Node Badge(Node parent, string name, Texture picture, Color top, Color bottom)
    {
        var badge = UiKit.Rect(parent, name, new Vector2(0f, 0.5f), new Vector2(104), new Vector2(18, 0));
        var disc = badge.AddComponent<Image>();
        disc.Color = top;
        disc.GradientBottom = bottom;
        disc.CornerRadius = 52f;
        disc.OutlineColor = Color.White;
        disc.OutlineWidth = 5f;
        disc.ShadowColor = Palette.Shadow;
        disc.ShadowBlur = 12f;
        disc.ShadowOffset = new Vector2(0, 4);
        disc.RaycastTarget = false;
        var icon = UiKit.Rect(badge, "Icon", new Vector2(0.5f, 0.5f), new Vector2(66)).AddComponent<Image>();
        icon.Sprite = picture;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return badge;
    }

    private static void BuildAchievement(Node parent, ChanllengePanel panel, float top)
    {
        var card = UiKit.Rect(parent, "Achievement", new Vector2(0.5f, 0f), new Vector2(588, 150), new Vector2(0, top));
        UiKit.Panel(card, PanelStyle.Card).RaycastTarget = false;
        var title = UiKit.Text(card, "achieveText", "", new TextStyle(32f, true, Palette.Ink), TextAnchor.MiddleLeft);
        title.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0f), new Vector2(360, 46), new Vector2(28, 26));
        panel.achieveText = title;
        var desc = UiKit.Text(card, "achieveDecText", "", TextStyle.Body with { FontSize = 28f }, TextAnchor.MiddleLeft);
        desc.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0f), new Vector2(360, 40), new Vector2(28, 78));
        panel.achieveDecText = desc;

        // The icon and label are grouped for the width of "00"; AchieveRefresh replaces the text
        // without regrouping them.
        var claim = UiKit.Button(card, "getAchiImage", "00", panel.getAchiBtnSp[1], new Vector2(176, 86), new Vector2(1f, 0.5f), new Vector2(-22, 0), IconKind.Coin);
        claim.OnClick.AddListener(panel.AchieveBtnClick);
        panel.getAchiImage = claim;
        panel.rewardIcon = claim.Node.Find("Face/Content/Icon");
        panel.getCoinText = claim.Node.Find("Face/Content/Label")!.GetComponent<Label>();

        // Has the claim button's size and position, because it takes its place once both
        // achievements are collected.
        var done = UiKit.Rect(card, "compeletIcon", new Vector2(1f, 0.5f), new Vector2(176, 86), new Vector2(-22, 0));
        UiKit.Panel(done, PanelStyle.Well with { CornerRadius = 26f });
        UiKit.Icon(done, "Check", IconKind.Check, 44, new Vector2(0f, 0.5f), new Vector2(18, 0)).Color = Palette.GreenDeep;
        UiKit.Text(done, "Text", "Done", new TextStyle(32f, true, Palette.GreenDeep)).Node.GetComponent<RectLayout>()!.Stretch(58, 0, 10, 0);
        panel.compeletIcon = done;
        // AchieveRefresh only ever shows this node; hiding it is left to this line and to
        // RefreshUI, which does so before each refresh.
        done.SetActive(false);
    }

    private static void BuildButtons(Node row, ChanllengePanel panel)
    {
        var rank = UiKit.Button(row, "btnRank", "Top", ButtonStyle.Secondary with { FontSize = 36f }, new Vector2(200, 112), new Vector2(0f, 0.5f), new Vector2(0, 0), IconKind.Star);
        rank.OnClick.AddListener(panel.BtnRankClick);
        panel.btnRank = rank;
        // Starts with the longer of its two texts and the normal style; ItemRefresh sets the text
        // and colours for the current grade and centres icon and label again.
        var play = UiKit.Button(row, "btnPlay", "Play Endless", panel.btnTypeSp[0], new Vector2(340, 112), new Vector2(1f, 0.5f), new Vector2(0, 0), IconKind.Play);
        play.OnClick.AddListener(panel.PlayBtnClick);
        panel.btnPlay = play;
        panel.playText = play.Node.Find("Face/Content/Label")!.GetComponent<Label>();
    }
}
