namespace Zubrik.Engine;

/// <summary>The wall clock (local date and time). The only place the game reads the date from.</summary>
public interface IClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}
