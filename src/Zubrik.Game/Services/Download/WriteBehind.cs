using Microsoft.Win32.SafeHandles;

namespace Zubrik.Services;

/// <summary>
/// Flushes a file being downloaded to disk behind the transfer, every <see cref="Every"/> bytes on
/// the thread pool, so the flush before the rename waits only for the last stretch instead of for
/// the whole file: the disk writes while the network reads.
/// </summary>
internal sealed class WriteBehind : IDisposable
{
    /// <summary>Bytes written between background flushes.</summary>
    public const int Every = 8 << 20;

    private readonly SafeFileHandle file;
    private readonly ManualResetEventSlim idle = new(initialState: true);
    private long since;
    private volatile Exception? failed;

    public WriteBehind(SafeFileHandle file) => this.file = file;

    /// <summary>After each write; starts a flush when enough was written and none is running.</summary>
    public void Written(int bytes)
    {
        since += bytes;
        if (since < Every || !idle.IsSet) return;
        since = 0;
        idle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(static self =>
        {
            try { RandomAccess.FlushToDisk(self.file); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { self.failed = e; }
            finally { self.idle.Set(); }
        }, this, preferLocal: false);
    }

    /// <summary>Waits for a running flush, then flushes what is left; a failed flush is reported here.</summary>
    public void Finish()
    {
        idle.Wait();
        if (failed is { } e) throw new IOException("The download could not be written to disk: " + e.Message, e);
        RandomAccess.FlushToDisk(file);
    }

    // The handle must outlive a running flush.
    public void Dispose()
    {
        idle.Wait();
        idle.Dispose();
    }
}
