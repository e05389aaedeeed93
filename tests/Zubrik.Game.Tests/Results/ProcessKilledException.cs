namespace Zubrik.Game.Tests.Results;

/// <summary>The stand-in for a process that died in the middle of a write sequence.</summary>
internal sealed class ProcessKilledException : Exception
{
    public ProcessKilledException() : base("the process was killed") { }
}
