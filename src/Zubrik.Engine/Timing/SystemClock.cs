/*
 * Reads local time anew on every access, so it can jump when the system clock changes.
 */
namespace Zubrik.Engine;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one sanctioned read of the local time
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
