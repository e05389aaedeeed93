namespace Zubrik.Gameplay;

/// <summary>What a landing changed: its score value and whether it filled the fever meter.</summary>
public readonly record struct LandingScore(int Value, bool FeverStarted);
