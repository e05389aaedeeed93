using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>
/// A song's cover for one picture on screen: the packaged picture, else an earlier download in the data
/// folder, else the drawn stand-in while the content server's picture is fetched and kept for next time.
/// A texture loaded from a file belongs to this loader alone and is released when another replaces it.
/// </summary>
public sealed class SongCover
{
    public const string PicturesFolder = "/pictures/";

    /// <summary>Below this many pixels on a side a picture is a broken download.</summary>
    public const int MinPictureSide = 8;

    private readonly EngineHost host;
    private readonly Func<Image?> picture;
    private readonly Action<Texture?, SongData> show;
    private readonly bool packagedById;
    private DownloadUnit? download;
    private SongData? song;

    /// <param name="picture">The picture the cover is shown on (to know whether it still shows a texture being released).</param>
    /// <param name="show">Shows a texture, or the stand-in for null.</param>
    /// <param name="packagedById">Also look for a packaged picture named by the song id alone.</param>
    public SongCover(EngineHost host, Func<Image?> picture, Action<Texture?, SongData> show, bool packagedById = false)
    {
        this.host = host;
        this.picture = picture;
        this.show = show;
        this.packagedById = packagedById;
    }

    /// <summary>The last picture loaded from a file, or null.</summary>
    public Texture? Loaded { get; private set; }

    /// <summary>True while a picture is being fetched.</summary>
    public bool Downloading => download is not null;

    /// <summary>Where the downloaded cover of <paramref name="song"/> is kept.</summary>
    public static string File(SongData song) =>
        GameConfig.persistentDataPath + PicturesFolder + song.SongID.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The content server's address of the song's picture, or null when it names none usable.</summary>
    public static string? Url(SongData song)
    {
        if (string.IsNullOrWhiteSpace(song.ImgUrl)) return null;
        var address = song.ImgUrl.Contains("://", StringComparison.Ordinal) ? song.ImgUrl : GameConfig.contentServer + song.ImgUrl.TrimStart('/');
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? address : null;
    }

    public void Load(SongData target)
    {
        Cancel();
        song = target;
        var packaged = DownLoadArt.PackagedCover(host, target) ?? (packagedById ? PackagedById(target) : null);
        if (packaged is not null)
        {
            Release();
            show(packaged, target);
            return;
        }
        var path = File(target);
        if (System.IO.File.Exists(path))
        {
            ShowFile(path, target, deleteBroken: true);
            return;
        }
        Release();
        show(null, target);
        if (Url(target) is not { } url) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var unit = new DownloadUnit { name = target.SongID.ToString(CultureInfo.InvariantCulture), downUrl = url, savePath = path };
        unit.completeFun = u =>
        {
            if (!ReferenceEquals(u, download) || !ReferenceEquals(song, target)) return;
            download = null;
            if (System.IO.File.Exists(path)) ShowFile(path, target, deleteBroken: false);
        };
        unit.errorFun = (u, _) =>
        {
            if (ReferenceEquals(u, download)) download = null;
        };
        download = unit;
        DownloadMgr.Instance.DownloadAsync(unit);
    }

    /// <summary>Gives back the texture of the last file picture.</summary>
    public void Release()
    {
        if (Loaded is null) return;
        if (picture() is { } image && ReferenceEquals(image.Sprite, Loaded)) image.Sprite = null;
        Loaded.Release();
        Loaded = null;
    }

    /// <summary>Stops a fetch under way; a cover that failed to arrive is fetched again by the next load.</summary>
    public void Cancel()
    {
        if (download is null) return;
        DownloadMgr.Instance.DeleteDownload(download);
        download = null;
    }

    private Texture? PackagedById(SongData target)
    {
        var path = DownLoadArt.CoverFolder + target.SongID.ToString(CultureInfo.InvariantCulture);
        return host.Resources.Resolve<Texture>(path) is null ? null : host.Resources.Load<Texture>(path);
    }

    private void ShowFile(string path, SongData target, bool deleteBroken)
    {
        var texture = FileTool.GetSprite2dFromFile(path);
        Release();
        if (texture is null || texture.Width <= MinPictureSide || texture.Height <= MinPictureSide)
        {
            texture?.Release();
            if (texture is not null && deleteBroken) FileTool.DiscardDamagedDownload(path);
            show(null, target);
            return;
        }
        Loaded = texture;
        show(texture, target);
    }
}
