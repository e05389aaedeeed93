using Microsoft.Extensions.Logging;
using Microsoft.Win32.SafeHandles;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The worker side of one job: attempts that probe the size, transfer into a temporary file beside
/// the target (resuming by a byte range made conditional with If-Range on the validator the bytes
/// kept there were fetched under), move it into place only when whole and check its MD5. Runs on
/// whichever thread calls <see cref="Run"/>.
/// </summary>
public sealed class DownloadFileMac
{
    /// <summary>Bytes read and written at a time. 64 KB, not 16: on loopback the per-write cost of 16 KB blocks held the transfer to about 80 % of curl's speed.</summary>
    public const int oneReadLen = 65536;
    public const int Md5ReadLen = MD5Utils.Md5ReadLen;
    public const int ReadWriteTimeOut = 2000;
    public const int TimeOutWait = 5000;
    public const int StreamReadTimeOut = 5000;

    /// <summary>Suffix of the temporary file a transfer writes to.</summary>
    public const string TempSuffix = ".download";

    /// <summary>Suffix of the file beside the temporary one holding the validator its bytes were fetched under.</summary>
    public const string ValidatorSuffix = ".download.tag";

    private readonly HttpFileClient http;
    private readonly ILogger log;
    private readonly CancellationToken cancel;
    private long curSize;
    private long allSize;
    private volatile DownloadMacState state;
    private int tryCount;
    private volatile string? error;
    private bool sizeWasProbed;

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
            sizeWasProbed = true;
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

    /// <summary>
    /// False (state <see cref="DownloadMacState.Error"/>) when the transfer failed. The temporary file
    /// stays for a resume only together with the validator (ETag or Last-Modified) of the version its
    /// bytes came from; whatever cannot be shown to continue that version is started again from zero.
    /// </summary>
    private bool Transfer()
    {
        var target = Unit.savePath;
        var temp = target + TempSuffix;
        var tagFile = target + ValidatorSuffix;
        try
        {
            if (File.Exists(target))
            {
                Interlocked.Exchange(ref curSize, Unit.size);
                return true;
            }
            FileTool.CreatFilePath(temp);
            using (var file = File.OpenHandle(temp, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read))
            using (var behind = new WriteBehind(file))
            {
                // A second pass only follows an answer that showed the kept bytes to be of no use.
                for (var pass = 0; ; pass++)
                {
                    var outcome = TransferInto(file, behind, tagFile, fresh: pass > 0);
                    if (outcome == Pass.Done) break;
                    if (pass > 0) throw new HttpFileException("the server's answer did not fit the request");
                }
                // On disk before it is renamed into place, so a power cut cannot leave a whole-looking file of zeros.
                behind.Finish();
            }
            File.Move(temp, target, overwrite: true);
            TryDelete(tagFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            DropIfEmpty(temp, tagFile);
            error = e.Message;
            state = DownloadMacState.Error;
            log.LogWarning("Download of {Name} ({Url}) failed: {Reason}", Unit.name, Unit.downUrl, e.Message);
            return false;
        }
    }

    private enum Pass { Done, StartOver }

    private Pass TransferInto(SafeFileHandle file, WriteBehind behind, string tagFile, bool fresh)
    {
        var size = Unit.size;
        var tag = fresh ? null : ReadValidator(tagFile);
        var have = RandomAccess.GetLength(file);
        // Bytes of unknown origin, or more than the whole file, are never resumed.
        if (fresh || have > size || (have > 0 && tag is null)) have = Restart(file, tagFile);
        Interlocked.Exchange(ref curSize, have);
        if (have == size && have > 0) return Pass.Done;

        HttpFileResponse response;
        try
        {
            response = http.Open(Unit.downUrl, have, tag, TimeSpan.FromMilliseconds(TimeOutWait), TimeSpan.FromMilliseconds(StreamReadTimeOut), cancel);
        }
        catch (HttpFileException e) when (e.StatusCode == 416 && have > 0)
        {
            // The server has nothing past the kept bytes: they belong to another version.
            Restart(file, tagFile);
            return Pass.StartOver;
        }
        using (response)
        {
            if (response.IsPartial)
            {
                if (have == 0 || response.RangeStart != have || !string.Equals(response.Validator, tag, StringComparison.Ordinal))
                {
                    Restart(file, tagFile);
                    return Pass.StartOver;
                }
            }
            else
            {
                // A whole body: the server ignored the range or the file has changed.
                have = Restart(file, tagFile);
                if (response.Validator is { } v) WriteValidator(tagFile, v);
            }
            if (response.TotalLength is { } total && total != size)
            {
                if (sizeWasProbed) Unit.size = 0; // probed again on the next attempt
                Restart(file, tagFile);
                throw new HttpFileException("the server's file is " + Num(total) + " bytes, not " + Num(size), response.StatusCode);
            }
            var buffer = new byte[oneReadLen];
            while (have < size)
            {
                cancel.ThrowIfCancellationRequested();
                var n = response.Read(buffer.AsSpan(0, (int)Math.Min(oneReadLen, size - have)));
                if (n == 0) throw new HttpFileException("the transfer ended after " + Num(have) + " of " + Num(size) + " bytes", response.StatusCode);
                RandomAccess.Write(file, buffer.AsSpan(0, n), have);
                have += n;
                Interlocked.Add(ref curSize, n);
                behind.Written(n);
            }
            // Without an announced length, only the end of the body shows that the file was not longer.
            if (response.TotalLength is null && response.Read(buffer.AsSpan(0, 1)) > 0)
            {
                if (sizeWasProbed) Unit.size = 0;
                Restart(file, tagFile);
                throw new HttpFileException("the server's file is longer than " + Num(size) + " bytes", response.StatusCode);
            }
        }
        return Pass.Done;
    }

    // Empties the temporary file before its validator goes, so kept bytes never outlive the tag they were checked against.
    private long Restart(SafeFileHandle file, string tagFile)
    {
        RandomAccess.SetLength(file, 0);
        TryDelete(tagFile);
        Interlocked.Exchange(ref curSize, 0);
        return 0;
    }

    // Nothing to resume: no file is left behind.
    private void DropIfEmpty(string temp, string tagFile)
    {
        try
        {
            if (File.Exists(temp) && new FileInfo(temp).Length > 0) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        TryDelete(temp);
        TryDelete(tagFile);
    }

    private string? ReadValidator(string tagFile)
    {
        try { return File.Exists(tagFile) ? File.ReadAllText(tagFile) is { Length: > 0 } t ? t : null : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.LogDebug("{Path} unreadable: {Reason}", tagFile, e.Message); return null; }
    }

    private static void WriteValidator(string tagFile, string validator)
    {
        // Written aside and moved, so a kill leaves the old tag, no tag, or the new one whole.
        var part = tagFile + ".part";
        File.WriteAllText(part, validator);
        File.Move(part, tagFile, overwrite: true);
    }

    private static string Num(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.LogWarning("{Path} could not be deleted: {Reason}", path, e.Message); }
    }
}
