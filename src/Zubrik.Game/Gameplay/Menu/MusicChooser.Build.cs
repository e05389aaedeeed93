/*
 * Builds the node tree of the music chooser and hands its changing parts to the MusicChooser
 * fields. Top to bottom it stacks the places row, the folder path, a scrolling well of rows and a
 * note line. No folder is read for listing here: the rows, texts and Up button's visibility are
 * filled in by ShowFolder, which Open calls after activating the node.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

public sealed partial class MusicChooser
{
    /// <summary>The chooser as a closed modal over <paramref name="parent"/>: places, the folder's path, its rows, a close button.</summary>
    public static MusicChooser Build(Node parent)
    {
        var dialog = UiKit.Dialog(parent, Title, new Vector2(660, 1040));
        dialog.Root.Name = "MusicChooser";
        // Added before the controls, because their click handlers call methods on this instance.
        var chooser = dialog.Root.AddComponent<MusicChooser>();
        dialog.Close.OnClick.AddListener(chooser.Close);
        dialog.Buttons.SetActive(false);
        dialog.Content.GetComponent<RectLayout>()!.Stretch(28, 96, 28, 40);

        var places = UiKit.Rect(dialog.Content, "Places", new Vector2(0.5f, 0f), new Vector2(604, 64));
        chooser.placesRow = places;
        // Buttons are 150 wide and step by 162, leaving gaps of 12: they start at 0, 162, 324 and
        // so on.
        var x = 0f;
        foreach (var (label, path) in MusicFolder.Places())
        {
            var b = UiKit.Button(places, label + "Btn", label, ButtonStyle.Secondary with { FontSize = 26f, CornerRadius = 26f, LipDepth = 5f }, new Vector2(150, 58), new Vector2(0f, 0.5f), new Vector2(x, 0));
            b.OnClick.AddListener(() => chooser.ShowFolder(path));
            x += 162;
        }
        var up = UiKit.Button(places, "UpBtn", "Up", ButtonStyle.Quiet with { FontSize = 26f, CornerRadius = 26f, LipDepth = 5f }, new Vector2(130, 58), new Vector2(1f, 0.5f), Vector2.Zero, IconKind.Back);
        up.OnClick.AddListener(chooser.UpClick);
        chooser.upButton = up.Node;

        var folder = UiKit.Text(dialog.Content, "FolderText", "", new TextStyle(24f, true, Palette.InkMuted), TextAnchor.MiddleLeft);
        folder.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(600, 40), new Vector2(0, 76));
        chooser.folderText = folder;

        var well = UiKit.Rect(dialog.Content, "Well", new Vector2(0.5f, 0f), Vector2.Zero);
        // The top inset clears the path line, which ends at 76 + 40 = 116; the bottom inset of 44
        // leaves room for the note, 36 high.
        well.GetComponent<RectLayout>()!.Stretch(0, 124, 0, 44);
        var back = UiKit.Panel(well, PanelStyle.Well with { Top = Palette.NightLight, Bottom = Palette.Night });
        back.CornerRadius = 28f;
        var viewport = UiKit.Fill(well, "Viewport", 6);
        viewport.AddComponent<RectClip>();
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        var layout = content.AddComponent<RectLayout>();
        // Anchored across the viewport's top edge, so the width follows the viewport and the
        // height grows downwards. ShowFolder sets that height: 10 entries give 10 * 92 + 8 = 928.
        layout.AnchorMin = new Vector2(0, 0);
        layout.AnchorMax = new Vector2(1, 0);
        layout.Pivot = new Vector2(0.5f, 0);
        layout.SizeDelta = Vector2.Zero;
        scroll.Content = layout;
        chooser.scroll = scroll;
        chooser.content = layout;

        var empty = UiKit.Text(well, "EmptyText", EmptyText, TextStyle.Hud with { FontSize = 28f });
        // ShowFolder shows this when a listing has no entries, with the listing's problem as its
        // text if there is one.
        empty.Node.SetActive(false);
        chooser.emptyText = empty;

        var note = UiKit.Text(dialog.Content, "NoteText", "", new TextStyle(24f, false, Palette.InkMuted));
        note.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(600, 36), new Vector2(0, -2));
        chooser.noteText = note;

        // Hidden last, so the finished chooser stays closed until Open.
        dialog.Root.SetActive(false);
        return chooser;
    }
}
