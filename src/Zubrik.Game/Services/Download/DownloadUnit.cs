namespace Zubrik.Services;

/// <summary>One download job, filled in by the caller and handed to <see cref="DownloadMgr"/>.</summary>
public sealed class DownloadUnit
{
    private volatile bool deleted;

    /// <summary>Label for logs.</summary>
    public string name = "";

    public string downUrl = "";

    /// <summary>Final file path; the transfer goes to this path plus <see cref="DownloadFileMac.TempSuffix"/> first.</summary>
    public string savePath = "";

    /// <summary>Total bytes; 0 = unknown, found by a size probe before the transfer.</summary>
    public long size;

    /// <summary>Expected MD5 of the finished file (lower-case hex); empty = no check.</summary>
    public string md5 = "";

    /// <summary>Set when the job is cancelled or its result has been delivered.</summary>
    public bool isDelete
    {
        get => deleted;
        set => deleted = value;
    }

    public Action<DownloadUnit, string>? errorFun;
    public Action<DownloadUnit, long, long>? progressFun;
    public Action<DownloadUnit>? completeFun;

    public override string ToString() => $"DownloadUnit({name}, {downUrl})";
}
