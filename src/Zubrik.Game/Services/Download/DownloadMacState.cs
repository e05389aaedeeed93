namespace Zubrik.Services;

/// <summary>Where one attempt of a job stands.</summary>
public enum DownloadMacState
{
    None = 0,
    ResetSize = 1,
    Download = 2,
    Md5 = 3,
    Complete = 4,
    Error = 5,
}
