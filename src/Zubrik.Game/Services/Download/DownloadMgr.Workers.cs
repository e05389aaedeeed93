/*
 * Runs queued download jobs on background threads and brings their outcomes back to the main
 * thread. A worker takes jobs from _readyList and shows its current one in _runningList; a
 * finished unit goes to _completeList, a failure due for reporting to _errorList. Pump drains
 * those two lists into callbacks, then removes dead threads and starts a replacement. The lists
 * are touched under _lock, while downloads and callbacks run outside it, so a slow one does not
 * hold up the other threads.
 */
using Microsoft.Extensions.Logging;

namespace Zubrik.Services;

public sealed partial class DownloadMgr
{
    /// <summary>
    /// The caller must hold _lock: until Start runs, the new entry has a thread that is not alive,
    /// which Pump would otherwise remove as dead.
    /// </summary>
    private void StartWorkerLocked()
    {
        var thread = new Thread(ThreadLoop) { IsBackground = true, Name = "download" };
        _runningList[thread] = null;
        thread.Start();
    }

    private void ThreadLoop()
    {
        var self = Thread.CurrentThread;
        while (!closing.IsCancellationRequested)
        {
            DownloadFileMac? job = null;
            lock (_lock)
            {
                while (_readyList.Count > 0)
                {
                    var next = _readyList.Dequeue();
                    // A job deleted while waiting is dropped here, without an attempt.
                    if (next.Unit.isDelete) continue;
                    job = next;
                    break;
                }
                if (job is null)
                {
                    // Leaving under the lock keeps the worker count exact for DownloadAsync.
                    _runningList.Remove(self);
                    return;
                }
                _runningList[self] = job;
            }

            try { job.Run(); }
            catch (Exception e)
            {
                // The state stays where Run threw, so the switch below still decides: a throw
                // while in Md5, for example, is requeued as a failure.
                job._error = e.Message;
                log.LogError(e, "Download of {Name} failed unexpectedly", job.Unit.name);
            }

            switch (job._state)
            {
                case DownloadMacState.Complete:
                    lock (_lock)
                    {
                        _completeList.Add(job.Unit);
                        _runningList[self] = null;
                    }
                    continue;
                case DownloadMacState.ResetSize:
                    // Not started: the pump puts the job back when it clears this thread.
                    log.LogInformation("Download of {Name} did not start ({Reason})", job.Unit.name, job._error);
                    return;
                default:
                    lock (_lock)
                    {
                        // The failed job goes to the back of the queue with no limit on attempts;
                        // errorFun hears of it just for the attempt counts in ReportedAttempts.
                        if (!job.Unit.isDelete) _readyList.Enqueue(job);
                        // Cleared, so the pump does not queue it a second time.
                        _runningList[self] = null;
                        if (Array.IndexOf(ReportedAttempts, job._tryCount) >= 0) _errorList.Add(job);
                    }
                    return;
            }
        }
    }

    /// <summary>
    /// Main thread, once per frame by whichever screen waits for downloads: reports completions,
    /// progress and errors, then replaces workers that have ended while jobs wait and the network is up.
    /// </summary>
    public void Pump()
    {
        DownloadUnit[] completed;
        lock (_lock)
        {
            completed = _completeList.ToArray();
            _completeList.Clear();
        }
        foreach (var unit in completed)
        {
            lock (_lock)
            {
                if (unit.isDelete) continue;
                unit.isDelete = true; // reported once
            }
            // A last call with the full size, since a short download may finish between two pumps
            // without any progress report.
            if (unit.progressFun is { } progress) Call(unit, progress, () => progress(unit, unit.size, unit.size));
            if (unit.completeFun is { } complete) Call(unit, complete, () => complete(unit));
        }

        DownloadFileMac?[] running;
        lock (_lock) running = _runningList.Values.ToArray();
        foreach (var job in running)
        {
            if (job is null || job.Unit.isDelete || job.Unit.progressFun is not { } progress) continue;
            Call(job.Unit, progress, () => progress(job.Unit, job._curSize, job._allSize));
        }

        DownloadFileMac[] errors;
        lock (_lock)
        {
            errors = _errorList.ToArray();
            _errorList.Clear();
        }
        foreach (var job in errors)
        {
            if (job.Unit.isDelete || job.Unit.errorFun is not { } report) continue;
            var message = job._error ?? "download failed";
            job._error = null;
            Call(job.Unit, report, () => report(job.Unit, message));
        }

        if (disposed) return;
        lock (_lock)
        {
            if (_readyList.Count == 0 && _runningList.Count == 0) return;
            foreach (var (thread, job) in _runningList.ToArray())
            {
                // A job still attached to a dead thread ended in ResetSize, so it is queued again
                // here. A thread still on its way out is left for a later pump.
                if (thread.IsAlive) continue;
                _runningList.Remove(thread);
                if (job is not null && !job.Unit.isDelete) _readyList.Enqueue(job);
            }
        }
        if (!NetworkTool.IsNetworkReachability()) return;
        lock (_lock)
        {
            // Counted again because the lock was released for the network check. One worker starts
            // per call, so three waiting jobs need three pumps to get three workers.
            if (_runningList.Count < MAX_THREAD_COUNT && _readyList.Count > 0) StartWorkerLocked();
        }
    }

    // A callback that fails is logged; the others are still called. One whose owner was destroyed is skipped.
    private void Call(DownloadUnit unit, Delegate given, Action callback)
    {
        // The original delegate is passed as given because the wrapping lambda's Target is its
        // closure, not the owner.
        if (given.Target is Zubrik.Engine.EngineObject { IsDestroyed: true }) return;
        try { callback(); }
        catch (Exception e) { log.LogError(e, "A callback of download {Name} failed", unit.name); }
    }
}
