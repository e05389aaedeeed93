/*
 * Renders catalogue songs on a short 18-bar form and keeps each result by name, so tests sharing
 * one instance pay for a song only once. Get finds the plan in the catalogue and passes it to
 * Render, which arranges it, maps and marks the notes, then mixes the audio. Render keeps nothing,
 * so every direct call does the whole work again.
 */
using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Tests.Synth;

/// <summary>Short renders (the full form in miniature) shared by the song tests; rendering is the slow part.</summary>
public sealed class ShortSongFixture
{
    /// <summary>
    /// Each section starts where the one before ends: 0 + 2 = 2, 2 + 2 = 4, 4 + 4 = 8, and so on to
    /// 16 + 2 = 18.
    /// </summary>
    internal static List<Section> MiniForm =>
    [
        new(SectionKind.Intro, 0, 2, 0),
        new(SectionKind.Build, 2, 2, 0),
        new(SectionKind.Drop, 4, 4, 0),
        new(SectionKind.Breakdown, 8, 2, 0),
        new(SectionKind.Build, 10, 2, 1),
        new(SectionKind.Drop, 12, 4, 1),
        new(SectionKind.Outro, 16, 2, 0),
    ];

    private readonly Dictionary<string, RenderedSong> cache = [];
    private readonly Lock gate = new();

    internal RenderedSong Get(string name)
    {
        // Held through the render itself, so two callers cannot both render one song; a caller
        // wanting another song waits too.
        lock (gate)
        {
            if (cache.TryGetValue(name, out var song)) return song;
            song = Render(SongCatalogue.Songs.Single(s => s.Name == name));
            cache[name] = song;
            return song;
        }
    }

    internal static RenderedSong Render(SongPlan plan)
    {
        var arrangement = Arranger.Arrange(plan, MiniForm);
        var notes = NoteMapper.Map(arrangement);
        NoteMapper.MarkAttacks(arrangement, notes);
        return new RenderedSong
        {
            Plan = plan,
            Arrangement = arrangement,
            Notes = notes,
            Audio = Mixer.Render(arrangement),
        };
    }
}
