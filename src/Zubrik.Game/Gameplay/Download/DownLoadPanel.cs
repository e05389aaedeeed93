using Microsoft.Extensions.Logging;
using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The screen between choosing a level and playing it: makes sure the level's audio and level file
/// are on the device (packaged, downloaded earlier, or fetched now), loads the audio, waits at least
/// <see cref="MinimumSeconds"/>, then starts the run. On a failure it offers a retry and a way back.
/// Shown without a level it is the plain loading screen of the boot and first screens.
/// </summary>
public sealed partial class DownLoadPanel : UIBase, ILevelDownload
{
    public const float MinimumSeconds = 1.5f;
    public const float FailSeconds = 60f;
    public const string HeadphonesTip = "Best with headphones";
    public const string FailTip = "Failed to loading,\n please check the network.";
    public const string Mp3SuccessEvent = "down_mp3_success";
    public const string Mp3FailEvent = "down_mp3_fail";

    public Label? progressText;
    public Label? tipText;
    public Label? loadingText;
    public Button? btnDown;
    public Button? closeBtn;
    public Node? tipImg1;
    public Node? tipImg2;

    /// <summary>The level being prepared; cleared when the panel hides.</summary>
    public SongData? curSong;
    public AudioClip? audioClip;
    public bool isDownload;
    public bool isStartGame;
    public bool downMusicFinish;
    public bool downJsonFinish;
    public bool loadAudioFinish;
    /// <summary>The highest download fraction reported so far (0..1): the percentage never goes back.</summary>
    public float progress;
    /// <summary>Seconds since the last start or failure; not reset on show.</summary>
    public float waitTime;
    public float textTime;

    /// <summary>Draws the tip picture and the run's theme; a test may seed it.</summary>
    public Random random = new();

    // Each preparation is numbered: a callback or audio load of an older one (before a retry or a
    // hide) must not mark the new one ready or failed.
    private int attempt;

    // This screen's own transfers, cancelled when a new preparation or a hide replaces them (the
    // prefetch of the next song is not among them: it outlives the screen).
    private readonly List<DownloadUnit> units = new();

    /// <summary>True while the "no energy" state is shown (nothing was spent, no run started).</summary>
    public bool LacksEnergy { get; private set; }

    protected override void Awake()
    {
        SetPercentVisible(false);
        SetFailButtons(false);
        SetTip(HeadphonesTip, failed: false);
    }

    public override void RefreshUI()
    {
        SetFailButtons(false);
        SetTip(HeadphonesTip, failed: false);
        SetPercentVisible(false);
        downMusicFinish = downJsonFinish = loadAudioFinish = false;
        isStartGame = false;
        LacksEnergy = false;
        ShowTipPicture(first: true);
        progress = 0f;
        ShowProgress();
        if (progressText is not null) progressText.Text = "0%";
        ShowLevel(null);
    }

    public override void OnHide(bool animation)
    {
        base.OnHide(animation);
        curSong = null;
        attempt++;
        CancelOwnDownloads();
    }

    /// <summary>Starts preparing <paramref name="data"/>: its audio and level file, then the run.</summary>
    public void InitData(SongData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var current = ++attempt;
        CancelOwnDownloads();
        audioClip = null;
        curSong = data;
        isDownload = true;
        ShowLevel(data);
        ShowTipPicture(first: random.Next(1, 10) > 4);

        if (SongFiles.HasPackagedClip(Host, data) && Host.Resources.Load<AudioClip>(SongFiles.PackagedClip(data)) is { } packaged)
        {
            audioClip = packaged;
            downMusicFinish = loadAudioFinish = true;
        }
        else if (File.Exists(SongFiles.DownloadedClip(data)))
        {
            downMusicFinish = true;
            LoadAudio(data, current);
        }
        else DownloadAudio(data, current);

        if (curSong != data || current != attempt) return; // the audio step already failed
        if (SongFiles.HasPackagedLevel(Host, data) || File.Exists(SongFiles.DownloadedLevel(data))) downJsonFinish = true;
        else DownloadLevel(data, current);
    }

    /// <summary>
    /// Shows a download that someone else runs (a run started from the command line): the song and
    /// its share done, never going down. The panel itself neither downloads nor starts a run then.
    /// </summary>
    public void ShowOutsideDownload(SongData song, long done, long total)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (curSong is not null) return;
        ShowLevel(song);
        SetPercentVisible(true);
        progress = RaiseProgress(progress, done, total);
        ShowProgress();
    }

    /// <summary>
    /// The boot's own loading, without a song: the ring fills to <paramref name="fraction"/> (0..1)
    /// in place of the spinner and never goes back. Ignored while a level is being prepared.
    /// </summary>
    public void ShowLoading(float fraction)
    {
        if (curSong is not null) return;
        // The ring alone: the percentage's place belongs to the layout with a song.
        ringFill?.Node.SetActive(true);
        spinner?.SetActive(false);
        progress = MathF.Max(progress, Math.Clamp(fraction, 0f, 1f));
        ShowRing(progress);
    }

    /// <summary>The retry button: prepares the same level again, unless a preparation is still running.</summary>
    public void Redownload()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (isDownload || curSong is not { } song) return;
        SetTip(HeadphonesTip, failed: false);
        SetFailButtons(false);
        downMusicFinish = downJsonFinish = loadAudioFinish = false;
        isStartGame = false;
        LacksEnergy = false;
        InitData(song);
    }

    /// <summary>The back button: leaves for the main view.</summary>
    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        var manager = UIManager.Instance;
        manager.HidePanel(UIType.DOWNLOAD, false);
        manager.ShowPanel(UIType.MAIN, true);
    }

    /// <summary>All three files ready and the minimum time shown.</summary>
    public bool IsCanEnterGame() => downJsonFinish && downMusicFinish && loadAudioFinish && waitTime > MinimumSeconds;

    protected override void Update()
    {
        var dt = Host.Time.UnscaledDeltaTime;
        AnimateLoading(dt);
        if (isStartGame) return;
        DownloadMgr.Instance.Pump();
        if (isStartGame) return;
        if (curSong is not null && IsCanEnterGame())
        {
            StartGame();
            return;
        }
        if (waitTime > FailSeconds && curSong is not null) DownLoadFail();
        textTime += dt;
        waitTime += dt;
        if (loadingText is null) return;
        if (textTime >= 2f)
        {
            loadingText.Text = "Loading.";
            textTime = 0f;
        }
        else if (textTime >= 1.5f) loadingText.Text = "Loading...";
        else if (textTime >= 1f) loadingText.Text = "Loading..";
        else if (textTime >= 0.5f) loadingText.Text = "Loading.";
    }

    /// <summary>Cancels every download and offers the retry and the way back.</summary>
    public void DownLoadFail()
    {
        attempt++;
        DownloadMgr.Instance.ClearAllDownloads();
        units.Clear();
        ShowTipPicture(first: true);
        if (btnDown is not null) btnDown.Node.LocalScale = new(1f);
        SetTip(FailTip, failed: true);
        isDownload = false;
        SetFailButtons(true);
        waitTime = 0f;
    }

    private void DownloadAudio(SongData song, int current)
    {
        if (SongFiles.ClipUrl(song) is not { } url)
        {
            Log.LogWarning("The audio address of {Song} is not one the game fetches: '{Url}'", song.SongName, song.SongUrl);
            DownLoadFail();
            return;
        }
        SetPercentVisible(true);
        Fetch(new DownloadUnit
        {
            name = song.SongName,
            downUrl = url,
            savePath = SongFiles.DownloadedClip(song),
            progressFun = (_, done, total) =>
            {
                if (current != attempt) return;
                progress = RaiseProgress(progress, done, total);
                ShowProgress();
            },
            completeFun = _ =>
            {
                if (current != attempt) return;
                var seconds = waitTime.ToString(CultureInfo.InvariantCulture);
                GameAnalytics.Event(Mp3SuccessEvent, new Dictionary<string, string> { [song.SongID.ToString(CultureInfo.InvariantCulture)] = seconds });
                downMusicFinish = true;
                LoadAudio(song, current);
            },
            errorFun = (_, message) =>
            {
                if (current != attempt) return;
                GameAnalytics.Event(Mp3FailEvent, song.SongID.ToString(CultureInfo.InvariantCulture) + " msg:" + message);
                downMusicFinish = false;
                DownLoadFail();
            },
        });
    }

    private void DownloadLevel(SongData song, int current)
    {
        if (SongFiles.LevelUrl(song) is not { } url)
        {
            Log.LogWarning("The level of {Song} cannot be fetched: no content server is set", song.SongName);
            DownLoadFail();
            return;
        }
        var path = GameFiles.DownloadedLevelPath(song.SongName);
        FileTool.CreatFilePath(path);
        Fetch(new DownloadUnit
        {
            name = song.SongName,
            downUrl = url,
            savePath = path,
            completeFun = _ =>
            {
                if (current == attempt) downJsonFinish = true;
            },
            errorFun = (_, _) =>
            {
                if (current != attempt) return;
                downJsonFinish = false;
                DownLoadFail();
            },
        });
    }

    private void Fetch(DownloadUnit unit)
    {
        units.Add(unit);
        DownloadMgr.Instance.DownloadAsync(unit);
    }

    private void CancelOwnDownloads()
    {
        if (units.Count == 0) return;
        var manager = DownloadMgr.Instance;
        foreach (var unit in units) manager.DeleteDownload(unit);
        units.Clear();
    }

    private void LoadAudio(SongData song, int current)
    {
        if (audioClip is not null)
        {
            loadAudioFinish = true;
            return;
        }
        var path = SongFiles.DownloadedClip(song);
        if (!File.Exists(path))
        {
            loadAudioFinish = false;
            DownLoadFail();
            return;
        }
        StartRoutine(FileTool.GetAudioClipFromPatch(path, clip =>
        {
            if (current != attempt) return;
            if (clip is not null && clip.LengthSeconds * 1000.0 >= song.EndTime)
            {
                audioClip = clip;
                loadAudioFinish = true;
                return;
            }
            loadAudioFinish = false;
            Reject(song, path, clip);
            DownLoadFail();
        }));
    }

    // A downloaded audio file that is cut short or unreadable would be loaded again by every retry and
    // fail again; removing it lets the retry fetch it anew.
    private void Reject(SongData song, string path, AudioClip? clip)
    {
        Log.LogWarning("The audio {Path} of {Song} was refused: {Why}", path, song.SongName,
            clip is null ? "it cannot be read" : FormattableString.Invariant($"it lasts {clip.LengthSeconds * 1000.0:0} ms, shorter than the level's {song.EndTime} ms"));
        // The player's own song has no copy anywhere else to fetch again.
        if (MyMusicFiles.IsImported(song)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning("The refused audio {Path} stays: {Reason}", path, e.Message);
        }
    }

    /// <summary>The fraction to show after a report of <paramref name="done"/> of <paramref name="total"/> bytes: never below <paramref name="shown"/>, unchanged while the total is unknown.</summary>
    public static float RaiseProgress(float shown, long done, long total) =>
        total <= 0 ? shown : MathF.Max(shown, Math.Clamp(done / (float)total, 0f, 1f));

    private void ShowProgress()
    {
        if (progressText is not null) progressText.Text = progress.ToString("P1", CultureInfo.InvariantCulture);
        ShowRing(progress);
    }

    private void SetFailButtons(bool shown)
    {
        btnDown?.Node.SetActive(shown);
        closeBtn?.Node.SetActive(shown);
    }

    private void ShowTipPicture(bool first)
    {
        tipImg1?.SetActive(first);
        tipText?.Node.SetActive(first);
        tipImg2?.SetActive(!first);
    }

    private ILogger Log => Host.LoggerFactory.CreateLogger("Zubrik.Gameplay.DownLoadPanel");
}
