using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Gameplay;

public sealed partial class ChanllengePanel
{
    public const string PreviewFolder = "Songs/";

    /// <summary>The cover shown when the song has no picture yet.</summary>
    public Texture? deSongPic;

    private SongCover? cover;

    private SongCover Cover => cover ??= new SongCover(Host, () => curSongPic, ShowCover);

    /// <summary>The cover loaded from a file, released when replaced.</summary>
    public Texture? delectSp => cover?.Loaded;

    /// <summary>Starts the listen-in of today's song, or stops it when it plays.</summary>
    public void PlayListenMusic()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (isPlay)
        {
            StopMusic();
            return;
        }
        if (curSong is not { } song || PreviewClip(song) is not { } clip) return;
        SetListenIcon(1);
        isPlay = true;
        listenct = (float)clip.LengthSeconds;
        EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, this, false);
        if (audioSoure is null) return;
        audioSoure.Clip = clip;
        audioSoure.Volume = PlayerLocalData.BgmVolume;
        audioSoure.Loop = false;
        AudioManager.Instance.PlayAudio(audioSoure);
    }

    public void StopMusic()
    {
        var was = isPlay;
        isPlay = false;
        listenct = 0f;
        audioSoure?.Stop();
        SetListenIcon(0);
        // Only a preview that played took the menu tune away, so only then is it given back.
        if (was) EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, this, true);
    }

    protected override void Update()
    {
        if (cover?.Downloading == true) DownloadMgr.Instance.Pump();
        var dt = Host.Time.UnscaledDeltaTime;
        // The grade badge breathes so the screen does not sit still.
        var badge = normalSkeleton is { ActiveSelf: true } ? normalSkeleton : endlessSkeleton;
        if (badge is not null) badge.LocalScale = new Vector3(1f + 0.04f * MathF.Sin((float)Host.Time.UnscaledTime * 3f));
        if (!isPlay) return;
        if (curSongPic is not null) curSongPic.Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -CoverDegreesPerSecond * MathF.PI / 180f * dt);
        listenct -= dt;
        if (listenct <= 0f) StopMusic();
    }

    protected override void OnDisable() => StopMusic();

    protected override void OnDestroy()
    {
        CancelCoverDownload();
        ReleaseCover();
        base.OnDestroy();
    }

    /// <summary>The packaged listen-in of <paramref name="song"/>, or null when the app carries none.</summary>
    private AudioClip? PreviewClip(SongData song)
    {
        var path = PreviewFolder + GameFiles.SafeFileName(song.SongName);
        return Host.Resources.Resolve<AudioClip>(path) is null ? null : Host.Resources.Load<AudioClip>(path);
    }

    private void SetListenIcon(int index)
    {
        if (btnListenPlay?.Node.Find("Face/Content/icon")?.GetComponent<Image>() is { } icon) icon.Sprite = listenBtnSp[index];
    }

    /// <summary>Where the downloaded cover of <paramref name="song"/> is kept.</summary>
    public static string CoverFile(SongData song) => SongCover.File(song);

    private void LoadCover(SongData song) => Cover.Load(song);

    private void ShowCover(Texture? texture, SongData song)
    {
        if (curSongPic is null) return;
        curSongPic.Sprite = texture ?? deSongPic;
        var (top, bottom) = DownLoadArt.CoverColours(song);
        curSongPic.Color = texture is null ? top : Color.White;
        curSongPic.GradientBottom = texture is null ? bottom : null;
    }

    private void ReleaseCover() => cover?.Release();

    private void CancelCoverDownload() => cover?.Cancel();
}
