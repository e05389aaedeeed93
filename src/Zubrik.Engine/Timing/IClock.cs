namespace Zubrik.Engine;

/// <summary>The wall clock (local date and time). The only place the game reads the date from.</summary>
public interface IClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one sanctioned read of the local time
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to; for tests.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
