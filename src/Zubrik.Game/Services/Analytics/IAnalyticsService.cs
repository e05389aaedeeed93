namespace Zubrik.Services;

/// <summary>An analytics service: started once with an application key and a channel, then fed named events.</summary>
public interface IAnalyticsService
{
    void Start(string appKey, string channel, bool logEnabled);

    /// <summary>An event by name with an optional text value.</summary>
    void Event(string name, string? value);

    /// <summary>An event by name with named text attributes.</summary>
    void Event(string name, IReadOnlyDictionary<string, string> attributes);
}
