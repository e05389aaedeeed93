using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The game's own file chooser for the player's music: folders to walk into and the audio files in
/// them, with shortcuts to the music and home folders. A chosen file's path is handed to
/// <see cref="chosen"/>; the chooser only ever lists names, and paths are shown as plain text.
/// </summary>
public sealed partial class MusicChooser : Behaviour
{
    public const string Title = "Add music";
    public const string EmptyText = "No folders or audio files here";
    public const float RowHeight = 92f;

    public Action<string>? chosen;
    public Label? folderText;
    public Label? emptyText;
    public Label? noteText;
    public RectLayout? content;
    public ScrollView? scroll;
    public Node? upButton;
    public Node? placesRow;

    private readonly OverlayBack back = new();

    /// <summary>The folder listed now.</summary>
    public MusicFolder.Listing? Shown { get; private set; }

    /// <summary>Opens on <paramref name="folder"/>, or the first of the player's places.</summary>
    public void Open(string? folder = null)
    {
        Node.SetActive(true);
        back.Take(Close);
        var start = folder ?? MusicFolder.Places().Select(p => p.Path).FirstOrDefault();
        ShowFolder(start ?? Path.GetPathRoot(Environment.CurrentDirectory) ?? "/");
    }

    public void Close()
    {
        back.Release();
        Node.SetActive(false);
    }

    public void ShowFolder(string folder)
    {
        var listing = MusicFolder.List(folder);
        Shown = listing;
        if (folderText is not null) folderText.Text = ShortPath(listing.Folder);
        upButton?.SetActive(MusicFolder.Parent(listing.Folder) is not null);
        if (emptyText is not null)
        {
            emptyText.Text = listing.Problem ?? EmptyText;
            emptyText.Node.SetActive(listing.Entries.Count == 0);
        }
        if (noteText is not null)
        {
            noteText.Text = listing.Truncated ? $"Showing the first {MusicFolder.MaxEntries}" : "Tap a song to add it";
        }
        if (content is null) return;
        content.Node.DestroyChildren();
        for (var i = 0; i < listing.Entries.Count; i++) BuildRow(content.Node, listing.Entries[i], i);
        content.SizeDelta = new Vector2(0, listing.Entries.Count * RowHeight + 8);
        if (scroll is not null)
        {
            scroll.ScrollOffset = 0;
            scroll.Velocity = 0;
        }
    }

    public void UpClick()
    {
        if (Shown is { } now && MusicFolder.Parent(now.Folder) is { } up) ShowFolder(up);
    }

    private void Pick(MusicFolder.Entry entry)
    {
        if (entry.IsFolder)
        {
            ShowFolder(entry.Path);
            return;
        }
        Close();
        chosen?.Invoke(entry.Path);
    }

    private void BuildRow(Node parent, MusicFolder.Entry entry, int index)
    {
        var row = UiKit.Rect(parent, entry.IsFolder ? "FolderRow" : "FileRow", new Vector2(0.5f, 0f), new Vector2(560, RowHeight - 10), new Vector2(0, 4 + index * RowHeight));
        var face = row.AddComponent<Image>();
        face.Color = entry.IsFolder ? Color.FromHex("#FFFFFF14") : Color.FromHex("#FFFFFF24");
        face.CornerRadius = 22f;
        var button = row.AddComponent<Button>();
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(() => Pick(entry));
        if (entry.IsFolder) FolderMark(row);
        else UiKit.Icon(row, "Icon", IconKind.Play, 44, new Vector2(0f, 0.5f), new Vector2(22, 0)).RaycastTarget = false;
        var name = UiKit.Text(row, "Text", entry.Name, TextStyle.Hud with { FontSize = 27f, Bold = !entry.IsFolder }, TextAnchor.MiddleLeft);
        name.Node.GetComponent<RectLayout>()!.Stretch(86, 0, 20, 0);
        name.RaycastTarget = false;
    }

    // A folder drawn in two rounded pieces: a tab over a body.
    private static void FolderMark(Node row)
    {
        var tab = UiKit.Rect(row, "FolderTab", new Vector2(0f, 0.5f), new Vector2(22, 12), new Vector2(26, -15)).AddComponent<Image>();
        tab.Color = Palette.OrangeDeep;
        tab.CornerRadius = 5f;
        tab.RaycastTarget = false;
        var body = UiKit.Rect(row, "Folder", new Vector2(0f, 0.5f), new Vector2(46, 34), new Vector2(22, 3)).AddComponent<Image>();
        body.Color = Palette.Orange;
        body.GradientBottom = Palette.OrangeDeep;
        body.CornerRadius = 8f;
        body.RaycastTarget = false;
    }

    // Long paths keep their end, which names the folder the player is in.
    private static string ShortPath(string path) => path.Length <= 44 ? path : "…" + path[^43..];

    protected override void OnDestroy() => back.Release();
}
