namespace Zubrik.Gameplay;

/// <summary>How a country detection ended.</summary>
public enum CountryDetectionOutcome { Found, Off, NoService, Failed, Garbage }
