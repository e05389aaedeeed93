namespace Zubrik.Engine;

/// <summary>Something a routine can wait on; the routine resumes on the first frame it stops waiting.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}
