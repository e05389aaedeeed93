namespace Zubrik.Gameplay;

/// <summary>
/// The star-theme progress the results banner shows: the theme it counts toward, the stars it
/// needs, the bar's start and end (0..1, the end may pass 1 before clamping) and whether this
/// result unlocks it.
/// </summary>
public sealed record ThemeBanner(int ThemeId, int PictureIndex, int Need, int Have, float StartFill, float EndFill, bool Completes)
{
    public string TipText => "Collect " + Need + " stars to unlock";
    public string ValueText => Have + "/" + Need;
}
