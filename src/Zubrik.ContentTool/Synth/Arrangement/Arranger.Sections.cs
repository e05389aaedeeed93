/*
 * Writes the notes of each section of the song, bar by bar. A section method such as Intro or Drop
 * picks the layers and their strength for every bar and calls the bar helpers (PadBar, BassBar,
 * ArpBar, PlayGroove and others), which turn sixteenth-step patterns into timed notes on the
 * shared tracks. Bars are counted from the start of the song, and voicings needs an entry for each
 * bar whose chord is played. sectionIndex must point at the section being written, since IntoDrop
 * and Drop look at the one after it. Each kick drum is written to the drums track and its time
 * also to kicks, so the two have to be kept in step.
 */
using Zubrik.ContentTool.Synth.Theory;
using Zubrik.ContentTool.Synth.Voices;

namespace Zubrik.ContentTool.Synth.Arrangement;

internal sealed partial class Arranger
{
    private void Intro(Section s, Dictionary<int, int[]> voicings)
    {
        for (var b = 0; b < s.Bars; b++)
        {
            var bar = s.StartBar + b;
            // The first bar is the count-in under the lead-in tiles: hats (and pads) only.
            var countIn = b == 0;
            switch (s.Passage)
            {
                case Passage.Mix:
                    // Groove alone to mix in on; the music joins halfway, the backbeat with it.
                    PlayGroove(bar, b < s.Bars / 2 ? recipe.Intro : recipe.Build, countIn ? 0f : 0.85f, countIn ? 0.7f : 1f);
                    // With 8 bars the pads and bass enter at b = 4 and the arpeggio at 6. PadBar
                    // stays silent until the next chord start, so pads can enter later than this
                    // test suggests.
                    if (b >= s.Bars / 2)
                    {
                        PadBar(bar, voicings, 0.55f + 0.3f * b / s.Bars);
                        BassBar(bar, 0.7f);
                    }
                    if (b >= s.Bars * 3 / 4) ArpBar(bar, voicings, 0.5f);
                    break;
                case Passage.Layering:
                    // One layer at a time: the percussion, then the picked figure, the chords, the kick, the bass.
                    PlayGroove(bar, recipe.Intro, b < s.Bars / 2 ? 0f : 0.8f, countIn ? 0.7f : 1f);
                    // In 8 bars the arpeggio enters at b = 2, pads and kick at 4, bass at 6.
                    if (b >= s.Bars / 4) ArpBar(bar, voicings, 0.45f);
                    if (b >= s.Bars / 2) PadBar(bar, voicings, 0.6f + 0.3f * b / s.Bars);
                    if (b >= s.Bars * 3 / 4) BassBar(bar, 0.6f);
                    break;
                // The plain intro has no bass; the kick waits for the second bar and the arpeggio
                // for the second half.
                default:
                    PadBar(bar, voicings, 0.55f + 0.3f * b / s.Bars);
                    PlayGroove(bar, recipe.Intro, countIn ? 0.0f : 0.8f, countIn ? 0.7f : 1f);
                    if (b >= s.Bars / 2) ArpBar(bar, voicings, 0.5f);
                    break;
            }
        }
        // The riser starts two bars before the end and lasts 8 beats, so it stops exactly where
        // the next section begins.
        if (s.Bars >= 4 && recipe.NoiseRiser && s.Passage == Passage.Plain) fx.Notes.Add(new NoteEvent(StepTime(s.EndBar - 2, 0), 8 * beat, (int)FxKind.Riser, 0.5f));
    }

    /// <summary>
    /// False for the last section, which has nothing after it.
    /// </summary>
    private bool IntoDrop => sectionIndex + 1 < sections.Count && sections[sectionIndex + 1].Kind == SectionKind.Drop;

    private void BuildUp(Section s, Dictionary<int, int[]> voicings)
    {
        if (s.Passage == Passage.Verse)
        {
            Verse(s, voicings);
            return;
        }
        var riserBars = Math.Min(4, s.Bars);
        // Start and length both come from riserBars, so the riser peaks on the section boundary
        // even when the build is shorter than four bars.
        if (recipe.NoiseRiser && IntoDrop) fx.Notes.Add(new NoteEvent(StepTime(s.EndBar - riserBars, 0), riserBars * 4 * beat, (int)FxKind.Riser, 1f));
        if (recipe.FilterSweep) Sweep(s);
        Cymbal(s.StartBar, 0.6f);
        for (var b = 0; b < s.Bars; b++)
        {
            var bar = s.StartBar + b;
            var last = b == s.Bars - 1;
            PadBar(bar, voicings, 0.8f);
            // Builds of up to four bars have bass throughout; an 8-bar build gets it from b = 4.
            if (b >= s.Bars / 2 || s.Bars <= 4) BassBar(bar, 0.8f);
            ArpBar(bar, voicings, 0.6f + 0.4f * b / s.Bars);
            // The fill replaces the groove and does not sit on top of it. A build that leads
            // anywhere but a drop keeps its groove to the end.
            if (last && IntoDrop) Fill(bar);
            else PlayGroove(bar, recipe.Build, 0.9f, 1f);
        }
        // A hint of the tune on the second build, so the drop's motif is already familiar.
        if (s.Ordinal > 0) Phrase(breakLead, s.StartBar, Math.Min(s.Bars, 4), 0.75f, 0, HitRole.Lead);
    }

    /// <summary>A verse: the tune over the build's groove and a steady bass, lifting only in its last bar.</summary>
    private void Verse(Section s, Dictionary<int, int[]> voicings)
    {
        Cymbal(s.StartBar, 0.5f);
        for (var b = 0; b < s.Bars; b++)
        {
            var bar = s.StartBar + b;
            PadBar(bar, voicings, 0.75f);
            BassBar(bar, 0.75f);
            if (b >= s.Bars / 2) ArpBar(bar, voicings, 0.5f);
            if (b == s.Bars - 1 && IntoDrop) Fill(bar);
            else PlayGroove(bar, recipe.Build, 0.85f, 0.9f);
        }
        Phrase(breakLead, s.StartBar, s.Bars, 0.8f, 0, HitRole.Lead);
    }

    /// <summary>The music under a build (not its drums) opens from dull to full.</summary>
    private void Sweep(Section s)
    {
        var span = (StepTime(s.StartBar, 0), StepTime(s.EndBar, 0));
        // A style may have no stabs or arpeggio, hence the null check. Each build adds its own
        // span, so a track can collect several.
        foreach (var t in new[] { pad, stabs, arp, lead, breakLead })
            t?.Sweeps.Add(span);
    }

    private void Drop(Section s, Dictionary<int, int[]> voicings)
    {
        fx.Notes.Add(new NoteEvent(StepTime(s.StartBar, 0), 2, (int)FxKind.Impact, 1f));
        // Halfway through a drop the tune doubles an octave up and the hook turns to its second rhythm.
        var peakFrom = s.Bars >= 8 ? s.StartBar + s.Bars / 2 : int.MaxValue;
        for (var b = 0; b < s.Bars; b++)
        {
            var bar = s.StartBar + b;
            if (b % 8 == 0) Cymbal(bar, 1f);
            var peak = bar >= peakFrom;
            // Where the style has stabs they carry the chords, and the pads drop to 0.45 to leave
            // them room.
            if (stabs is null) PadBar(bar, voicings, 1f);
            else
            {
                PadBar(bar, voicings, 0.45f);
                StabBar(bar, voicings);
            }
            BassBar(bar, 1f);
            ArpBar(bar, voicings, peak ? 1f : 0.85f);
            // The song's last section has nothing to hand over to, so it keeps its groove in the
            // final bar.
            var beforeQuiet = b == s.Bars - 1 && sectionIndex + 1 < sections.Count;
            // A style without a switch groove falls back to its normal drop groove.
            var groove = s.Passage == Passage.Switch ? recipe.SwitchDrop ?? recipe.Drop : recipe.Drop;
            if (beforeQuiet) TomFill(bar, groove);
            else PlayGroove(bar, groove, 1f, 1f, peak);
            if (bar == peakFrom) Cymbal(bar, 1f);
            // A switch-up drop leads with the hook's second rhythm and turns back to the first at its peak.
            var rhythm = peak ? 1 : 0;
            HookBar(bar, voicings, s.Passage == Passage.Switch ? 1 - rhythm : rhythm, b);
        }
        // The melody is written in chunks of at most 8 bars. In a 16-bar drop the chunk at p = 8
        // starts on the peak and is doubled 12 semitones up; the double passes no role, so only
        // the lead's notes carry one.
        for (var p = 0; p < s.Bars; p += 8)
        {
            var bars = Math.Min(8, s.Bars - p);
            Phrase(lead, s.StartBar + p, bars, 1f, 0, HitRole.Lead);
            if (s.StartBar + p >= peakFrom) Phrase(lead2, s.StartBar + p, bars, 0.9f, 12, null);
        }
    }

    private void Breakdown(Section s, Dictionary<int, int[]> voicings)
    {
        fx.Notes.Add(new NoteEvent(StepTime(s.StartBar, 0), 4 * beat * 2, (int)FxKind.Downlifter, 0.8f));
        Cymbal(s.StartBar, 0.7f);
        for (var b = 0; b < s.Bars; b++)
        {
            var bar = s.StartBar + b;
            // Without drums the chords carry the section, so they come forward; a held root keeps the floor.
            PadBar(bar, voicings, 1.8f);
            // This takes the place of BassBar: one long root per bar and no pattern.
            HeldBass(bar, 0.55f);
            if (b >= s.Bars / 2) ArpBar(bar, voicings, 0.45f);
            if (recipe.BreakdownPerc.Length > 0)
                for (var step = 0; step < 16; step++)
                {
                    // The pattern is read by step within the bar, so it restarts in every bar. No
                    // kick is written in a breakdown, and kicks gets no times from it.
                    var v = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(recipe.BreakdownPerc, step);
                    if (v > 0) AddHit(drums, StepTime(bar, step), BeatOf(bar, step), 0.1, (int)DrumPiece.Shaker, v * 0.6f, HitRole.Perc);
                }
        }
        Phrase(breakLead, s.StartBar, s.Bars, 0.9f, 0, HitRole.Lead);
    }

    private void Outro(Section s, Dictionary<int, int[]> voicings)
    {
        fx.Notes.Add(new NoteEvent(StepTime(s.StartBar, 0), 4 * beat * 2, (int)FxKind.Downlifter, 0.6f));
        // An intro groove may have no kick at all; the build's groove then stands in so that the
        // outro still has a beat.
        var groove = recipe.Intro.Kick.Length > 0 ? recipe.Intro : recipe.Build;
        for (var b = 0; b < s.Bars; b++)
        {
            var bar = s.StartBar + b;
            // Falls in equal steps but stays above one half: the last of 8 bars gets 1 - 0.5 * 7 /
            // 8 = 0.5625.
            var fade = 1f - 0.5f * b / s.Bars;
            switch (s.Passage)
            {
                case Passage.Mix:
                    // The music leaves first; the groove plays on at full strength to mix out of.
                    if (b < s.Bars / 2)
                    {
                        PadBar(bar, voicings, 0.8f * fade);
                        BassBar(bar, 0.7f);
                    }
                    PlayGroove(bar, groove, 0.85f, 1f);
                    break;
                case Passage.Layering:
                    // Layers leave in the order they came in, last in first out.
                    if (b < s.Bars / 4) BassBar(bar, 0.6f);
                    PlayGroove(bar, groove, b < s.Bars / 2 ? 0.8f * fade : 0f, fade);
                    if (b < s.Bars * 3 / 4) PadBar(bar, voicings, 0.8f * fade);
                    ArpBar(bar, voicings, 0.45f * fade);
                    break;
                default:
                    PadBar(bar, voicings, 0.8f * fade);
                    PlayGroove(bar, groove, 0.85f * fade, fade);
                    // Bass and arpeggio take turns, one in each half, so the outro thins out
                    // without falling empty.
                    if (b < s.Bars / 2) BassBar(bar, 0.7f);
                    if (b >= s.Bars / 2) ArpBar(bar, voicings, 0.4f * fade);
                    break;
            }
        }
        Phrase(breakLead, s.StartBar, Math.Min(4, s.Bars), 0.7f, 0, HitRole.Lead);
    }

    private void Ending(int bar, Dictionary<int, int[]> voicings)
    {
        // The outro's groove runs into a tonic that rings out at the outro's own level: no gap, no slam.
        var t = StepTime(bar, 0);
        // Lengths are in seconds: one bar plus a fixed 2 s of ringing, whatever the tempo. The bar
        // passed in needs its own voicing.
        foreach (var p in voicings[bar]) pad.Notes.Add(new NoteEvent(t, 4 * beat + 2.0, p, 0.6f));
        AddHit(drums, t, bar * 4, 0.3, (int)DrumPiece.Kick, 0.7f, HitRole.Accent);
        kicks.Add(t);
        drums.Notes.Add(new NoteEvent(t, 1, (int)DrumPiece.Crash, 0.45f));
        // Scale degree 0 is asked for directly, so the bass lands on the tonic without consulting
        // ChordAt.
        bass.Notes.Add(new NoteEvent(t, 4 * beat, plan.Key.Pitch(0, recipe.BassOctave), 0.7f));
        hook.Notes.Add(new NoteEvent(t, 2 * beat, voicings[bar].Max() + 12, 0.5f));
    }

    private void PlayGroove(int bar, Groove g, float kickScale, float otherScale, bool peak = false)
    {
        for (var step = 0; step < 16; step++)
        {
            var t = StepTime(bar, step);
            var at = BeatOf(bar, step);
            // The index counts sixteenths from the start of the song (bar 3, step 4 asks for 52),
            // so a pattern longer than one bar carries on across bar lines.
            var k = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Kick, bar * 16 + step) * kickScale;
            // A scale of 0 mutes the kick completely: no note and no entry in kicks.
            if (k > 0)
            {
                AddHit(drums, t, at, 0.3, (int)DrumPiece.Kick, k, HitRole.Kick);
                kicks.Add(t);
            }
            var sn = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Snare, bar * 16 + step) * otherScale;
            if (sn > 0)
            {
                // The 0.6 limit is tested after scaling. A 0.65 snare at scale 0.9 becomes 0.585,
                // so it still sounds but has no role and no clap layer.
                AddHit(drums, t, at, 0.2, (int)g.SnarePiece, sn, sn >= 0.6f ? HitRole.Snare : null);
                if (g.Layer && sn >= 0.6f) drums.Notes.Add(new NoteEvent(t, 0.2, (int)DrumPiece.Clap, sn * 0.5f));
            }
            var h = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Hat, bar * 16 + step) * otherScale;
            if (h > 0) AddHit(drums, t, at, 0.05, (int)DrumPiece.ClosedHat, h * 0.55f, HitRole.Hat);
            var o = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.OpenHat, bar * 16 + step);
            // At the peak an open hat is added on steps 2, 6, 10 and 14 where the pattern has
            // none.
            if (o == 0 && peak && step % 4 == 2) o = 0.6f;
            if (o > 0) AddHit(drums, t, at, 0.2, (int)DrumPiece.OpenHat, o * 0.45f * otherScale, HitRole.Hat);
            var p = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Perc, bar * 16 + step) * otherScale;
            if (p > 0) AddHit(drums, t, at, 0.1, (int)g.PercPiece, p * 0.6f, HitRole.Perc);
        }
    }

    /// <summary>The bar before a drop, in the style's own way of handing over.</summary>
    private void Fill(int bar)
    {
        // Callers skip PlayGroove for this bar, so each kind of fill has to write the whole bar's
        // drums itself, kicks included.
        switch (recipe.BuildFill)
        {
            case FillKind.Toms: TomFill(bar, recipe.Build); break;
            case FillKind.DropOut: DropOut(bar); break;
            case FillKind.PercRoll: PercRoll(bar); break;
            default: SnareRoll(bar); break;
        }
    }

    /// <summary>Snare roll that speeds up into the next section; the kick keeps the first half.</summary>
    private void SnareRoll(int bar)
    {
        for (var step = 0; step < 16; step++)
        {
            var t = StepTime(bar, step);
            if (step == 0 || step == 4)
            {
                AddHit(drums, t, BeatOf(bar, step), 0.3, (int)DrumPiece.Kick, 0.9f, HitRole.Kick);
                kicks.Add(t);
            }
            // Eighths on steps 0 to 6, then every sixteenth from 8: twelve strokes rising from
            // 0.35 to 1.
            var roll = step < 8 ? step % 2 == 0 : true;
            if (roll)
            {
                var v = 0.35f + 0.65f * step / 15f;
                AddHit(drums, t, BeatOf(bar, step), 0.15, (int)DrumPiece.Snare, v, HitRole.Fill);
            }
            if (step % 2 == 0) drums.Notes.Add(new NoteEvent(t, 0.05, (int)DrumPiece.ClosedHat, 0.35f));
        }
    }

    /// <summary>Half a bar of the build's groove, then the beat stops; a lone kick and snare pick up into the one.</summary>
    private void DropOut(int bar)
    {
        var g = recipe.Build;
        for (var step = 0; step < 8; step++)
        {
            var t = StepTime(bar, step);
            // The pattern is read from its own first step whatever the bar, unlike in PlayGroove.
            var k = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Kick, step);
            if (k > 0)
            {
                AddHit(drums, t, BeatOf(bar, step), 0.3, (int)DrumPiece.Kick, k * 0.85f, HitRole.Kick);
                kicks.Add(t);
            }
            var sn = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Snare, step);
            if (sn >= 0.6f) AddHit(drums, t, BeatOf(bar, step), 0.2, (int)g.SnarePiece, sn, HitRole.Snare);
            var h = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Hat, step);
            if (h > 0) AddHit(drums, t, BeatOf(bar, step), 0.05, (int)DrumPiece.ClosedHat, h * 0.55f, HitRole.Hat);
        }
        // Steps 8 to 13 stay empty; that silence is the effect, and only steps 14 and 15 lead out
        // of it.
        var pickup = StepTime(bar, 14);
        AddHit(drums, pickup, BeatOf(bar, 14), 0.3, (int)DrumPiece.Kick, 0.8f, HitRole.Fill);
        kicks.Add(pickup);
        AddHit(drums, StepTime(bar, 15), BeatOf(bar, 15), 0.2, (int)DrumPiece.Snare, 0.7f, HitRole.Fill);
    }

    /// <summary>Shaker sixteenths swelling through the bar over a soft kick on the beats.</summary>
    private void PercRoll(int bar)
    {
        for (var step = 0; step < 16; step++)
        {
            var t = StepTime(bar, step);
            if (step % 4 == 0)
            {
                AddHit(drums, t, BeatOf(bar, step), 0.3, (int)DrumPiece.Kick, 0.7f, HitRole.Kick);
                kicks.Add(t);
            }
            var v = 0.3f + 0.7f * step / 15f;
            // The last beat is marked as Fill and the rest as Perc. Velocity grows from 0.21 to
            // 0.7.
            AddHit(drums, t, BeatOf(bar, step), 0.1, (int)DrumPiece.Shaker, v * 0.7f, step >= 12 ? HitRole.Fill : HitRole.Perc);
        }
        AddHit(drums, StepTime(bar, 12), BeatOf(bar, 12), 0.2, (int)DrumPiece.Rim, 0.7f, HitRole.Fill);
    }

    private void TomFill(int bar, Groove g)
    {
        // The groove stops after step 11 to leave the last beat to the four toms.
        for (var step = 0; step < 12; step++)
        {
            var t = StepTime(bar, step);
            var k = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Kick, step);
            if (k > 0)
            {
                AddHit(drums, t, BeatOf(bar, step), 0.3, (int)DrumPiece.Kick, k, HitRole.Kick);
                kicks.Add(t);
            }
            var sn = Zubrik.ContentTool.Synth.Arrangement.Groove.Velocity(g.Snare, step);
            if (sn >= 0.6f) AddHit(drums, t, BeatOf(bar, step), 0.2, (int)g.SnarePiece, sn, HitRole.Snare);
            // Plain eighth-note hats replace the groove's own hat pattern; they go straight into
            // Notes and so have no role.
            if (step % 2 == 0) drums.Notes.Add(new NoteEvent(t, 0.05, (int)DrumPiece.ClosedHat, 0.4f));
        }
        DrumPiece[] toms = [DrumPiece.HighTom, DrumPiece.MidTom, DrumPiece.MidTom, DrumPiece.LowTom];
        for (var i = 0; i < 4; i++)
            AddHit(drums, StepTime(bar, 12 + i), BeatOf(bar, 12 + i), 0.3, (int)toms[i], 0.8f, HitRole.Fill);
    }

    private void Cymbal(int bar, float velocity)
    {
        var t = StepTime(bar, 0);
        AddHit(drums, t, bar * 4, 1.5, (int)DrumPiece.Crash, velocity * 0.8f, HitRole.Accent);
    }

    /// <summary>Each style's own syncopation first; the second rhythm is the one the hook turns to halfway.</summary>
    private static string[] HookRhythms(StyleKind kind, Dsp.DeterministicRandom random)
    {
        // HookBar indexes these strings by step without wrapping, so each must be 16 characters
        // long.
        string[] pool = ["x..x..x...x.x...", "x.x..x...x.x..x.", "..x..x.x..x..x..", "x..x.x..x..x.x..", "x...x.x..x..x...", ".x..x..x.x...x.."];
        var own = kind switch
        {
            StyleKind.ReggaetonLite => "x..x..x.x..x..x.", // the dembow's three-three-two
            StyleKind.Breakbeat or StyleKind.BigBeat => "x.x...x..x.x....",
            StyleKind.UkGarage => "x..x...x.x..x...", // the garage skip
            StyleKind.JerseyClub => "x.x.x..x..x.x...",
            StyleKind.DrumAndBass or StyleKind.HalfTime => "x.....x...x.x...",
            StyleKind.DiscoFunk or StyleKind.SynthFunk => "x..x..x.x.x..x..",
            _ => random.Pick(pool),
        };
        // Removing own from the pool makes sure the two rhythms differ. Styles on the default arm
        // draw from random twice and the others once, so moving a style between arms shifts later
        // draws from the same generator.
        var second = random.Pick(pool.Where(p => p != own).ToList());
        return [own, second];
    }

    /// <summary>The drop-only figure: chord tones an octave over the pads in the style's rhythm, shaped the same every bar pair.</summary>
    private void HookBar(int bar, Dictionary<int, int[]> voicings, int rhythm, int localBar)
    {
        var pattern = hookRhythms[rhythm];
        // Sorted so that the shape's numbers climb the chord from its lowest note, whatever order
        // the voicing has.
        var tones = voicings[bar].Order().ToArray();
        var n = 0;
        for (var step = 0; step < 16; step++)
        {
            if (pattern[step] != 'x') continue;
            // A note lasts until the next 'x', at most three steps, and never past the bar. "x..x"
            // gives 3 steps, or about 0.64 of a beat after the 0.85 gate.
            var len = 1;
            while (step + len < 16 && pattern[step + len] == '.' && len < 3) len++;
            // Odd bars start four places further into the shape, so the figure repeats every two
            // bars.
            var shape = hookShape[(n + (localBar % 2) * 4) % hookShape.Length];
            // Shape 3 stands for the top of the chord. For 60, 64, 67 it wraps to 60 and gains an
            // extra octave, giving 84; for 60, 64, 67, 70 the span is over 9, so it takes 70 and
            // gives 82.
            var pitch = tones[shape % tones.Length] + 12 + (shape == 3 ? 12 - (tones[^1] - tones[0] > 9 ? 12 : 0) : 0);
            AddHit(hook, StepTime(bar, step), BeatOf(bar, step), len * beat / 4 * 0.85, pitch, n == 0 ? 1f : 0.85f, HitRole.Hook);
            n++;
        }
    }

    private void PadBar(int bar, Dictionary<int, int[]> voicings, float velocity)
    {
        // Counted from the section's start, so that every section opens with a chord even if its
        // first bar is not a multiple of ChordBars.
        var local = bar - (sections.FirstOrDefault(s => bar >= s.StartBar && bar < s.EndBar)?.StartBar ?? 0);
        // Only the first bar of each chord group plays; for the other bars the call does nothing
        // and the velocity is ignored. With ChordBars = 2 that is bars 0, 2, 4 of the section.
        if (local % recipe.ChordBars != 0) return;
        var t = StepTime(bar, 0);
        // Held just short of the next chord, so repeated notes are released before they sound
        // again.
        var gate = recipe.ChordBars * 4 * beat * 0.98;
        foreach (var p in voicings[bar]) pad.Notes.Add(new NoteEvent(t, gate, p, velocity));
    }

    private void StabBar(int bar, Dictionary<int, int[]> voicings)
    {
        var pattern = recipe.Stabs;
        for (var step = 0; step < 16; step++)
        {
            if (pattern[step % pattern.Length] != 'x') continue;
            var len = 1;
            while (step + len < 16 && pattern[(step + len) % pattern.Length] == '_') len++;
            var t = StepTime(bar, step);
            var gate = len * beat / 4 * 0.9;
            var first = true;
            foreach (var p in voicings[bar])
            {
                // Only the first note of the chord carries the role, so one stab counts as one
                // event. Drop calls this only when stabs exists.
                AddHit(stabs!, t, BeatOf(bar, step), gate, p, 0.85f, first ? HitRole.Stab : null);
                first = false;
            }
        }
    }

    private void HeldBass(int bar, float velocity)
    {
        var root = plan.Key.Pitch(ChordAt(bar).Root, recipe.BassOctave);
        // Keeps the bass in its register: with BassOctave 1 the limit is 38, so 39 becomes 27
        // while 38 stays.
        if (root > 12 * (recipe.BassOctave + 1) + 14) root -= 12;
        bass.Notes.Add(new NoteEvent(StepTime(bar, 0), 4 * beat * 0.97, root, velocity));
    }

    private void BassBar(int bar, float velocity)
    {
        var chord = ChordAt(bar);
        // Looks one bar ahead for the approach note, even from the last bar of a section, so
        // ChordAt must have an answer there.
        var next = ChordAt(bar + 1);
        var root = plan.Key.Pitch(chord.Root, recipe.BassOctave);
        if (root > 12 * (recipe.BassOctave + 1) + 14) root -= 12;
        var nextRoot = plan.Key.Pitch(next.Root, recipe.BassOctave);
        var pattern = recipe.Bass;
        for (var step = 0; step < 16; step++)
        {
            var c = pattern[(bar * 16 + step) % pattern.Length];
            // A '_' counts only as the tail of a note begun in the same bar; at the start of a bar
            // it is silent.
            if (c is '.' or '_') continue;
            var len = 1;
            while (step + len < 16 && pattern[(bar * 16 + step + len) % pattern.Length] == '_') len++;
            // 'a' leads into the next chord: from root 36 to 41 it plays 40, a semitone below the
            // target. If the next root is not higher, it plays two semitones above that root.
            var pitch = c switch
            {
                'o' => root + 12,
                'f' => root + 7,
                'a' => nextRoot + (nextRoot > root ? -1 : 2),
                _ => root,
            };
            var vel = c == 'g' ? 0.45f : 1f;
            // Single steps are cut short at 0.7 to sound plucked; held notes fill 0.95 of their
            // length.
            var gate = len * beat / 4 * (len == 1 ? 0.7 : 0.95);
            bass.Notes.Add(new NoteEvent(StepTime(bar, step), gate, pitch, vel * velocity));
        }
    }

    private void ArpBar(int bar, Dictionary<int, int[]> voicings, float velocity)
    {
        if (arp is null) return;
        var tones = voicings[bar];
        var pattern = recipe.Arp;
        var i = 0;
        for (var step = 0; step < 16; step++)
        {
            if (pattern[step % pattern.Length] != 'x') continue;
            var n = tones.Length;
            // Up over two octaves and back: 0 1 2 3 4 5 4 3 ...
            var cycle = 2 * n * 2 - 2;
            // With three tones the cycle is 10: positions 0 to 5 climb, then 6 to 9 map to 4, 3,
            // 2, 1, so neither end is struck twice. Index 4 is the second tone an octave up. The
            // count restarts in every bar, and the voicing must not be empty.
            var pos = i % cycle;
            var idx = pos < 2 * n ? pos : cycle - pos;
            var pitch = tones[idx % n] + 12 * (idx / n);
            AddHit(arp, StepTime(bar, step), BeatOf(bar, step), beat / 4 * 0.8, pitch, velocity * (step % 4 == 0 ? 1f : 0.75f), HitRole.Arp);
            i++;
        }
    }

    /// <summary>Plays phrase bars of the song's melody from <paramref name="startBar"/>.</summary>
    private void Phrase(Track track, int startBar, int bars, float velocity, int transpose, HitRole? role)
    {
        // Eight chords are read even for a shorter phrase, so ChordAt is asked about bars beyond
        // the ones played.
        var chords = Enumerable.Range(0, 8).Select(i => ChordAt(startBar + i)).ToList();
        // The fork is keyed by the start bar, which ties a phrase's random choices to its place in
        // the song.
        var notes = melody.Phrase(chords, random.Fork((ulong)startBar), answer: bars >= 8);
        foreach (var n in notes)
        {
            // Stopping here, not skipping, relies on the notes coming in order of their beat.
            if (n.Beat >= bars * 4) break;
            // Beat 5.5 of a phrase starting at bar 8 falls in bar 9 at step (5.5 - 4) * 4 = 6. The
            // step may be fractional, and only notes exactly on a beat get full velocity.
            var bar = startBar + (int)(n.Beat / 4);
            var step = (n.Beat - (bar - startBar) * 4) * 4;
            var t = StepTime(bar, step);
            AddHit(track, t, BeatOf(bar, step), n.Length * beat, n.Pitch + transpose, velocity * (step % 4 == 0 ? 1f : 0.85f), role);
        }
    }
}
