/*
 * Ties the identifiers used in code to the text names of sound clips, so each name is spelled in
 * one place. Identifier and text often differ, and the text is what has to match the clip. The
 * array at the end repeats the constants by hand: a new constant left out of it still compiles,
 * but checks that walk the array miss it.
 */
namespace Zubrik.Core;

/// <summary>Names of the sound clips under "Sounds/" (and the menu tune).</summary>
public static class MusicName
{
    public const string bgm = "mainBGM";
    public const string btn = "tap";
    public const string start = "start";
    public const string unlock = "unlock_song";
    public const string popIn = "popIn";
    public const string popOut = "popOut";
    public const string getStar = "getStar";
    public const string fullCombo = "fullCombo";
    public const string complete = "complete";
    public const string error = "error";
    public const string getgold = "getgold";
    public const string getEnergy = "getEnergy";
    public const string star_01 = "star_01";
    public const string star_02 = "star_02";
    public const string star_03 = "star_03";
    public const string typeOne = "passGold";
    public const string typeOneCool = "passCool";
    /// <summary>
    /// Equal in text to SongUnlockType.Star but independent of it, so renaming this clip must leave
    /// the unlock type alone.
    /// </summary>
    public const string typeTwo = "star";
    public const string typeThree = "passGold3";
    public const string typeFour = "passGold4";
    public const string typeFour_2 = "passGold4_2";
    public const string bomb = "bomb";
    public const string miss = "miss";
    /// <summary>
    /// The "btn" texts belong to the gun constants; the constant named btn holds "tap".
    /// </summary>
    public const string gun1 = "btn1";
    public const string gun2 = "btn2";
    public const string gun3 = "btn3";
    public const string pay = "pay";
    public const string brokeCoin = "brokeCoin";
    public const string fever = "fever";

    /// <summary>Every clip name, for checks that each one ships.</summary>
    public static readonly string[] All =
    [
        bgm, btn, start, unlock, popIn, popOut, getStar, fullCombo, complete, error, getgold, getEnergy,
        star_01, star_02, star_03, typeOne, typeOneCool, typeTwo, typeThree, typeFour, typeFour_2, bomb,
        miss, gun1, gun2, gun3, pay, brokeCoin, fever,
    ];
}
