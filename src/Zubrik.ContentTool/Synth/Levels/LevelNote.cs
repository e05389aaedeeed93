using Zubrik.ContentTool.Synth.Arrangement;

namespace Zubrik.ContentTool.Synth.Levels;

/// <summary>Note kinds by their value in a level file.</summary>
internal enum LevelNoteType
{
    Normal = 1,
    Star = 2,
    Slider = 3,
    MoreHit = 4,
    Boom = 5,
    Coin = 6,
}

/// <summary>One authored note. Lane 0 leaves the lane to the track builder; an empty offset leaves the shift free.</summary>
internal sealed record LevelNote(int TimeMs, int Lane, LevelNoteType Type, int LengthMs, string Offset, float MoveSpeed, HitRole Role, double Beat, int SectionIndex);
