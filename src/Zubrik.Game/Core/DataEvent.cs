namespace Zubrik.Core;

/// <summary>Notifications of the data layer.</summary>
public enum DataEvent
{
    /// <summary>Carried with the song and its new favourite flag.</summary>
    Favorite = 0,
}
