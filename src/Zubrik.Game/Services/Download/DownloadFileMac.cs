using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The worker side of one job: attempts that probe the size, transfer into a temporary file beside
/// the target (resuming by byte range from what an earlier attempt left there), move it into place
/// when whole and check its MD5. Runs on whichever thread calls <see cref="Run"/>.
/// </summary>
public sealed class DownloadFileMac
{
    public const int oneReadLen = 16384;
    public const int Md5ReadLen = MD5Utils.Md5ReadLen;
    public const int ReadWriteTimeOut = 2000;
    public const int TimeOutWait = 5000;
    public const int StreamReadTimeOut = 5000;

    /// <summary>Suffix of the temporary file a transfer writes to.</summary>
    public const string TempSuffix = ".download";

    private readonly HttpFileClient http;
    private readonly ILogger log;
    private readonly CancellationToken cancel;
    private long curSize;
    private long allSize;
    private volatile DownloadMacState state;
    private int tryCount;
    private volatile string? error;

    public DownloadFileMac(DownloadUnit unit, HttpFileClient http, ILogger log, CancellationToken cancel = default)
    {
        Unit = unit ?? throw new ArgumentNullException(nameof(unit));
        this.http = http;
        this.log = log;
        this.cancel = cancel;
    }

    public DownloadUnit Unit { get; }

    public long _curSize => Interlocked.Read(ref curSize);
    public long _allSize => Interlocked.Read(ref allSize);
    public DownloadMacState _state => state;
    public int _tryCount => Volatile.Read(ref tryCount);

    /// <summary>The last error text, or null.</summary>
    public string? _error
    {
        get => error;
        set => error = value;
    }

    /// <summary>One attempt; see <see cref="_state"/> afterwards (<see cref="DownloadMacState.ResetSize"/> = not started).</summary>
    public void Run()
    {
        state = DownloadMacState.ResetSize;
        Interlocked.Increment(ref tryCount);
        if (Unit.size < 1)
        {
            long? probed;
            try
            {
                probed = http.GetContentLength(Unit.downUrl, TimeSpan.FromMilliseconds(TimeOutWait), cancel);
            }
            catch (HttpFileException e)
            {
                error = e.Message;
                log.LogWarning("Size of {Name} ({Url}) could not be found: {Reason}", Unit.name, Unit.downUrl, e.Message);
                return;
            }
            if (probed is not > 0)
            {
                error = "the server gave no length";
                log.LogWarning("Size of {Name} ({Url}) is unknown", Unit.name, Unit.downUrl);
                return;
            }
            Unit.size = probed.Value;
        }
        Interlocked.Exchange(ref curSize, 0);
        Interlocked.Exchange(ref allSize, Unit.size);

        state = DownloadMacState.Download;
        if (!Transfer()) return;

        state = DownloadMacState.Md5;
        if (Unit.md5.Length > 0 && !Md5Matches())
        {
            error = "MD5 of the downloaded file does not match";
            log.LogWarning("{Name}: {Error}; downloading it once more", Unit.name, error);
            state = DownloadMacState.Download;
            if (!Transfer()) return;
            if (!Md5Matches())
            {
                error = "MD5 of the downloaded file does not match";
                state = DownloadMacState.Error;
                return;
            }
        }
        state = DownloadMacState.Complete;
    }

    private bool Md5Matches()
    {
        if (string.Equals(MD5Utils.GetMD5HashFromFile(Unit.savePath, log), Unit.md5, StringComparison.Ordinal)) return true;
        TryDelete(Unit.savePath);
        return false;
    }

    /// <summary>False (state <see cref="DownloadMacState.Error"/>) when the transfer failed; the temporary file stays.</summary>
    private bool Transfer()
    {
        var size = Unit.size;
        var target = Unit.savePath;
        var temp = target + TempSuffix;
        try
        {
            if (File.Exists(target))
            {
                Interlocked.Exchange(ref curSize, size);
                return true;
            }
            FileTool.CreatFilePath(temp);
            using var file = new FileStream(temp, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            var have = file.Length;
            if (have > size)
            {
                // Longer than the whole file: left by another version of it, so it cannot be resumed.
                file.SetLength(0);
                have = 0;
            }
            file.Seek(have, SeekOrigin.Begin);
            Interlocked.Exchange(ref curSize, have);
            if (have < size)
            {
                using var response = http.Open(Unit.downUrl, have, TimeSpan.FromMilliseconds(TimeOutWait), TimeSpan.FromMilliseconds(StreamReadTimeOut), cancel);
                if (have > 0 && !response.IsPartial)
                {
                    // The server ignored the range and sends the whole file.
                    file.SetLength(0);
                    have = 0;
                    Interlocked.Exchange(ref curSize, 0);
                }
                else if (response.IsPartial && response.RangeStart != have)
                {
                    throw new HttpFileException("the server sent a range from byte " + response.RangeStart.ToString(System.Globalization.CultureInfo.InvariantCulture), response.StatusCode);
                }
                var buffer = new byte[oneReadLen];
                while (have < size)
                {
                    cancel.ThrowIfCancellationRequested();
                    var n = response.Read(buffer.AsSpan(0, (int)Math.Min(oneReadLen, size - have)));
                    if (n == 0) throw new HttpFileException("the transfer ended after " + have.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes", response.StatusCode);
                    file.Write(buffer, 0, n);
                    have += n;
                    Interlocked.Add(ref curSize, n);
                }
            }
            file.Flush(flushToDisk: true);
            file.Dispose();
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            if (e is HttpFileException { StatusCode: 416 }) TryDelete(temp);
            error = e.Message;
            state = DownloadMacState.Error;
            log.LogWarning("Download of {Name} ({Url}) failed: {Reason}", Unit.name, Unit.downUrl, e.Message);
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.LogWarning("{Path} could not be deleted: {Reason}", path, e.Message); }
    }
}
