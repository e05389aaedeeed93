namespace Zubrik.Gameplay;

/// <summary>One judged hop end: the tile's index, its note time, the song time of the landing, the sideways distance and the judgement.</summary>
public readonly record struct LandingRecord(int Jump, double NoteTimeMs, double LandTimeMs, float Dx, LandingResult Result);
