using System.Diagnostics;

namespace Zubrik.Engine;

/// <summary>Where a playing sound is: its position (which may update only every audio period), whether it plays, and its rate.</summary>
public interface IAudioPositionSource
{
    /// <summary>Playback position in milliseconds on the clip's own timeline.</summary>
    double PositionMs { get; }

    /// <summary>True while the sound advances.</summary>
    bool IsPlaying { get; }

    /// <summary>Playback rate (pitch); 1 is normal speed.</summary>
    double Rate { get; }
}
