using System.Diagnostics;
using Zubrik.App.Hosting;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Gameplay;
using Zubrik.Services;
using Zubrik.UI;
using Zubrik.Engine;

namespace Zubrik.App.Play;

/// <summary>
/// Brings a song that is not packaged onto this machine before its run, as the download screen
/// does: its audio and its level from the content server through the download manager, into the
/// files the game looks for. Stepped once per frame on the main thread; progress is reported every
/// 10 %, on <see cref="progressOut"/> when given, else in the log.
/// </summary>
internal sealed class SongFetch
{
    /// <summary>How long the embedded server may take to come up (a first start publishes the content).</summary>
    public static readonly TimeSpan ServerTimeout = TimeSpan.FromSeconds(90);

    /// <summary>How long the downloads may go without a byte before the fetch gives up.</summary>
    public static readonly TimeSpan StallTimeout = TimeSpan.FromSeconds(60);

    private readonly EngineHost host;
    private readonly SongData song;
    private readonly ILogger log;
    private readonly TextWriter? progressOut;
    private readonly EmbeddedServer? server;
    private readonly Task<bool>? serverReady;
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private readonly Stopwatch sinceProgress = Stopwatch.StartNew();
    private readonly List<Part> parts = new();
    private bool downloading;
    private int reportedTenths = -1;
    private long lastBytes = -1;

    private sealed class Part(DownloadUnit unit)
    {
        public DownloadUnit Unit { get; } = unit;
        public long Current;
        public long Total;
        public bool Done;
    }

    public SongFetch(EngineHost host, SongData song, EmbeddedServer? server, ILogger log, TextWriter? progressOut)
    {
        this.host = host;
        this.song = song;
        this.server = server;
        this.log = log;
        this.progressOut = progressOut;
        serverReady = server?.WhenReady(ServerTimeout);
    }

    /// <summary>True when the song's music is on this machine, packaged or downloaded.</summary>
    public static bool HasMusic(EngineHost host, SongData song) => SongAudio.IsAvailable(host, song);

    /// <summary>True when the song's level is packaged or downloaded.</summary>
    public static bool HasLevel(EngineHost host, SongData song) =>
        host.Resources.Resolve<TextAsset>(GameFiles.PackagedLevelResource(song.SongName)) is not null
        || host.DataFolder is not null && File.Exists(SongFiles.DownloadedLevel(song));

    /// <summary>Both files are in place.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the song could not be fetched, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Main thread, once per frame until done or failed.</summary>
    public void Step()
    {
        if (IsDone || Problem is not null) return;
        if (!downloading)
        {
            if (serverReady is { IsCompleted: false })
            {
                if (sinceStart.Elapsed > ServerTimeout) Fail($"the embedded server did not come up within {ServerTimeout.TotalSeconds:0} s");
                return;
            }
            if (server is { State: not EmbeddedServerState.Ready })
            {
                Fail("the embedded server did not start (see the log)");
                return;
            }
            BeginDownloads();
            return;
        }

        DownloadMgr.Instance.Pump();
        if (Problem is not null) return;
        Report();
        if (parts.TrueForAll(p => p.Done))
        {
            IsDone = true;
            if (panel is not null) UIManager.Instance.HidePanel(UIType.DOWNLOAD, false);
            log.LogInformation(FormattableString.Invariant(
                $"Downloaded {song.SongName} ({parts.Sum(p => p.Total)} bytes) in {sinceStart.Elapsed.TotalMilliseconds:0} ms"));
        }
        else if (sinceProgress.Elapsed > StallTimeout) Fail($"no data arrived for {StallTimeout.TotalSeconds:0} s");
    }

    private void BeginDownloads()
    {
        downloading = true;
        sinceProgress.Restart();
        var server = GameConfig.contentServer;
        // The download screen's addresses: relative to the content server, checked to be web addresses.
        if (!HasMusic(host, song))
        {
            if (SongFiles.ClipUrl(song) is not { } clip) { Fail($"its music address '{song.SongUrl}' is not one the game fetches"); return; }
            Add(new DownloadUnit { name = song.SongName, downUrl = clip, savePath = SongAudio.DownloadedPath(host, song)! });
        }
        if (!HasLevel(host, song))
        {
            if (SongFiles.LevelUrl(song) is not { } level) { Fail("its level has no web address (no content server)"); return; }
            Add(new DownloadUnit { name = song.SongName, downUrl = level, savePath = GameFiles.DownloadedLevelPath(song.SongName) });
        }
        log.LogInformation("Downloading {Song} from {Server}: {Files}", song.SongName, server, string.Join(", ", parts.Select(p => p.Unit.downUrl)));
        foreach (var p in parts) DownloadMgr.Instance.DownloadAsync(p.Unit);
        if (parts.Count == 0) IsDone = true;
    }

    private void Add(DownloadUnit unit)
    {
        var part = new Part(unit);
        unit.progressFun = (_, current, total) =>
        {
            part.Current = current;
            part.Total = total;
        };
        unit.completeFun = _ =>
        {
            part.Done = true;
            if (part.Total <= 0 && File.Exists(unit.savePath)) part.Current = part.Total = new FileInfo(unit.savePath).Length;
        };
        unit.errorFun = (_, message) => Fail($"downloading {unit.downUrl} failed: {message}");
        parts.Add(part);
    }

    /// <summary>In the window the loading panel shows the download; headless runs report it in text only.</summary>
    public bool ShowOnPanel { get; init; }

    private Zubrik.Gameplay.DownLoadPanel? panel;

    private void Report()
    {
        var bytes = parts.Sum(p => p.Current);
        if (ShowOnPanel && !parts.Exists(p => p.Total <= 0))
        {
            panel ??= UIManager.Instance.ShowPanel(UIType.DOWNLOAD, false) as Zubrik.Gameplay.DownLoadPanel;
            panel?.ShowOutsideDownload(song, bytes, parts.Sum(p => p.Total));
        }
        if (bytes != lastBytes)
        {
            lastBytes = bytes;
            sinceProgress.Restart();
        }
        // Until every size is known the share would jump back, so nothing is shown before.
        if (parts.Exists(p => p.Total <= 0)) return;
        var total = parts.Sum(p => p.Total);
        var tenths = (int)Math.Min(10, bytes * 10 / Math.Max(1, total));
        if (tenths <= reportedTenths) return;
        // The first line is the start from nothing, however far the bytes got before every size was known.
        if (reportedTenths < 0 && tenths > 0) WriteProgress(0, total);
        reportedTenths = tenths;
        WriteProgress(tenths, total);
    }

    private void WriteProgress(int tenths, long total)
    {
        var line = FormattableString.Invariant($"downloading \"{song.SongName}\": {tenths * 10} % of {total} bytes");
        if (progressOut is not null) progressOut.WriteLine("zubrik: " + line);
        else log.LogInformation("{Progress}", line);
    }

    private void Fail(string problem)
    {
        if (Problem is not null) return;
        Problem = $"\"{song.SongName}\" could not be fetched from the content server: {problem}";
        foreach (var p in parts) DownloadMgr.Instance.DeleteDownload(p.Unit);
    }
}
