/*
 * Builds the matching screen's node tree in code and hands each part that changes later to the
 * MatchPanel component on the root. Build creates the root and panel first, then the heading, the
 * cards, the radar, the song draw, the versus sign and the song name. The helpers attach their
 * nodes to the same root and store what they make in the panel's fields, so the component must
 * exist before they run. Parts of later stages start inactive, and the panel's other methods
 * switch them on as the sequence advances.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class MatchPanel
{
    public const string Title = "Battle";
    public const string Searching = "Finding players...";
    public const float CardWidth = 156f;
    public const float CardHeight = 236f;
    /// <summary>
    /// The Y offsets count down from the top edge. The cards span 330 to 566, the versus sign 610
    /// to 760, and the draw box starts at 800. The radar, from 700 to 1000, overlaps both of the
    /// latter, which works because SelectSong hides it before either one shows.
    /// </summary>
    public const float CardsY = 330f;
    public const float CentreY = 700f;
    public const float VsY = 610f;
    public const float DrawY = 800f;
    public const string FoundText = "Players found!";

    /// <summary>The "UIPanel/MatchPanel" template: a night backdrop, the four cards, the search radar, the song draw and the versus sign.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.MATCH], parent);
        root.AddComponent<RectLayout>().Stretch();
        var bg = root.AddComponent<Image>();
        bg.Color = Palette.VioletDeep;
        bg.GradientBottom = Palette.Night;
        // Added before the cards, radar and draw are built, since its persons array and fields
        // receive them.
        var panel = root.AddComponent<MatchPanel>();
        panel.canvasGroup = root.AddComponent<AlphaGroup>();

        var title = UiKit.Text(root, "Title", Title, TextStyle.Title with { FontSize = 64f });
        title.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(600, 80), new Vector2(0, 120));
        var sub = UiKit.Text(root, "Subtitle", Searching, new TextStyle(30f, true, Color.FromHex("#C8CCF2")));
        sub.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(600, 44), new Vector2(0, 180));
        panel.subText = sub;

        // The array starts with empty slots; RefreshUI and MatchAction call into the entries
        // without a null check, so each slot must be filled here.
        for (var i = 0; i < panel.persons.Length; i++)
            panel.persons[i] = BuildPerson(root, i);

        BuildRadar(root, panel);
        BuildSongDraw(root, panel);

        var vs = UiKit.Rect(root, "vsSkeleton", new Vector2(0.5f, 0f), new Vector2(150, 150), new Vector2(0, VsY));
        var vsDisc = vs.AddComponent<Image>();
        vsDisc.Color = Palette.Orange;
        vsDisc.GradientBottom = Palette.RedDeep;
        // Half of the 150 side, which turns the square into a disc; resize the two together.
        vsDisc.CornerRadius = 75f;
        vsDisc.OutlineColor = Color.White;
        vsDisc.OutlineWidth = 6f;
        vsDisc.ShadowColor = Palette.Shadow.WithAlpha(0.6f);
        vsDisc.ShadowBlur = 24f;
        vsDisc.RaycastTarget = false;
        UiKit.Text(vs, "Text", "VS", new TextStyle(68f, true, Color.White, Palette.RedDeep));
        panel.vsSkeleton = vs;
        // Stays hidden until PlayVsAnim, which SelectSong books one second into the song draw.
        vs.SetActive(false);

        var song = UiKit.Text(root, "songText", "", new TextStyle(52f, true, Palette.Gold, Color.FromHex("#00000080")));
        // Placed relative to DrawY (800 + 80 = 880), so it follows the draw box whose spot it
        // takes once the draw ends.
        song.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(660, 80), new Vector2(0, DrawY + 80));
        panel.songText = song;
        // SelectSong fills the text while the node is hidden; ShowSongName reveals it after the
        // last loop, so the result is not given away early.
        song.Node.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes one card with two faces, "searching" and "found", and returns the person holding the
    /// parts to fill. The index is also the slot in the user list, since the panel pairs persons[i]
    /// with userList[i].
    /// </summary>
    private static MatchPerson BuildPerson(Node parent, int index)
    {
        // 1.5 is the middle of indices 0 to 3, so the row is centred: with a step of 156 + 16 =
        // 172 the cards sit at -258, -86, 86 and 258. Another number of cards needs another
        // middle.
        var x = (index - 1.5f) * (CardWidth + 16);
        var card = UiKit.Rect(parent, "person" + index, new Vector2(0.5f, 0f), new Vector2(CardWidth, CardHeight), new Vector2(x, CardsY));
        var person = new MatchPerson { root = card };
        var frame = UiKit.Panel(card, new PanelStyle(Color.FromHex("#2B2F6E"), Color.FromHex("#1A1C48"), 26f, Color.FromHex("#00000060"), 18f, 6f, Color.FromHex("#FFFFFF30"), 2f));
        frame.RaycastTarget = false;

        var searching = UiKit.Fill(card, "searching");
        var dots = UiKit.Rect(searching, "Ring", new Vector2(0.5f, 0f), new Vector2(96), new Vector2(0, 44));
        var ring = dots.AddComponent<Image>();
        ring.Color = Color.Clear;
        ring.CornerRadius = 48f;
        ring.OutlineColor = Color.FromHex("#8F95E8");
        ring.OutlineWidth = 6f;
        ring.RaycastTarget = false;
        UiKit.Text(dots, "Text", "?", new TextStyle(52f, true, Color.FromHex("#8F95E8")));
        var wait = UiKit.Text(searching, "Text", "Searching", new TextStyle(22f, true, Color.FromHex("#8F95E8")));
        wait.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(CardWidth, 30), new Vector2(0, 156));
        person.searching = searching;

        // The second face covers the same area as the first and starts inactive, so the card opens
        // on its searching side.
        var found = UiKit.Rect(card, "found", new Vector2(0.5f), new Vector2(CardWidth, CardHeight));
        var (_, avatar, flag) = BattleCardArt.Avatar(found, 104, new Vector2(0.5f, 0f), new Vector2(0, 20));
        person.avatar = avatar;
        person.flag = flag;
        var name = UiKit.Text(found, "Text_name", "", new TextStyle(24f, true, Color.White));
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(CardWidth - 10, 32), new Vector2(0, 134));
        person.name = name;
        var pill = UiKit.Rect(found, "bg", new Vector2(0.5f, 0f), new Vector2(CardWidth - 28, 36), new Vector2(0, 180));
        // Slot 0 is the local player and gets the orange pill; the opponents get blue.
        UiKit.Panel(pill, new PanelStyle(index == 0 ? Palette.Orange : Palette.Blue, index == 0 ? Palette.OrangeDeep : Palette.BlueDeep, 18f, Color.Clear, 0, 0)).RaycastTarget = false;
        person.winText = UiKit.Text(pill, "Text", "Win: 0", new TextStyle(22f, true, Color.White));
        person.found = found;
        found.SetActive(false);
        return person;
    }

    // The search: a pulsing ring around the seconds counted so far.
    private static void BuildRadar(Node parent, MatchPanel panel)
    {
        var radar = UiKit.Rect(parent, "matchSkeleton", new Vector2(0.5f, 0f), new Vector2(300), new Vector2(0, CentreY));
        for (var i = 0; i < 2; i++)
        {
            // Declared inside the loop, so each tween's lambdas keep hold of their own ring.
            var wave = UiKit.Fill(radar, "Wave" + i).AddComponent<Image>();
            wave.Color = Color.Clear;
            // Half of the radar's 300 side, so the filled square draws as a circle.
            wave.CornerRadius = 150f;
            wave.OutlineColor = Color.FromHex("#7C83F0");
            wave.OutlineWidth = 5f;
            wave.RaycastTarget = false;
            // The start size is 300 × 0.55 = 165, just inside the 170 core, so a ring seems to
            // grow out from behind the disc, up to 330 at scale 1.1.
            wave.Node.LocalScale = new Vector3(0.55f);
            // The second ring starts 0.8 s later, half of the 1.6 s run, so the two pulses
            // alternate evenly. Change the delay together with the duration.
            wave.Node.ScaleTo(1.1f, 1.6f).SetDelay(i * 0.8f).SetLoops(-1).SetTarget(wave.Node);
            // Fades the outline over the same 1.6 s and with the same delay as the scaling, so a
            // ring vanishes just as it reaches full size. Only the alpha is replaced; the colour
            // stays.
            Tween.To(() => wave.OutlineColor.A, a => wave.OutlineColor = wave.OutlineColor with { A = a }, 0f, 1.6f).SetDelay(i * 0.8f).SetLoops(-1).SetTarget(wave);
        }
        var core = UiKit.Rect(radar, "Core", new Vector2(0.5f), new Vector2(170)).AddComponent<Image>();
        core.Color = Palette.Violet;
        core.GradientBottom = Palette.VioletDeep;
        core.CornerRadius = 85f;
        core.OutlineColor = Color.White.WithAlpha(0.8f);
        core.OutlineWidth = 5f;
        core.ShadowColor = Palette.Shadow.WithAlpha(0.5f);
        core.ShadowBlur = 20f;
        core.RaycastTarget = false;
        // A child of the radar's core, so it shows only while both matchSkeleton and its own node
        // are active; RefreshUI switches both on and SelectSong both off.
        var time = UiKit.Text(core.Node, "timeText", "0", new TextStyle(80f, true, Color.White, Palette.VioletDeep));
        panel.timeText = time;
        panel.matchSkeleton = radar;
    }

    // The song draw: a record whose label flicks through the songs until the third loop ends.
    private static void BuildSongDraw(Node parent, MatchPanel panel)
    {
        var draw = UiKit.Rect(parent, "songSkeleton", new Vector2(0.5f, 0f), new Vector2(560, 240), new Vector2(0, DrawY));
        var face = UiKit.Panel(draw, new PanelStyle(Palette.Paper, Palette.PaperShade, 40f, Color.FromHex("#00000070"), 30f, 10f, Palette.Gold, 6f));
        face.RaycastTarget = false;
        var label = UiKit.Text(draw, "Text", "Drawing a song", new TextStyle(26f, true, Palette.InkMuted));
        label.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(500, 40), new Vector2(0, 50));
        // Left empty here; StepDraw writes a passing song name into it about ten times a second
        // while the draw runs.
        var name = UiKit.Text(draw, "drawText", "", new TextStyle(46f, true, Palette.Ink));
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(520, 70), new Vector2(0, 130));
        panel.drawText = name;
        panel.songSkeleton = draw;
        // Shown by SelectSong when the search is over, and hidden again by StepDraw after the
        // third loop.
        draw.SetActive(false);
    }
}
