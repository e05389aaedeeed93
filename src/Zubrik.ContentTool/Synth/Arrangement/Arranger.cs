/*
 * Builds one arrangement from a plan: the constructor settles the seeded choices and creates the
 * tracks, then Build fills them and packs the result. Build first voices the chord of every bar,
 * then walks the sections in order and hands each to the writer for its kind. Notes, hits and kick
 * times gather in lists held by the instance, so an instance is meant for a single Build call.
 * Times are kept in seconds, derived from bars of four beats and sixteen steps.
 */
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Theory;
using Zubrik.ContentTool.Synth.Voices;

namespace Zubrik.ContentTool.Synth.Arrangement;

/// <summary>Turns a <see cref="SongPlan"/> into tracks of notes and the list of audible hits.</summary>
internal sealed partial class Arranger
{
    private readonly SongPlan plan;
    private readonly StyleRecipe recipe;
    private readonly DeterministicRandom random;
    private readonly List<Section> sections;
    /// <summary>
    /// Seconds per quarter note: 120 BPM gives 0.5, so a bar lasts 2 seconds.
    /// </summary>
    private readonly double beat;
    private readonly Chord[] mainLoop;
    private readonly Chord[] breakLoop;
    private readonly MelodyWriter melody;
    private readonly List<Hit> hits = [];
    /// <summary>
    /// Kick times in seconds, handed over as KickSeconds; the mixer shapes its ducking curve from
    /// them.
    /// </summary>
    private readonly List<double> kicks = [];
    private readonly Track drums, bass, pad, lead, lead2, breakLead, fx, hook;
    private readonly string[] hookRhythms;
    private readonly int[] hookShape;
    /// <summary>
    /// Null when the recipe has no use for the layer, so code that writes to these must check
    /// first.
    /// </summary>
    private readonly Track? stabs, arp, crackle;
    private readonly bool loop;
    /// <summary>
    /// Build's loop counter, kept as a field so AddHit can stamp each hit with its section. It
    /// equals sections.Count once the loop ends, and still does when Ending starts.
    /// </summary>
    private int sectionIndex;

    private Arranger(SongPlan plan, StyleRecipe? overrideRecipe, List<Section>? form, bool loop = false)
    {
        this.plan = plan;
        this.loop = loop;
        recipe = overrideRecipe ?? StyleRecipes.For(plan.Kind);
        // The plan's seed feeds every random choice below. The order of the draws is part of the
        // result: an extra Pick or Chance ahead of the others changes what existing seeds produce.
        random = new DeterministicRandom(plan.Seed);
        sections = form ?? FormPlanner.Plan(plan.Kind, plan.Bpm, plan.TargetSeconds);
        beat = 60.0 / plan.Bpm;
        var loops = Progressions.For(plan.Key.Mode, recipe.Sevenths);
        mainLoop = random.Pick(loops);
        // Half the time the breakdown shares the main loop. Otherwise it draws again from the same
        // list, which may still land on the main loop.
        breakLoop = random.Chance(0.5) ? mainLoop : random.Pick(loops);
        melody = new MelodyWriter(plan.Key, recipe.LeadOctave, recipe.LeadBusy, random.Fork(1));

        // Below 30 Hz the kick and the sub only cost headroom: no speaker plays it.
        drums = new Track("drums", new DrumKit(recipe.Kit)) { GainDb = recipe.DrumGainDb, Reverb = 0.06f, HighPassHz = 30 };
        bass = new Track("bass", recipe.BassVoice) { GainDb = recipe.BassGainDb, Duck = recipe.DuckDepth, HighPassHz = 30 };
        pad = new Track("pad", recipe.PadVoice) { GainDb = recipe.PadGainDb, Reverb = 0.35f, Duck = recipe.DuckDepth, HighPassHz = 150, Spread = 0.55f, SpreadDelayMs = 13 };
        // The lead takes only 0.3 of the recipe's ducking: a depth of 0.5 becomes 0.15, so the
        // melody stays steadier than the pad under the kicks.
        lead = new Track("lead", recipe.LeadVoice) { GainDb = recipe.LeadGainDb, Reverb = 0.22f, Delay = 0.2f, Duck = recipe.DuckDepth * 0.3f, HighPassHz = 200, Spread = 0.2f, SpreadDelayMs = 15 };
        lead2 = new Track("lead octave", recipe.LeadVoice) { GainDb = recipe.LeadGainDb - 7, Pan = -0.25f, Reverb = 0.3f, Delay = 0.25f, HighPassHz = 300, Spread = 0.45f, SpreadDelayMs = 17 };
        breakLead = new Track("breakdown lead", recipe.BreakVoice) { GainDb = -5, Reverb = 0.45f, Delay = 0.25f, HighPassHz = 180, Spread = 0.3f, SpreadDelayMs = 12 };
        // The hook takes the first voice the recipe defines in this order; BreakVoice ends the
        // chain.
        hook = new Track("hook", recipe.HookVoice ?? recipe.StabVoice ?? recipe.ArpVoice ?? recipe.BreakVoice) { GainDb = recipe.LeadGainDb + 1, Pan = 0.15f, Reverb = 0.15f, Delay = 0.15f, HighPassHz = 220, Spread = 0.35f, SpreadDelayMs = 8 };
        hookRhythms = HookRhythms(plan.Kind, random.Fork(7));
        var shapeRandom = random.Fork(8);
        hookShape = [.. Enumerable.Range(0, 8).Select(_ => shapeRandom.Next(4))];
        fx = new Track("fx", new FxVoice()) { GainDb = -11, Reverb = 0.3f };
        // Both a voice and a non-empty pattern are needed; with either missing the track stays
        // null and Build leaves it out of the list.
        if (recipe.StabVoice is not null && recipe.Stabs.Length > 0)
            stabs = new Track("stabs", recipe.StabVoice) { GainDb = -9, Reverb = 0.2f, Delay = 0.12f, Duck = recipe.DuckDepth, HighPassHz = 180, Spread = 0.4f, SpreadDelayMs = 7 };
        if (recipe.ArpVoice is not null && recipe.Arp.Length > 0)
            arp = new Track("arp", recipe.ArpVoice) { GainDb = -13, Pan = 0.3f, Reverb = 0.2f, Delay = 0.3f, Duck = recipe.DuckDepth * 0.7f, HighPassHz = 250, Spread = 0.6f, SpreadDelayMs = 9 };
        if (recipe.Crackle) crackle = new Track("crackle", new FxVoice()) { GainDb = -18 };
    }

    public static Arrangement Arrange(SongPlan plan) => new Arranger(plan, null, null).Build();

    /// <summary>For short renders in tests: a chosen form instead of the planned one.</summary>
    internal static Arrangement Arrange(SongPlan plan, List<Section> form) => new Arranger(plan, null, form).Build();

    /// <summary>A seamless loop: no final chord, and the length is exactly the form.</summary>
    internal static Arrangement ArrangeLoop(SongPlan plan, List<Section> form) => new Arranger(plan, null, form, loop: true).Build();

    private Arrangement Build()
    {
        // One voicing per bar, keyed by bar number. Each chord is voiced with the previous bar's
        // notes at hand, so the bars must run in ascending order. The range includes totalBars
        // itself, the bar after the form, because the final chord needs a voicing too.
        var voicings = new Dictionary<int, int[]>();
        int[]? previous = null;
        var totalBars = sections[^1].EndBar;
        for (var bar = 0; bar <= totalBars; bar++)
        {
            var chord = ChordAt(bar);
            previous = chord.Voice(plan.Key, recipe.PadCenter, previous);
            voicings[bar] = previous;
        }

        // The loop runs on the field rather than a local because AddHit reads it while the section
        // writers add their hits.
        for (sectionIndex = 0; sectionIndex < sections.Count; sectionIndex++)
        {
            var s = sections[sectionIndex];
            switch (s.Kind)
            {
                case SectionKind.Intro: Intro(s, voicings); break;
                case SectionKind.Build: BuildUp(s, voicings); break;
                case SectionKind.Drop: Drop(s, voicings); break;
                case SectionKind.Breakdown: Breakdown(s, voicings); break;
                default: Outro(s, voicings); break;
            }
        }
        if (!loop) Ending(totalBars, voicings);

        // A normal song gets one more bar for the final chord and 3 seconds of tail, the same sum
        // FormPlanner uses to estimate duration. At 120 BPM, 8 bars give 9 * 2 + 3 = 21 seconds.
        // Loop mode has no extra bar and adds 4 seconds after the form: 16 + 4 = 20.
        var length = loop ? totalBars * 4 * beat + 4.0 : (totalBars + 1) * 4 * beat + 3.0;
        // The record's crackle sits in the quiet sections; under a drop its clicks would blur the groove's attacks.
        if (crackle is not null)
            foreach (var q in sections.Where(q => q.Kind != SectionKind.Drop))
                crackle.Notes.Add(new NoteEvent(q.StartBar * 4 * beat, (q == sections[^1] ? length - q.StartBar * 4 * beat : q.Bars * 4 * beat), (int)FxKind.Crackle, 1f));
        var tracks = new List<Track> { drums, bass, pad, lead, lead2, breakLead, fx, hook };
        if (stabs is not null) tracks.Add(stabs);
        if (arp is not null) tracks.Add(arp);
        if (crackle is not null) tracks.Add(crackle);
        // Hits arrive in the order the writers ran, which need not be time order. The sort is not
        // stable, so hits at the same second may end up in either order.
        hits.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
        kicks.Sort();
        return new Arrangement
        {
            Plan = plan,
            Sections = sections,
            Tracks = tracks,
            Hits = hits,
            KickSeconds = kicks,
            LengthSeconds = length,
            Recipe = recipe,
        };
    }

    private Chord ChordAt(int bar)
    {
        // Sections cover StartBar up to but not including EndBar. A bar outside them all falls
        // back to the last section.
        var s = sections.FirstOrDefault(x => bar >= x.StartBar && bar < x.EndBar) ?? sections[^1];
        // This local hides the bool field of the same name within the method.
        var loop = s.Kind == SectionKind.Breakdown ? breakLoop : mainLoop;
        // The bar after the form leaves the loop and gets chord 0, so the song closes on the same
        // chord wherever the progression stood.
        if (bar >= sections[^1].EndBar) return new Chord(0, recipe.Sevenths);
        var local = bar - s.StartBar;
        // Counting from the section's start makes every section open on the loop's first chord.
        // With ChordBars 2 and four chords, local bar 5 gives 5 / 2 = 2, the third chord, and
        // local bar 8 wraps to the first.
        return loop[(local / recipe.ChordBars) % loop.Length];
    }

    /// <summary>Seconds of a sixteenth step: every off sixteenth, on any instrument, is late by the style's swing.</summary>
    private double StepTime(int bar, double step) => SwungSeconds(bar * 16 + step, beat, recipe.SwingRatio);

    /// <summary>A sixteenth step's time when each off sixteenth sits at <paramref name="ratio"/> of its pair (0.5 straight).</summary>
    internal static double SwungSeconds(double step, double secondsPerBeat, double ratio)
    {
        // The whole part decides whether a step is late, so step 1.5 is shifted as much as step 1.
        // At 0.5 seconds per beat and ratio 0.6, step 1 falls at 0.125 + 0.2 * 0.125 = 0.15
        // seconds, which is 0.6 of the 0.25 second pair.
        var whole = Math.Floor(step);
        var late = ((long)whole & 1) == 1 ? (2 * ratio - 1) * secondsPerBeat / 4 : 0;
        return step * secondsPerBeat / 4 + late;
    }

    /// <summary>
    /// Position in quarter notes on the straight grid, without swing: bar 2, step 6 is 9.5.
    /// StepTime gives the swung time in seconds.
    /// </summary>
    private double BeatOf(int bar, double step) => bar * 4 + step / 4;

    /// <summary>
    /// Adds the note to its track, and with a role also records it as a hit. A null role makes a
    /// note that sounds but never reaches the hit list.
    /// </summary>
    private void AddHit(Track track, double seconds, double beatPos, double gate, int pitch, float velocity, HitRole? role)
    {
        track.Notes.Add(new NoteEvent(seconds, gate, pitch, velocity));
        if (role is { } r) hits.Add(new Hit(seconds, beatPos, r, pitch, gate, sectionIndex, velocity));
    }
}
