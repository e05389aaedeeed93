/*
 * Builds the node tree of the loading screen in code and changes how it looks while it runs. Build
 * adds the panel component first, then its helpers create the ring, titles, buttons and tip,
 * storing in the panel's fields the nodes that change later. The small methods after it
 * (SetPercentVisible, SetTip, ShowRing, ShowLevel) only switch, colour or fill those nodes; the
 * panel's loading logic decides when to call them. AnimateLoading is driven from Update with the
 * frame's unscaled time. The vertical layout comes from shared constants, so title, loading label
 * and buttons move together.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class DownLoadPanel
{
    public const float RingSize = 460f;
    public const float RingWidth = 18f;
    /// <summary>
    /// The cover's diameter. It must stay below the hole's, RingSize - 2 * RingWidth = 424; at 380
    /// a gap of 22 shows all round.
    /// </summary>
    public const float CoverSize = 380f;
    public const string RetryLabel = "Retry";
    public const string BackLabel = "Back";
    public const string SlideTip = "Slide to steer the ball";

    /// <summary>Turns a second of the spinner arc while nothing is being downloaded.</summary>
    public const float SpinTurnsPerSecond = 0.8f;
    /// <summary>
    /// Share of the circle the spinning arc covers: 0.22 of a turn is about 79 degrees, and at 0.8
    /// turns a second it comes round every 1.25 seconds.
    /// </summary>
    public const float SpinnerArc = 0.22f;

    private static readonly Color BackTop = Color.FromHex("#1B1F48");
    private static readonly Color BackBottom = Color.FromHex("#3A2579");
    private static readonly Color FailColour = Color.FromHex("#FFB4B8");

    /// <summary>
    /// Offsets from the stage's top: the ring starts at 40 and is 460 high, so the title starts at
    /// 40 + 460 + 36 = 536. The 40 is repeated where BuildRing places the ring; change both
    /// together.
    /// </summary>
    private const float TitleTop = 40 + RingSize + 36;
    /// <summary>
    /// 742. The percentage pill ends 128 + 64 = 192 below TitleTop, which leaves 14 between it and
    /// the loading label.
    /// </summary>
    private const float LoadingTop = TitleTop + 206;
    /// <summary>
    /// 540: without a song the name, artist and percentage are not shown, so the label moves up to
    /// just under the ring.
    /// </summary>
    private const float LoadingTopWithoutSong = 40 + RingSize + 40;

    /// <summary>
    /// These references are null until Build's helpers assign them, so the methods that use them
    /// check for null first.
    /// </summary>
    private Node? ring;
    private Image? ringFill;
    private Node? spinner;
    private Image? cover;
    private Image? coverNote;
    private Node? coverHub;
    private Node? emblem;
    private Node? emblemBall;
    private Label? songName;
    private Label? artistName;
    private Node? percentPill;
    private Node? tipCard;
    /// <summary>
    /// Position of the spinner in turns, kept in 0..1 by AnimateLoading.
    /// </summary>
    private float spinTurns;
    /// <summary>
    /// Seconds into the ball's 1.2 second cycle of three hops.
    /// </summary>
    private float bounceTime;

    /// <summary>The "UIPanel/DownLoadPanel" template: a full screen with the ring, the cover and name, the percentage, the loading label, the tip and the retry and back buttons.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.DOWNLOAD], parent);
        root.AddComponent<RectLayout>().Stretch();
        var back = root.AddComponent<Image>();
        back.Color = BackTop;
        back.GradientBottom = BackBottom;
        // The component has to exist before the helpers run, because they store their nodes in its
        // fields and bind the buttons to its methods.
        var panel = root.AddComponent<DownLoadPanel>();
        panel.canvasGroup = root.AddComponent<AlphaGroup>();

        Glow(root, "GlowTop", new Vector2(0f, 0f), 620, new Vector2(-180, -160), Palette.Violet.WithAlpha(0.14f));
        Glow(root, "GlowBottom", new Vector2(1f, 1f), 700, new Vector2(220, 200), Palette.Energy.WithAlpha(0.07f));

        var stage = UiKit.Rect(root, "Stage", new Vector2(0.5f, 0.5f), new Vector2(720, 900), new Vector2(0, -60));
        panel.bgform = stage;
        BuildRing(stage, panel);
        BuildTitle(stage, panel);
        BuildButtons(stage, panel);
        BuildTip(root, panel);
        return root;
    }

    /// <summary>
    /// A soft round light: the corner radius of half the size turns the square into a circle, and
    /// the gradient fades the colour to nothing at the bottom. It takes no raycasts, so it cannot
    /// catch a press meant for a button.
    /// </summary>
    private static void Glow(Node parent, string name, Vector2 anchor, float size, Vector2 position, Color colour)
    {
        var glow = UiKit.Rect(parent, name, anchor, new Vector2(size), position).AddComponent<Image>();
        glow.Color = colour;
        glow.GradientBottom = colour.WithAlpha(0f);
        glow.CornerRadius = size * 0.5f;
        glow.RaycastTarget = false;
    }

    // The ring shows the download's share, or spins as a short arc; the cover sits in its middle.
    private static void BuildRing(Node stage, DownLoadPanel panel)
    {
        // The track, fill and spinner are full discs of this size; they look like a ring only
        // because the hole, added after them, covers their middle.
        var ring = panel.ring = UiKit.Rect(stage, "Ring", new Vector2(0.5f, 0f), new Vector2(RingSize), new Vector2(0, 40));
        var track = ring.AddComponent<Image>();
        track.Color = Color.White.WithAlpha(0.1f);
        track.CornerRadius = RingSize * 0.5f;
        track.RaycastTarget = false;

        var fill = UiKit.Fill(ring, "Fill").AddComponent<Image>();
        fill.Color = Palette.Energy;
        fill.GradientBottom = Palette.Violet;
        fill.CornerRadius = RingSize * 0.5f;
        fill.FillMethod = FillMethod.Radial360;
        // Empty at first; ShowRing sets the share later.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        panel.ringFill = fill;

        var spinner = panel.spinner = UiKit.Fill(ring, "Spinner");
        var arc = spinner.AddComponent<Image>();
        arc.Color = Palette.Orange;
        arc.GradientBottom = Palette.Heart;
        arc.CornerRadius = RingSize * 0.5f;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = SpinnerArc;
        arc.RaycastTarget = false;

        // 460 - 2 * 18 = 424, which leaves a band 18 wide visible around the hole.
        var holeSize = RingSize - 2 * RingWidth;
        var hole = UiKit.Rect(ring, "Hole", new Vector2(0.5f, 0.5f), new Vector2(holeSize)).AddComponent<Image>();
        hole.Color = Color.FromHex("#20245A");
        hole.GradientBottom = Color.FromHex("#2D2166");
        hole.CornerRadius = holeSize * 0.5f;
        hole.RaycastTarget = false;

        var cover = UiKit.Rect(ring, "Cover", new Vector2(0.5f, 0.5f), new Vector2(CoverSize)).AddComponent<Image>();
        cover.CornerRadius = CoverSize * 0.5f;
        cover.ShadowColor = Color.FromHex("#05061499");
        cover.ShadowBlur = 30f;
        cover.ShadowOffset = new Vector2(0, 12);
        cover.RaycastTarget = false;
        panel.cover = cover;
        // The note and the hub are both children of the cover, and ShowLevel shows one of them:
        // the note on a cover without a picture, the hub on a packaged picture.
        var note = UiKit.Rect(cover.Node, "Note", new Vector2(0.5f, 0.5f), new Vector2(CoverSize * 0.46f)).AddComponent<Image>();
        note.Sprite = DownLoadArt.Current.Note;
        note.PreserveAspect = true;
        note.RaycastTarget = false;
        panel.coverNote = note;
        // A small hub makes the round cover read as a spinning record.
        var hub = UiKit.Rect(cover.Node, "Hub", new Vector2(0.5f, 0.5f), new Vector2(46)).AddComponent<Image>();
        panel.coverHub = hub.Node;
        hub.Color = Color.FromHex("#20245A");
        hub.CornerRadius = 23f;
        hub.OutlineColor = Color.White.WithAlpha(0.5f);
        hub.OutlineWidth = 4f;
        hub.RaycastTarget = false;

        BuildEmblem(ring, panel);
    }

    // The loading screen without a song: a ball hopping on a row of tiles inside the ring.
    private static void BuildEmblem(Node ring, DownLoadPanel panel)
    {
        var emblem = panel.emblem = UiKit.Rect(ring, "Emblem", new Vector2(0.5f, 0.5f), new Vector2(300, 260));
        // The loop takes the first three colours, so the palette needs at least three tiles.
        var colours = Palette.Tiles;
        for (var i = 0; i < 3; i++)
        {
            // The tiles stand at x = -96, 0 and 96. AnimateLoading lands the ball on the same
            // three numbers, so a new spacing must be changed there too.
            var tile = UiKit.Rect(emblem, "Tile" + i, new Vector2(0.5f, 1f), new Vector2(78, 30), new Vector2((i - 1) * 96, -40)).AddComponent<Image>();
            tile.Color = colours[i];
            tile.GradientBottom = colours[i].WithAlpha(0.75f);
            tile.CornerRadius = 10f;
            tile.RaycastTarget = false;
        }
        var ball = UiKit.Rect(emblem, "Ball", new Vector2(0.5f, 1f), new Vector2(70), new Vector2(0, -80)).AddComponent<Image>();
        ball.Color = Color.FromHex("#FFE7A8");
        ball.GradientBottom = Palette.OrangeDeep;
        ball.CornerRadius = 35f;
        ball.ShadowColor = Palette.Shadow;
        ball.RaycastTarget = false;
        // Only the ball's node is kept: AnimateLoading overwrites its position while it hops, so
        // the -80 above is just its resting height.
        panel.emblemBall = ball.Node;
    }

    private static void BuildTitle(Node stage, DownLoadPanel panel)
    {
        // Rows down the stage: name 536 to 600, artist 602 to 642, percentage 664 to 728, then the
        // loading label at 742.
        const float top = TitleTop;
        var name = UiKit.Text(stage, "SongName", "", new TextStyle(50f, true, Color.White, Color.FromHex("#0A0C2480")));
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(640, 64), new Vector2(0, top));
        panel.songName = name;
        var artist = UiKit.Text(stage, "Artist", "", new TextStyle(30f, false, Color.White.WithAlpha(0.7f)));
        artist.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(640, 40), new Vector2(0, top + 66));
        panel.artistName = artist;

        var pill = panel.percentPill = UiKit.Rect(stage, "Percent", new Vector2(0.5f, 0f), new Vector2(220, 64), new Vector2(0, top + 128));
        UiKit.Panel(pill, PanelStyle.Pill).RaycastTarget = false;
        var percent = UiKit.Text(pill, "progressText", "0%", new TextStyle(36f, true, Palette.Energy));
        panel.progressText = percent;

        // Fixed width, left aligned: the dots grow without the word moving.
        var loading = UiKit.Text(stage, "loadingText", "Loading...", new TextStyle(34f, true, Color.White.WithAlpha(0.85f)), TextAnchor.MiddleLeft);
        // Measured while the text still has all three dots, the longest form Update writes;
        // measuring after the reset to "Loading" would give a box too narrow for the dots.
        var width = loading.PreferredWidth + 6;
        loading.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(width, 48), new Vector2(0, LoadingTop));
        loading.Text = "Loading";
        panel.loadingText = loading;
    }

    private static void BuildButtons(Node stage, DownLoadPanel panel)
    {
        // Where the loading label is: a failure hides it.
        const float y = LoadingTop + 4;
        var back = UiKit.Button(stage, "closeBtn", BackLabel, ButtonStyle.Quiet with { FontSize = 38f }, new Vector2(250, 104), new Vector2(0.5f, 0f), new Vector2(-150, y), IconKind.Back);
        // The back arrow is white; on the light button it needs the button's ink.
        if (back.Node.Find("Face/Content/Icon")?.GetComponent<Image>() is { } arrow) arrow.Color = Palette.Ink;
        back.OnClick.AddListener(panel.CloseClick);
        panel.closeBtn = back;
        var retry = UiKit.Button(stage, "btnDown", RetryLabel, ButtonStyle.Primary with { FontSize = 40f }, new Vector2(290, 104), new Vector2(0.5f, 0f), new Vector2(140, y), IconKind.Play);
        // Redownload ignores the press while a preparation is running or when no song is set.
        retry.OnClick.AddListener(panel.Redownload);
        panel.btnDown = retry;
    }

    private static void BuildTip(Node root, DownLoadPanel panel)
    {
        var card = panel.tipCard = UiKit.Rect(root, "Tip", new Vector2(0.5f, 1f), new Vector2(620, 150), new Vector2(0, -70));
        UiKit.Panel(card, PanelStyle.Pill with { CornerRadius = 36f }).RaycastTarget = false;

        // This node holds the picture alone; its words are the separate tipText, which also
        // carries the failure messages. ShowTipPicture therefore switches the two together, and a
        // failure has to bring this tip back for its message to be seen.
        var first = panel.tipImg1 = UiKit.Rect(card, "tipImg1", new Vector2(0f, 0.5f), new Vector2(110), new Vector2(26, 0));
        var headphones = first.AddComponent<Image>();
        headphones.Sprite = DownLoadArt.Current.Headphones;
        headphones.PreserveAspect = true;
        headphones.RaycastTarget = false;
        var tip = UiKit.Text(card, "tipText", HeadphonesTip, new TextStyle(32f, true, Color.White));
        // The picture ends at 26 + 110 = 136, so the text starts 20 after it.
        tip.Node.GetComponent<RectLayout>()!.Stretch(156, 10, 28, 10);
        tip.Wrap = true;
        panel.tipText = tip;

        // The second tip fills the card and carries its own caption, so switching this one node
        // shows or hides all of it.
        var second = panel.tipImg2 = UiKit.Fill(card, "tipImg2");
        var hint = UiKit.Rect(second, "Picture", new Vector2(0f, 0.5f), new Vector2(110), new Vector2(26, 0)).AddComponent<Image>();
        hint.Sprite = DownLoadArt.Current.SlideHint;
        hint.PreserveAspect = true;
        hint.RaycastTarget = false;
        var caption = UiKit.Text(second, "Caption", SlideTip, new TextStyle(32f, true, Color.White));
        caption.Node.GetComponent<RectLayout>()!.Stretch(156, 10, 28, 10);
        second.SetActive(false);
    }

    /// <summary>For a preview only: the screen as it looks with <paramref name="song"/>'s audio part way down, nothing fetched.</summary>
    internal void ShowDownloadForPreview(SongData song, float fraction)
    {
        // Sets the state directly instead of through InitData, which would start the downloads.
        // With a song set, ShowLoading and ShowOutsideDownload return at once, and isDownload
        // makes the retry button do nothing.
        curSong = song;
        isDownload = true;
        ShowLevel(song);
        ShowTipPicture(first: true);
        SetPercentVisible(true);
        // Assigned as given, not through RaiseProgress, so a preview may also show less than the
        // one before.
        progress = fraction;
        ShowProgress();
    }

    private void SetPercentVisible(bool shown)
    {
        // The share and the spinner exclude each other: the filled ring comes with the percentage,
        // the arc shows when there is no share to give. ShowLoading differs on purpose, lighting
        // the ring without the percentage.
        percentPill?.SetActive(shown);
        ringFill?.Node.SetActive(shown);
        spinner?.SetActive(!shown);
    }

    private void SetTip(string text, bool failed)
    {
        if (tipText is null) return;
        tipText.Text = text;
        tipText.Color = failed ? FailColour : Color.White;
        tipText.FontSize = failed ? 30f : 32f;
        // The retry and back buttons stand where this label is, so a failure must hide it. Callers
        // show the buttons themselves through SetFailButtons.
        loadingText?.Node.SetActive(!failed);
    }

    private void ShowRing(float fraction)
    {
        // Leaves the percentage text alone, which lets ShowLoading fill the ring without it.
        if (ringFill is not null) ringFill.FillAmount = fraction;
    }

    /// <summary>The cover, name and artist of <paramref name="song"/>; the hopping-ball emblem without one.</summary>
    private void ShowLevel(SongData? song)
    {
        emblem?.SetActive(song is null);
        cover?.Node.SetActive(song is not null);
        songName?.Node.SetActive(song is not null);
        artistName?.Node.SetActive(song is not null);
        if (loadingText?.Node.GetComponent<RectLayout>() is { } label)
            label.AnchoredPosition = new Vector2(0, song is null ? LoadingTopWithoutSong : LoadingTop);
        // Without a song the switching above is all there is to do.
        if (song is null || cover is null) return;
        if (songName is not null) songName.Text = song.SongName;
        if (artistName is not null) artistName.Text = song.Artist;
        if (DownLoadArt.PackagedCover(Host, song) is { } picture)
        {
            // The same image serves one song after another, so both branches set the sprite, both
            // colours, the note and the hub; leaving one out would let the previous song's look
            // show through. White keeps the picture untinted.
            cover.Sprite = picture;
            cover.Color = Color.White;
            cover.GradientBottom = null;
            coverNote?.Node.SetActive(false);
            coverHub?.SetActive(true);
        }
        else
        {
            var (top, bottom) = DownLoadArt.CoverColours(song);
            cover.Sprite = null;
            cover.Color = top;
            cover.GradientBottom = bottom;
            coverNote?.Node.SetActive(true);
            coverHub?.SetActive(false);
        }
    }

    private void AnimateLoading(float dt)
    {
        // The remainder keeps the value small however long the screen stays: 0.9 turns plus 0.25 s
        // * 0.8 gives 1.1, stored as 0.1.
        spinTurns = (spinTurns + dt * SpinTurnsPerSecond) % 1f;
        if (spinner is { ActiveSelf: true }) spinner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -spinTurns * MathF.Tau);
        bounceTime = (bounceTime + dt) % 1.2f;
        if (emblemBall is { ActiveSelf: true } && emblemBall.GetComponent<RectLayout>() is { } ball)
        {
            // Three hops across the tiles, left to right and back, each a parabola.
            var hop = (int)(bounceTime / 0.4f);
            // Progress within the hop, 0 to 1. At bounceTime 0.6, 0.6 / 0.4 = 1.5, so hop is 1 and
            // t is 0.5: the ball is at x = 48, halfway from the middle tile to the right one.
            var t = bounceTime / 0.4f - hop;
            var lane = hop == 1 ? 1 : hop == 0 ? 0 : 2;
            var from = lane switch { 0 => -96f, 1 => 0f, _ => 96f };
            // The third hop is twice as long, from 96 back to -96, so the cycle ends where it
            // began and repeats without a jump.
            var to = lane switch { 0 => 0f, 1 => 96f, _ => -96f };
            var x = from + (to - from) * t;
            // 4t(1 - t) is 0 at both ends and 1 at t = 0.5, so each hop peaks at 120. Subtracting
            // it moves the ball up, from -80 to -200 at the top.
            var height = 4f * t * (1f - t) * 120f;
            ball.AnchoredPosition = new Vector2(x, -80 - height);
        }
    }
}
