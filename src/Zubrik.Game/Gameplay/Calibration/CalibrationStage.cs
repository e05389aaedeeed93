namespace Zubrik.Gameplay;

/// <summary>Where the calibration screen stands.</summary>
public enum CalibrationStage
{
    Intro,
    Tapping,
    Result,
    Visual,
}
