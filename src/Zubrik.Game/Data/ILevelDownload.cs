namespace Zubrik.Data;

/// <summary>
/// The screen that prepares a level's audio and level file and then starts its run. Panels below
/// the run reach it through the panel manager and this interface, without knowing the run.
/// </summary>
public interface ILevelDownload
{
    /// <summary>Starts preparing <paramref name="level"/>; the run starts once its files are ready.</summary>
    void InitData(SongData level);
}
