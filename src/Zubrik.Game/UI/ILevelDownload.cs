using Zubrik.Data;

namespace Zubrik.UI;

/// <summary>
/// The download screen as the first screen starts a song through it: fetch (or find) the level's
/// audio and data, then start the run. The panel shown for <see cref="Zubrik.Core.UIType.DOWNLOAD"/> implements it.
/// </summary>
public interface ILevelDownload
{
    /// <summary>Prepares and starts <paramref name="level"/>.</summary>
    void InitData(SongData level);
}
