using System.Globalization;
using System.Numerics;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

public sealed partial class SongItem
{
    /// <summary>The card shows one of the player's own songs (set by the list before it binds the card).</summary>
    public bool imported;

    /// <summary>The small button that asks to remove an imported song.</summary>
    public Button? deleteBtn;

    /// <summary>Asked with the card's song when its delete button is pressed; the list's host confirms and removes.</summary>
    public Action<SongData>? removeAsked;

    private Texture? importedCover;
    private string? importedCoverName;

    public void BtnDeleteClick()
    {
        Tap();
        if (imported && curSong is { isAd: false } song) removeAsked?.Invoke(song);
    }

    private static string ImportedSubtitle(SongData song)
    {
        var bpm = float.IsFinite(song.SongBPM) && song.SongBPM > 0 ? MathF.Round(song.SongBPM).ToString(CultureInfo.InvariantCulture) + " BPM" : "";
        if (string.IsNullOrWhiteSpace(song.Artist)) return bpm;
        return bpm.Length == 0 ? song.Artist : song.Artist + "  ·  " + bpm;
    }

    private void ShowImportedCover(SongData song)
    {
        cover?.Cancel();
        cover?.Release();
        // A card rebound to the same song keeps the cover it drew.
        if (importedCover is null || importedCover.IsReleased || importedCoverName != song.SongName)
        {
            ReleaseImportedCover();
            importedCover = ImportedCover.Create(song);
            importedCoverName = song.SongName;
        }
        ShowCover(importedCover, song);
    }

    private void ReleaseImportedCover()
    {
        if (importedCover is null) return;
        if (songPic is not null && ReferenceEquals(songPic.Sprite, importedCover)) songPic.Sprite = null;
        if (!importedCover.IsReleased) importedCover.Release();
        importedCover = null;
        importedCoverName = null;
    }

    private static void BuildDelete(SongItem item, Node card)
    {
        // Where the favourite heart sits on catalogue cards: the player's own songs have no favourite.
        var delete = UiKit.IconButton(card, "deleteBtn", IconKind.Close, ButtonStyle.Danger with { LipDepth = 4f }, 46, new Vector2(1f, 1f), new Vector2(-190, -22));
        delete.OnClick.AddListener(item.BtnDeleteClick);
        delete.Node.SetActive(false);
        item.deleteBtn = delete;
    }
}
