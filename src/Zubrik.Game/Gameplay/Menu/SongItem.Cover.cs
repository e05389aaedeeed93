using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class SongItem
{
    public const string PicturesFolder = SongCover.PicturesFolder;

    /// <summary>Below this many pixels on a side a picture is a broken download.</summary>
    public const int MinPictureSide = SongCover.MinPictureSide;

    private SongCover? cover;

    private SongCover Cover => cover ??= new SongCover(Host, () => songPic, ShowCover, packagedById: true);

    /// <summary>The last picture loaded from a file; released when the card shows another.</summary>
    public Texture? delectSp => cover?.Loaded;

    private bool CoverDownloading => cover?.Downloading == true;

    /// <summary>Where the downloaded cover of <paramref name="song"/> is kept.</summary>
    public static string CoverFile(SongData song) => SongCover.File(song);

    private void LoadCover(SongData song)
    {
        ReleaseImportedCover();
        Cover.Load(song);
    }

    /// <summary>The picture, or the song's drawn stand-in: its two colours under a note.</summary>
    private void ShowCover(Texture? texture, SongData song)
    {
        if (songPic is null) return;
        songPic.Sprite = texture;
        var (top, bottom) = DownLoadArt.CoverColours(song);
        songPic.Color = texture is null ? top : Color.White;
        songPic.GradientBottom = texture is null ? bottom : null;
        if (songPicNote is not null)
        {
            songPicNote.Sprite = DownLoadArt.Current.Note;
            songPicNote.Node.SetActive(texture is null);
        }
    }

    /// <summary>Gives back the texture of the last file picture, which only this card holds.</summary>
    private void ReleaseCover()
    {
        cover?.Release();
        ReleaseImportedCover();
    }

    private void CancelCoverDownload() => cover?.Cancel();

    protected override void OnDestroy()
    {
        CancelCoverDownload();
        ReleaseCover();
        ReleaseImportedCover();
    }
}
