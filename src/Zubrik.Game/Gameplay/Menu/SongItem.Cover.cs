using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Gameplay;

public sealed partial class SongItem
{
    public const string PicturesFolder = "/pictures/";

    /// <summary>Below this many pixels on a side a picture is a broken download.</summary>
    public const int MinPictureSide = 8;

    /// <summary>The last picture loaded from a file; released when the card shows another.</summary>
    public Texture? delectSp;

    private DownloadUnit? coverDownload;

    /// <summary>Where the downloaded cover of <paramref name="song"/> is kept.</summary>
    public static string CoverFile(SongData song) =>
        GameConfig.persistentDataPath + PicturesFolder + song.SongID.ToString(CultureInfo.InvariantCulture) + ".png";

    private void LoadCover(SongData song)
    {
        CancelCoverDownload();
        var packaged = DownLoadArt.PackagedCover(Host, song) ?? PackagedById(song);
        if (packaged is not null)
        {
            ReleaseCover();
            ShowCover(packaged, song);
            return;
        }
        var path = CoverFile(song);
        if (File.Exists(path))
        {
            ShowFileCover(path, song, deleteBroken: true);
            return;
        }
        ReleaseCover();
        ShowCover(null, song);
        if (CoverUrl(song) is not { } url) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var unit = new DownloadUnit { name = song.SongID.ToString(CultureInfo.InvariantCulture), downUrl = url, savePath = path };
        unit.completeFun = u =>
        {
            if (!ReferenceEquals(u, coverDownload) || !ReferenceEquals(curSong, song)) return;
            coverDownload = null;
            ShowFileCover(path, song, deleteBroken: false);
        };
        unit.errorFun = (u, _) =>
        {
            if (ReferenceEquals(u, coverDownload)) coverDownload = null;
        };
        coverDownload = unit;
        DownloadMgr.Instance.DownloadAsync(unit);
    }

    private Texture? PackagedById(SongData song)
    {
        var path = DownLoadArt.CoverFolder + song.SongID.ToString(CultureInfo.InvariantCulture);
        return Host.Resources.Resolve<Texture>(path) is null ? null : Host.Resources.Load<Texture>(path);
    }

    private void ShowFileCover(string path, SongData song, bool deleteBroken)
    {
        var texture = FileTool.GetSprite2dFromFile(path);
        ReleaseCover();
        if (texture is null || texture.Width <= MinPictureSide || texture.Height <= MinPictureSide)
        {
            texture?.Release();
            if (texture is not null && deleteBroken) FileTool.DiscardDamagedDownload(path);
            ShowCover(null, song);
            return;
        }
        delectSp = texture;
        ShowCover(texture, song);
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
        if (delectSp is null) return;
        if (songPic is not null && ReferenceEquals(songPic.Sprite, delectSp)) songPic.Sprite = null;
        delectSp.Release();
        delectSp = null;
    }

    private void CancelCoverDownload()
    {
        if (coverDownload is null) return;
        DownloadMgr.Instance.DeleteDownload(coverDownload);
        coverDownload = null;
    }

    private static string? CoverUrl(SongData song)
    {
        if (string.IsNullOrWhiteSpace(song.ImgUrl)) return null;
        var address = song.ImgUrl.Contains("://", StringComparison.Ordinal) ? song.ImgUrl : GameConfig.contentServer + song.ImgUrl.TrimStart('/');
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? address : null;
    }

    protected override void OnDestroy()
    {
        CancelCoverDownload();
        ReleaseCover();
    }
}
