using Zubrik.Core;

namespace Zubrik.Gameplay;

/// <summary>
/// The short tone a landing plays under the music: a perfect landing sounds its tile's kind, a cool
/// one the softer tone whatever the kind. Several MoreHit tiles in a row alternate their two tones,
/// so a run of repeated hits is heard as hits, not as one ringing note.
/// </summary>
public static class LandingSound
{
    public static string For(NoteType type, LandingResult result, bool afterMoreHit)
    {
        if (result != LandingResult.Perfect) return MusicName.typeOneCool;
        return type switch
        {
            NoteType.Star => MusicName.typeTwo,
            NoteType.Slider => MusicName.typeThree,
            NoteType.MoreHit => afterMoreHit ? MusicName.typeFour_2 : MusicName.typeFour,
            _ => MusicName.typeOne,
        };
    }
}
