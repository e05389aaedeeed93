namespace Zubrik.Core;

/// <summary>The panels the manager creates from "UIPanel/" templates. Members keep their numbers.</summary>
public enum UIType
{
    SETTING = 0,
    COINSHOP = 1,
    LIFESHOP = 2,
    MAIN = 3,
    THEME_MAIN = 4,
    GAMEOVER = 5,
    REVIVE = 6,
    DOWNLOAD = 7,
    TIP = 8,
    MOREGAME = 9,
    RANK = 10,
    RATE = 11,
    DAILY = 12,
    TASK = 13,
    TRIAL = 14,
    MATCH = 15,
    BATTLEEND = 16,
    CHALLENGE = 17,
    CALIBRATION = 18,
}
