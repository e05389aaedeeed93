/*
 * Puts the recommended song on the menu's card: RefreshNextSong picks it, then sets picture, name
 * and music in turn. Picture and music both try packaged resources first, then a file on disk,
 * then a default (deSongPic or bgmClip). Two fields carry over between refreshes: delectSp holds
 * the picture loaded from disk, and lastSongData tells whether the song changed and whether a late
 * clip is still wanted.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Gameplay;

public sealed partial class MainView
{
    public const string PicturePath = "Pictures/";
    public const string PreviewPath = "Songs/";
    /// <summary>A picture this small on either side is a broken download.</summary>
    public const int BrokenPictureSize = 8;

    /// <summary>Chooses the recommended song again and puts its picture, name and music on the card.</summary>
    public void RefreshNextSong()
    {
        nextSongData = PlayerLocalData.GetNextPlaySongDataMain(PlayerLocalData.GetPlayingSongIdx());
        if (nextSongData is not { } song)
        {
            // With no song to recommend, the name is blanked and the default picture shown, while
            // the player keeps whatever clip it has.
            if (curSongNameText is not null) curSongNameText.Text = string.Empty;
            ShowPicture(null);
            return;
        }
        ShowPicture(CardPicture(song));
        if (curSongNameText is not null) curSongNameText.Text = song.SongName;
        RefreshMusic(song);
    }

    private Texture? CardPicture(SongData song)
    {
        var packaged = PicturePath + song.SongID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Host.Resources.Resolve<Texture>(packaged) is not null && Host.Resources.Load<Texture>(packaged) is { } picture) return picture;
        var file = GameConfig.persistentDataPath + "/pictures/" + song.SongID.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        if (!File.Exists(file)) return null;
        var loaded = Host.Resources.LoadFile<Texture>(file, song.SongName);
        // Either side at the limit is enough to reject: 8 x 200 is broken, 9 x 9 is kept.
        if (loaded is null || loaded.Width <= BrokenPictureSize || loaded.Height <= BrokenPictureSize)
        {
            loaded?.Release();
            // A broken download is fetched again by the song list; keeping it would show it forever.
            try { File.Delete(file); }
            catch (IOException) { }
            return null;
        }
        ReleaseLoadedPicture();
        delectSp = loaded;
        return loaded;
    }

    private void ShowPicture(Texture? picture)
    {
        if (curSongPic is not null) curSongPic.Sprite = picture ?? deSongPic;
    }

    /// <summary>
    /// A picture the card still shows is not released, since it is being drawn; delectSp is cleared
    /// only once its texture is released.
    /// </summary>
    private void ReleaseLoadedPicture()
    {
        if (delectSp is { IsReleased: false } old && (curSongPic is null || !ReferenceEquals(curSongPic.Sprite, old))) old.Release();
        if (delectSp is { IsReleased: true }) delectSp = null;
    }

    // An unchanged song keeps its clip (nothing reloaded); a new one drops the old clip first.
    private void RefreshMusic(SongData song)
    {
        if (audioSoure is not { } player) return;
        if (lastSongData is not null && lastSongData.SongName != song.SongName && player.Clip is not null && !ReferenceEquals(player.Clip, bgmClip))
            player.Clip = null;
        // The background clip is only a fallback, so it is cleared here; otherwise the ??= below
        // would never look for the song's own clip.
        if (ReferenceEquals(player.Clip, bgmClip)) player.Clip = null;
        player.Clip ??= PackagedMusic(song);
        lastSongData = song;
        if (player.Clip is null)
        {
            var file = SongFiles.DownloadedClip(song);
            if (File.Exists(file))
            {
                StartRoutine(FileTool.GetAudioClipFromPatch(file, clip =>
                {
                    // The clip arrives later, when another song may have been chosen or the menu
                    // hidden; a stale clip must not replace the current one or start playing.
                    if (!ReferenceEquals(lastSongData, song) || !Node.ActiveSelf) return;
                    player.Clip = clip ?? bgmClip;
                    player.Play();
                }));
                // Playback is left to the callback, as there is no clip to play yet.
                return;
            }
            player.Clip = bgmClip;
        }
        player.Play();
    }

    private AudioClip? PackagedMusic(SongData song)
    {
        // The path from SongFiles wins over the one built from the song's name.
        foreach (var path in new[] { SongFiles.PackagedClip(song), PreviewPath + GameFiles.SafeFileName(song.SongName) })
            if (Host.Resources.Resolve<AudioClip>(path) is not null && Host.Resources.Load<AudioClip>(path) is { } clip) return clip;
        return null;
    }
}
