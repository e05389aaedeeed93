namespace Zubrik.Engine.Tests;

/// <summary>
/// Tests that make a host and then await (a loopback server, a child process). The host belongs to
/// the thread that made it, and xunit runs other tests on that thread while these wait, so they run
/// on their own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostsAcrossAwaits
{
    public const string Name = "Hosts held across awaits";
}
