/*
 * Holds the player messages as compile-time constants, with no lookup by language. The compiler
 * copies each text into the code that uses it, so an assembly built against an older value keeps
 * showing that until it is rebuilt.
 */
namespace Zubrik.Core;

/// <summary>Short texts shown to the player.</summary>
public static class GameStrings
{
    public const string adLoading = "Ad is loading...";
    public const string getStarUnlock = "Collect more stars unlock!";
    public const string unlockSuccess = "Unlock success!";
    public const string chooseAtLeast = "Choose at least 1 scene!";
    public const string checkNetworke = "Please check your network!";
    public const string loginFail = "Login failed!";
    public const string updateVersion = "Please update your app version!";
    public const string lackofCoin = "Lack of coins.";
    public const string lackofEnergy = "Lack of energy.";
    public const string energyFull = "Energy is full.";
    public const string getStarPay = "Collect more stars to Play";
    public const string payCoinPlay = "Pay coins to play";
    public const string videoPlay = "Watch video to play";
}
