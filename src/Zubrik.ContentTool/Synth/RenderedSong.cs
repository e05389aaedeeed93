using Zubrik.ContentTool.Synth.Analysis;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Synth;

/// <summary>A song made whole: its arrangement, its level and (when rendered) its audio.</summary>
internal sealed class RenderedSong
{
    public const double PreviewSeconds = 15;

    public required SongPlan Plan { get; init; }
    public required Arrangement.Arrangement Arrangement { get; init; }
    public required List<LevelNote> Notes { get; init; }
    public StereoBuffer? Audio { get; init; }

    public static RenderedSong Compose(SongPlan plan, bool render)
    {
        var arrangement = Arranger.Arrange(plan);
        var notes = NoteMapper.Map(arrangement);
        NoteMapper.MarkAttacks(arrangement, notes);
        return new RenderedSong
        {
            Plan = plan,
            Arrangement = arrangement,
            Notes = notes,
            Audio = render ? Mixer.Render(arrangement) : null,
        };
    }

    public int DurationMs => (int)Math.Floor(Arrangement.LengthSeconds * 1000);

    public IEnumerable<LevelNote> Playable => Notes.Where(n => n.Type != LevelNoteType.Boom);

    public int[] StarTimesMs => [.. Notes.Where(n => n.Type == LevelNoteType.Star).Select(n => n.TimeMs)];

    /// <summary>The playable part ends a bar after the last note, inside the audio.</summary>
    public int EndTimeMs => Math.Min(DurationMs, Playable.Last().TimeMs + (int)(4 * 60000 / Plan.Bpm));

    /// <summary>The preview starts half a bar before the first drop, so it opens on the lift into it.</summary>
    public int PreviewStartMs
    {
        get
        {
            var drop = Arrangement.First(SectionKind.Drop)!;
            var start = Arrangement.BarSeconds(drop.StartBar) - 2 * Arrangement.SecondsPerBeat;
            start = Math.Min(start, Arrangement.LengthSeconds - PreviewSeconds - 1);
            return (int)Math.Round(Math.Max(0, start) * 1000);
        }
    }

    public StereoBuffer Preview()
    {
        var audio = Audio ?? throw new InvalidOperationException("Song was not rendered.");
        var clip = audio.Slice(StereoBuffer.ToSamples(PreviewStartMs / 1000.0), StereoBuffer.ToSamples(PreviewSeconds));
        clip.Fade(0.6, 2.5);
        // Short clips with fades are where the encoder overshoots most; a dB of headroom keeps them clear of full scale.
        clip.Scale(0.89f);
        return clip;
    }
}
