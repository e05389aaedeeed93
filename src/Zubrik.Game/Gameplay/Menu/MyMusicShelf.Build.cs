/*
 * Builds the node tree of the player's own music shelf in code and wires it to the shelf
 * component. Build creates the shelf first, hangs the add bar, the progress display and the
 * empty-tab hint under its node, and stores the ones that change later in the shelf's fields. The
 * bar, progress and hint all start hidden; ShowFor, ShowStatus and RefreshEmpty in the other half
 * of the class switch them on. The import service and the showMine callback are not set here, so
 * the caller has to supply them.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

public sealed partial class MyMusicShelf
{
    /// <summary>The bar above the mine tab's list: add button with the drop hint or the progress.</summary>
    public const float BarHeight = 112f;

    /// <summary>
    /// The shelf over the main view's list area (<paramref name="listTop"/> down to <paramref name="listBottom"/>
    /// from the bottom), with its chooser and questions shown over <paramref name="root"/>.
    /// </summary>
    public static MyMusicShelf Build(Node root, float listTop, float listBottom)
    {
        var node = new Node("MyMusic", root);
        node.AddComponent<RectLayout>().Stretch(0, listTop, 0, listBottom);
        var shelf = node.AddComponent<MyMusicShelf>();
        // Questions open over the root and not over the shelf's own node, so the list area does
        // not bound them.
        shelf.dialogParent = root;

        // Offsets count down from the top: the bar is 96 high and starts at 4, which leaves 12 of
        // BarHeight free below it.
        var bar = UiKit.Rect(node, "AddBar", new Vector2(0.5f, 0f), new Vector2(672, BarHeight - 16), new Vector2(0, 4));
        var glass = bar.AddComponent<Image>();
        glass.Color = Color.FromHex("#FFFFFF1C");
        glass.GradientBottom = Color.FromHex("#FFFFFF0A");
        glass.CornerRadius = 30f;
        glass.OutlineColor = Color.FromHex("#FFFFFF28");
        glass.OutlineWidth = 2f;
        FitNarrow(bar);
        shelf.bar = bar;

        // The button spans 12 to 262, so the text and progress that start at 284 clear it by 22.
        // The click reads the chooser field only when it happens, so wiring it before the chooser
        // exists is fine.
        var add = UiKit.Button(bar, "AddMusicBtn", "Add music", ButtonStyle.Primary with { FontSize = 30f, CornerRadius = 30f, LipDepth = 6f }, new Vector2(250, 74), new Vector2(0f, 0.5f), new Vector2(12, -2), IconKind.Plus);
        add.OnClick.AddListener(shelf.AddMusicClick);

        var idle = UiKit.Text(bar, "IdleText", IdleHint, new TextStyle(24f, true, Color.White.WithAlpha(0.75f)), TextAnchor.MiddleLeft);
        idle.Node.GetComponent<RectLayout>()!.Stretch(284, 0, 20, 0);
        shelf.idleText = idle;

        // Takes the same place as the idle text; ShowStatus shows one and hides the other, so they
        // never overlap.
        var progress = UiKit.Rect(bar, "Progress", new Vector2(0f, 0.5f), new Vector2(370, 70), new Vector2(284, 0));
        var text = UiKit.Text(progress, "Text", "", new TextStyle(22f, true, Color.White), TextAnchor.MiddleLeft);
        text.Node.GetComponent<RectLayout>()!.Stretch(0, 0, 0, 30);
        shelf.progressText = text;
        var track = UiKit.Rect(progress, "Track", new Vector2(0f, 1f), new Vector2(360, 22), new Vector2(0, -4));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = Color.FromHex("#0F1230C0");
        trackImage.CornerRadius = 11f;
        trackImage.OutlineColor = Color.FromHex("#FFFFFF30");
        trackImage.OutlineWidth = 2f;
        // The fill has no size of its own: its width comes from the right anchor alone, which
        // ShowStatus sets to the progress. At 0.25 it covers 90 of the track's 360.
        var fill = new Node("Fill", track);
        var fillLayout = fill.AddComponent<RectLayout>();
        fillLayout.AnchorMin = Vector2.Zero;
        fillLayout.AnchorMax = new Vector2(0, 1);
        fillLayout.SizeDelta = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Palette.Energy;
        fillImage.GradientBottom = Palette.EnergyDeep;
        fillImage.CornerRadius = 11f;
        fillImage.RaycastTarget = false;
        shelf.progressFill = fillLayout;
        shelf.progress = progress;
        progress.SetActive(false);

        // Stacked by hand in 200 units: disc 0 to 76, hint 86 to 158, formats 164 to 194. A taller
        // part means moving those below it.
        var empty = UiKit.Rect(node, "EmptyHint", new Vector2(0.5f, 0f), new Vector2(600, 200), new Vector2(0, BarHeight + 8));
        FitNarrow(empty);
        var disc = UiKit.Rect(empty, "Disc", new Vector2(0.5f, 0f), new Vector2(76), new Vector2(0, 0)).AddComponent<Image>();
        disc.Color = Palette.Violet;
        disc.GradientBottom = Palette.VioletDeep;
        disc.CornerRadius = 38f;
        disc.OutlineColor = Color.White.WithAlpha(0.5f);
        disc.OutlineWidth = 3f;
        disc.RaycastTarget = false;
        UiKit.Icon(disc.Node, "Icon", IconKind.Plus, 40, new Vector2(0.5f, 0.5f)).RaycastTarget = false;
        // Broken after the comma so each half reads as one instruction.
        var hint = UiKit.Text(empty, "Text", EmptyHint.Replace(", or ", ",\nor ", StringComparison.Ordinal), TextStyle.Hud with { FontSize = 27f });
        hint.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(580, 72), new Vector2(0, 86));
        hint.RaycastTarget = false;
        var formats = UiKit.Text(empty, "Formats", FormatsHint, new TextStyle(21f, false, Color.White.WithAlpha(0.6f)));
        formats.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(580, 30), new Vector2(0, 164));
        formats.RaycastTarget = false;
        empty.SetActive(false);
        shelf.emptyHint = empty;

        shelf.chooser = MusicChooser.Build(root);
        // StartImport tells the player itself when it cannot start, so its result is dropped here.
        shelf.chooser.chosen = path => shelf.StartImport(path);
        bar.SetActive(false);
        return shelf;
    }

    // Built for the full width; a canvas narrowed by the interface scale draws them smaller to fit.
    private static void FitNarrow(Node node)
    {
        // The node must already have a RectLayout; without one the next line throws.
        var layout = node.GetComponent<RectLayout>()!;
        (layout.ShrinkToFit, layout.ShrinkMargin) = (true, 24f);
    }
}
