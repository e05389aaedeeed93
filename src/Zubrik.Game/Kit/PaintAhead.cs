namespace Zubrik.Kit;

/// <summary>
/// Pictures painted on worker threads before anything asks for them (the loading screen's pictures
/// while the window opens). Whoever makes the texture takes the pixels once; a picture that is not
/// done yet, failed or was never started is painted there as before (the frame loop never waits on a worker).
/// </summary>
public sealed class PaintAhead
{
    private readonly Dictionary<string, Task<byte[]>> pictures;

    private PaintAhead(Dictionary<string, Task<byte[]>> pictures)
    {
        this.pictures = pictures;
        Finished = Task.WhenAll(pictures.Values.Select(job => job.ContinueWith(static _ => { }, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default)));
    }

    /// <summary>Completes (never faults) once every job has ended, painted or failed.</summary>
    public Task Finished { get; }

    /// <summary>Starts painting every job on the thread pool at once, each under its texture name.</summary>
    public static PaintAhead Start(IEnumerable<(string Name, Func<byte[]> Paint)> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var started = new Dictionary<string, Task<byte[]>>(StringComparer.Ordinal);
        foreach (var (name, paint) in jobs) started[name] = Task.Run(paint);
        return new PaintAhead(started);
    }

    /// <summary>
    /// The pixels painted ahead under <paramref name="name"/> once they are done (taken once; later
    /// calls give null); null when there are none, they failed, or they are still being painted.
    /// </summary>
    public byte[]? Take(string name)
    {
        lock (pictures)
        {
            if (!pictures.TryGetValue(name, out var job) || !job.IsCompleted) return null;
            pictures.Remove(name);
            // Done already, so this does not block.
            return job.IsCompletedSuccessfully ? job.GetAwaiter().GetResult() : null;
        }
    }
}
