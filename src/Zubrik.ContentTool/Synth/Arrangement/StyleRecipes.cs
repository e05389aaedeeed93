/*
 * Turns a StyleKind into a complete StyleRecipe: step patterns, voices, drum kit and mix settings.
 * The static patches are shared starting points, built once when the type is initialised. For
 * wraps them in voices, either as they stand or through a with expression that copies the patch
 * and replaces just the named values, so a change to a base patch reaches each style that does not
 * name that value itself. A recipe property left out falls back to its default in StyleRecipe:
 * House names no DropDensity and gets 2.8. The song's tempo, key and seed play no part here.
 */
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Voices;

namespace Zubrik.ContentTool.Synth.Arrangement;

/// <summary>The sound of each style.</summary>
internal static class StyleRecipes
{
    /// <summary>
    /// Serves as the pad of ElectroPop, FutureBass, Trance and JerseyClub, and with a new Amp as
    /// the stabs of FutureBass and BigBeat and the lead of Trance. The base takes the shared
    /// Adsr.Pad envelope, so a part that must strike on its step brings its own: both stabs use an
    /// attack of 0.004, the lead 0.003, and all three raise Gain to 0.2. A Cutoff of 2600 is heard
    /// just in the plain pads of FutureBass and Trance, as the others name theirs. Unison and
    /// DetuneCents are replaced nowhere, so an edit to either changes all of these parts.
    /// </summary>
    private static readonly SubtractivePatch SuperSaw = new()
    {
        Wave = Waveform.Saw, Unison = 7, DetuneCents = 22, Width = 0.9f, Cutoff = 2600, Resonance = 0.7,
        EnvOctaves = 0.5, FilterEnv = new Adsr(0.01, 0.6, 0.3, 0.5), KeyTrack = 0.2, Amp = Adsr.Pad, Gain = 0.16f,
    };

    /// <summary>
    /// Used for pads alone, in eleven styles. AmbientPop, Breakbeat, HalfTime and UkGarage take it
    /// unchanged; the other seven replace Cutoff and nothing else, from 800 in FolkTronica to 1800
    /// in DiscoFunk, so that one number sets how dark the pad sits in each style. An edit to the
    /// waves, envelopes, LFO or Gain therefore reaches all eleven at once. The attack of 0.6 in
    /// both envelopes makes the sound swell in, which suits held chords; short rhythmic chords go
    /// to StabVoice with a faster patch. An LfoHz of 0.2 is one cycle in five seconds, slower than
    /// a bar at most tempos.
    /// </summary>
    private static readonly SubtractivePatch WarmPad = new()
    {
        Wave = Waveform.Saw, Wave2 = Waveform.Triangle, Mix2 = 0.6f, Unison = 4, DetuneCents = 12, Width = 0.8f,
        Cutoff = 900, Resonance = 0.6, EnvOctaves = 0.8, FilterEnv = new Adsr(0.6, 1.5, 0.4, 1.0), KeyTrack = 0.2,
        Amp = new Adsr(0.6, 1.0, 0.8, 1.4), LfoHz = 0.2, LfoOctaves = 0.2, Gain = 0.17f,
    };

    /// <summary>
    /// Adsr values read in the order of the name: attack, decay, sustain, release. Sustain is 0 in
    /// both envelopes, so a note dies away within its decay even when the pattern holds it with
    /// '_'. Breakbeat and JerseyClub raise the Amp sustain to 0.2 for stabs with more body. The low
    /// Cutoff works together with the wide EnvOctaves: 3.6 octaves above 500 is about 6060, and
    /// that fast fall makes the pluck. Change them as a pair, as LoFi's hook does: 1000 with 2.6
    /// octaves tops out at the same 6060. Semis2 = 12 puts the second wave an octave up.
    /// </summary>
    private static readonly SubtractivePatch Pluck = new()
    {
        Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.4f, Semis2 = 12, Unison = 2, DetuneCents = 8, Width = 0.6f,
        Cutoff = 500, Resonance = 1.1, EnvOctaves = 3.6, FilterEnv = new Adsr(0.001, 0.16, 0.0, 0.1), KeyTrack = 0.5,
        Amp = new Adsr(0.001, 0.35, 0.0, 0.15), Gain = 0.26f,
    };

    /// <summary>
    /// Leads ten styles and, with vibrato off and a slower attack, also plays the stabs of CityPop.
    /// Semis2 is in semitones, so 0.08 is 8 cents, not an octave as in Pluck: the second saw sits
    /// beside the first and the two beat slowly, by about 2 Hz at 440 Hz. Styles that swap Wave2
    /// for a square or a pulse keep that small offset. Amp sustains at 0.75, so long notes hold
    /// their level. Most styles shift Cutoff, VibratoCents or Drive to set their lead apart;
    /// ElectroPop uses the patch as it stands, so it shows an edit here most directly.
    /// </summary>
    private static readonly SubtractivePatch SawLead = new()
    {
        Wave = Waveform.Saw, Wave2 = Waveform.Saw, Mix2 = 0.7f, Semis2 = 0.08, Unison = 3, DetuneCents = 10, Width = 0.4f,
        Cutoff = 1400, Resonance = 0.9, EnvOctaves = 1.8, FilterEnv = new Adsr(0.002, 0.25, 0.35, 0.2), KeyTrack = 0.6,
        Amp = new Adsr(0.003, 0.4, 0.75, 0.18), VibratoCents = 12, Gain = 0.22f,
    };

    /// <summary>
    /// Chiptune builds its bass, pad, arp, lead and breakdown voice from this one patch, so an edit
    /// here can shift that whole style. All but its lead set Mix2 to 0, which takes the octave-up
    /// pulse out of the blend and leaves a single bare wave. The bass also sets EnvOctaves to 0, so
    /// FilterEnv, though still copied, has no range to move the cutoff through. HalfTime raises
    /// Unison from 1 to 2 and must give DetuneCents as well, since none is set here. FolkTronica
    /// replaces both waves and slows the attack to 0.04 for a softer lead.
    /// </summary>
    private static readonly SubtractivePatch SquareLead = new()
    {
        Wave = Waveform.Square, Wave2 = Waveform.Pulse25, Mix2 = 0.5f, Semis2 = 12, Unison = 1, Cutoff = 3000,
        Resonance = 0.7, EnvOctaves = 1.0, FilterEnv = new Adsr(0.001, 0.2, 0.5, 0.1), KeyTrack = 0.5,
        Amp = new Adsr(0.002, 0.3, 0.7, 0.08), VibratoCents = 15, Gain = 0.18f,
    };

    /// <summary>
    /// The starting point for the bass of eleven styles, each of which names its own Cutoff, from
    /// 180 in AmbientPop to 500 in Trance and BigBeat. What they share is the quick filter envelope
    /// and the strong Sub level, unless they name those too. EnvOctaves counts from the Cutoff, so
    /// the same 2 octaves reach 1520 from ElectroPop's 380 but 2000 from Trance's 500. Amp has to
    /// suit the bass figure: Synthwave and Trance play sixteenths and cut decay to 0.1 or less and
    /// release to 0.03, while AmbientPop holds one note a bar and releases over 0.4.
    /// </summary>
    private static readonly SubtractivePatch SubBass = new()
    {
        Wave = Waveform.Saw, Sub = 0.9f, Cutoff = 260, Resonance = 0.9, EnvOctaves = 2.0,
        FilterEnv = new Adsr(0.001, 0.12, 0.1, 0.1), KeyTrack = 0.3, Amp = new Adsr(0.003, 0.3, 0.85, 0.06), Gain = 0.5f,
    };

    /// <summary>
    /// The moving bass of DrumAndBass, which takes it unchanged, and of HalfTime. Four detuned saws
    /// drift against each other while the LFO opens and closes the filter, so the sound keeps
    /// changing under a held note; both styles write long '_' holds in their Bass figure to give it
    /// time. Sub adds weight under the detuned saws. HalfTime deepens LfoOctaves from 0.5 to 1.6
    /// and sets LfoHz to 60 / 140.0 * 2, about 0.857. The decimal point in 140.0 matters: with
    /// whole numbers 60 / 140 would be 0, and the LFO rate would be 0 too.
    /// </summary>
    private static readonly SubtractivePatch Reese = new()
    {
        Wave = Waveform.Saw, Unison = 4, DetuneCents = 18, Width = 0.3f, Sub = 0.9f, Cutoff = 420, Resonance = 1.0,
        EnvOctaves = 1.2, FilterEnv = new Adsr(0.01, 0.5, 0.3, 0.2), KeyTrack = 0.2, LfoHz = 0.5, LfoOctaves = 0.5,
        Amp = new Adsr(0.005, 0.3, 0.9, 0.08), Drive = 1.4, Gain = 0.42f,
    };

    /// <summary>
    /// With Ratio 1 the modulator runs at the note's own frequency, so the FM sidebands fall on
    /// whole multiples of it and chords stay in tune with themselves. That is why it can carry
    /// pads, in House, LoFi, CityPop and the lounge default, as well as stabs and leads. Nine
    /// styles also use it, unchanged, as BreakVoice, so an edit here is heard in many breakdowns. A
    /// higher Index gives a brighter tone: LoFi's lead drops it to 1.2, CityPop's raises it to 2.2.
    /// The long decay of 1.6 suits held chords; House shortens it to 0.8 for its pad.
    /// </summary>
    private static readonly FmPatch EPiano = new()
    {
        Ratio = 1, Index = 1.8, IndexSustain = 0.25, IndexDecay = 0.35, Amp = new Adsr(0.002, 1.6, 0.25, 0.4),
        DetuneCents = 5, Width = 0.5f, Gain = 0.32f,
    };

    /// <summary>
    /// Ratio 3.5 is not a whole number, so the sidebands miss the harmonics, which gives the
    /// metallic ring: for a 440 Hz note the modulator runs at 1540 Hz and the first upper sideband
    /// lands at 1980 Hz, 4.5 times the note. ReggaetonLite and UkGarage set Ratio 2 for their
    /// leads, which puts the same sideband at 1320 Hz, a true third harmonic, and gives a clearer
    /// pitch for a tune. Amp sustain is 0, so notes ring out rather than hold; UkGarage raises it
    /// to 0.3. Used as an arp, Gain drops as low as 0.16 to sit behind the lead.
    /// </summary>
    private static readonly FmPatch Bell = new()
    {
        Ratio = 3.5, Index = 2.4, IndexSustain = 0.1, IndexDecay = 0.6, Amp = new Adsr(0.001, 1.8, 0.0, 0.8),
        DetuneCents = 3, Width = 0.6f, Gain = 0.3f,
    };

    /// <summary>
    /// The FM bass of House, LoFi, DiscoFunk, CityPop, FolkTronica and the lounge default.
    /// IndexDecay of 0.08 makes the brightness fall off fast, which is heard as the pick, while Amp
    /// holds at 0.6 to carry the note. Most styles tune the attack through Index alone: 2.6 in
    /// CityPop is close to the base 3.2, 1.5 in the lounge default is rounder. LoFi and FolkTronica
    /// also lower IndexSustain, so the held part is duller too. DetuneCents and Width are 0, unlike
    /// in EPiano and Bell, which keeps the low notes steady and in the centre; no style changes
    /// that.
    /// </summary>
    private static readonly FmPatch PickBass = new()
    {
        Ratio = 1, Index = 3.2, IndexSustain = 0.6, IndexDecay = 0.08, Feedback = 0.3, Amp = new Adsr(0.002, 0.5, 0.6, 0.06),
        DetuneCents = 0, Width = 0f, Gain = 0.55f, IndexKeyScale = 0,
    };

    /// <summary>
    /// Holds the plain defaults of KitPatch and gives all the recipes one kit to start from. Each
    /// recipe copies it and names at least KickDecay, from 0.16 in LoFi to 0.42 in FutureBass;
    /// ElectroPop and Trance change nothing else. A drum value set here would reach each style that
    /// does not name it: a HatDecay, for example, would alter all but DrumAndBass and UkGarage,
    /// which set 0.03 and 0.035. Chiptune alone turns on Lofi. The kit shapes how a drum sounds,
    /// while the Groove strings and their SnarePiece and PercPiece choose which drum is struck and
    /// when.
    /// </summary>
    private static readonly KitPatch ClubKit = new();

    /// <summary>
    /// Each call builds a new recipe with new voice objects; only the patches are shared. The
    /// default arm serves MenuLounge and unknown values, so a style without an arm sounds like
    /// lounge instead of failing. Keep Groove strings at 16 steps a bar: Velocity wraps by length,
    /// so a 15-step string would slip one step each bar. Letters depend on the string: 'o' is a
    /// softer hit in a Groove but an octave in Bass, and 'g' in DrumAndBass's drop snare gives 0.35
    /// at step 7. The Groove arguments run kick, snare, hat, open hat, percussion; an empty string
    /// is silent.
    /// </summary>
    public static StyleRecipe For(StyleKind kind) => kind switch
    {
        StyleKind.AmbientPop => new StyleRecipe
        {
            Intro = new Groove("x...............", "", "", "", "..x...x...x...x.") { PercPiece = DrumPiece.Shaker },
            Build = new Groove("x.......x.......", "........x.......", "", "", "..x...x...x...x.") { SnarePiece = DrumPiece.Rim },
            Drop = new Groove("x.......x.......", "....x.......x...", "..x...x...x...x.", "", "......x.......x.") { SnarePiece = DrumPiece.Clap, PercPiece = DrumPiece.Rim },
            BreakdownPerc = "..o...o...o...o.",
            Bass = "x_______________", BassOctave = 2,
            BassVoice = new SubtractiveVoice(SubBass with { Cutoff = 180, EnvOctaves = 0.6, Amp = new Adsr(0.04, 0.5, 0.9, 0.4) }),
            PadVoice = new SubtractiveVoice(WarmPad), PadCenter = 64,
            ArpVoice = new FmVoice(Bell with { Gain = 0.3f }), Arp = "x...x...x...x...",
            LeadVoice = new FmVoice(Bell), LeadOctave = 5, BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickStartHz = 120, KickDecay = 0.3, KickClick = 0.05f, KickDrive = 1.1f, HatCutoff = 9000 },
            NoiseRiser = false, BuildFill = FillKind.PercRoll, ChordBars = 2, Sevenths = true, LeadBusy = 0.15, ReverbSize = 0.85, ReverbReturn = 0.4f, DelayFeedback = 0.45f,
            DuckDepth = 0.2f, DropDensity = 1.7, LeadGainDb = -6, PadGainDb = -10,
        },
        StyleKind.ElectroPop => new StyleRecipe
        {
            Intro = new Groove("x...x...x...x...", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "", "") { SnarePiece = DrumPiece.Clap },
            Drop = new Groove("x...x...x..x.x..", "....x.......x...", "x.xxx.x.x.xxx.x.", "", "") { SnarePiece = DrumPiece.Clap, Layer = true },
            Bass = "x..x..x.x..x..o.", BassOctave = 2, BassVoice = new SubtractiveVoice(SubBass with { Cutoff = 380 }),
            PadVoice = new SubtractiveVoice(SuperSaw with { Cutoff = 1800 }), Stabs = "x_.x_.x_..x_x_..", StabVoice = new SubtractiveVoice(Pluck with { Unison = 4, Cutoff = 900 }),
            ArpVoice = new SubtractiveVoice(Pluck), Arp = "x.xxx.xxx.xxx.xx",
            LeadVoice = new SubtractiveVoice(SawLead), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickDecay = 0.28 }, LeadBusy = 0.55, DropDensity = 2.6,
        },
        StyleKind.Synthwave => new StyleRecipe
        {
            Intro = new Groove("x.......x.......", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x...x...x...x...", "....x.......x...", "xxxxxxxxxxxxxxxx", "", "") { Layer = true },
            Bass = "xxxxxxxxxxxxxxxx", BassOctave = 1,
            BassVoice = new SubtractiveVoice(SubBass with { Cutoff = 320, Amp = new Adsr(0.002, 0.1, 0.6, 0.03), Sub = 0.5f }),
            PadVoice = new SubtractiveVoice(WarmPad with { Cutoff = 1400 }), ArpVoice = new SubtractiveVoice(Pluck with { Wave2 = Waveform.Saw }), Arp = "x.x.x.x.x.x.x.x.",
            LeadVoice = new SubtractiveVoice(SawLead with { VibratoCents = 20 }), BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { SnareDecay = 0.32, SnareToneHz = 170, KickDecay = 0.4 }, ReverbSize = 0.85, ReverbReturn = 0.35f,
            LeadBusy = 0.35, ChordBars = 1, DropDensity = 2.4,
        },
        StyleKind.House => new StyleRecipe
        {
            Intro = new Groove("x...x...x...x...", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "..x...x...x...x.", "", "") { SnarePiece = DrumPiece.Clap },
            Drop = new Groove("x...x...x...x...", "....x.......x...", "g.x.g.x.g.x.g.xg", "..x...x...x...x.", "...g..g....g..g.") { SnarePiece = DrumPiece.Clap, PercPiece = DrumPiece.Rim },
            Bass = "..x...x...x...xa", BassOctave = 2, BassVoice = new FmVoice(PickBass),
            PadVoice = new FmVoice(EPiano with { Amp = new Adsr(0.002, 0.8, 0.3, 0.2) }), Stabs = "..x..x....x..x..", StabVoice = new SubtractiveVoice(Pluck with { Wave = Waveform.Square, Cutoff = 700, Unison = 3 }),
            LeadVoice = new SubtractiveVoice(SawLead with { Unison = 2, Cutoff = 1100 }), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickDecay = 0.3, KickEndHz = 50 }, SwingRatio = 0.54, FilterSweep = true, Sevenths = true, LeadBusy = 0.4, DuckDepth = 0.55f,
        },
        StyleKind.DrumAndBass => new StyleRecipe
        {
            Intro = new Groove("", "", "x.x.x.x.x.x.x.x.", "", "..o...o...o...o."),
            Build = new Groove("x.........x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x.........x..x..", "....x..g....x.g.", "xoxoxoxoxoxoxoxo", "", "") { Layer = true },
            Bass = "x_______x_____a_", BassOctave = 1, BassVoice = new SubtractiveVoice(Reese),
            PadVoice = new SubtractiveVoice(WarmPad with { Cutoff = 1200 }), ArpVoice = new SubtractiveVoice(Pluck with { Cutoff = 800 }), Arp = "x..x..x.x..x..x.",
            LeadVoice = new SubtractiveVoice(SawLead with { Cutoff = 1800 }), BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { KickStartHz = 220, KickDecay = 0.22, SnareToneHz = 230, SnareDecay = 0.14, HatDecay = 0.03 },
            ChordBars = 2, LeadBusy = 0.3, ReverbSize = 0.7, DuckDepth = 0.35f, DropDensity = 2.8,
            // The second drop rolls on a two-step kick with the snare pushed late.
            SwitchDrop = new Groove("x......x..x.....", "....x.......x..g", "x.xox.xox.xox.xo", "", "") { Layer = true },
        },
        StyleKind.FutureBass => new StyleRecipe
        {
            Intro = new Groove("", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x.......x.......", "........x.......", "x.x.x.x.x.x.x.x.", "", "") { SnarePiece = DrumPiece.Clap },
            Drop = new Groove("x......x..x.....", "........x.......", "x.x.x.xxx.x.x.xx", "", "") { SnarePiece = DrumPiece.Clap, Layer = true },
            Bass = "x_______x_____x_", BassOctave = 1, BassVoice = new SubtractiveVoice(SubBass with { Wave = Waveform.Sine, Sub = 0.4f, Cutoff = 300, Amp = new Adsr(0.005, 0.4, 0.9, 0.1) }),
            PadVoice = new SubtractiveVoice(SuperSaw), Stabs = "x_.x_.x_.x_.x_x.", StabVoice = new SubtractiveVoice(SuperSaw with { Amp = new Adsr(0.004, 0.25, 0.6, 0.08), Cutoff = 3200, EnvOctaves = 1.0, LfoHz = 0, Gain = 0.2f }),
            ArpVoice = new SubtractiveVoice(Pluck with { Wave = Waveform.Square }), Arp = "x.xx.xx.x.xx.xx.",
            LeadVoice = new SubtractiveVoice(SawLead with { VibratoCents = 25, Wave2 = Waveform.Square }), BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { KickDecay = 0.42, KickEndHz = 45 }, Sevenths = true, LeadBusy = 0.45, DuckDepth = 0.75f, DropDensity = 2.6,
        },
        StyleKind.Chiptune => new StyleRecipe
        {
            Intro = new Groove("x.......x.......", "", "x.x.x.x.x.x.x.x.", "", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x...x...x..x..x.", "....x.......x..g", "xxxxxxxxxxxxxxxx", "", ""),
            Bass = "xoxoxoxoxoxoxoxo", BassOctave = 2, BassVoice = new SubtractiveVoice(SquareLead with { Wave = Waveform.Triangle, Mix2 = 0, Cutoff = 5000, EnvOctaves = 0, VibratoCents = 0, Amp = new Adsr(0.001, 0.1, 0.8, 0.02), Gain = 0.55f }),
            PadVoice = new SubtractiveVoice(SquareLead with { Wave = Waveform.Pulse25, Mix2 = 0, Cutoff = 2500, VibratoCents = 0, Amp = new Adsr(0.002, 0.3, 0.5, 0.05), Gain = 0.1f }),
            ArpVoice = new SubtractiveVoice(SquareLead with { Mix2 = 0, VibratoCents = 0, Amp = new Adsr(0.001, 0.06, 0.5, 0.02), Gain = 0.12f }), Arp = "xxxxxxxxxxxxxxxx",
            LeadVoice = new SubtractiveVoice(SquareLead), BreakVoice = new SubtractiveVoice(SquareLead with { Wave = Waveform.Pulse25, Mix2 = 0 }),
            Kit = ClubKit with { Lofi = true, KickStartHz = 260, KickDecay = 0.18, HatMetal = 0f, SnareDecay = 0.12 },
            LeadBusy = 0.7, ReverbSize = 0.3, ReverbReturn = 0.1f, DuckDepth = 0.1f, DropDensity = 2.8,
        },
        StyleKind.LoFi => new StyleRecipe
        {
            Intro = new Groove("", "", "x.o.x.o.x.o.x.o.", "", ""),
            Build = new Groove("x.....x...x.....", "....x.......x...", "x.o.x.o.x.o.x.o.", "", "") { SnarePiece = DrumPiece.Rim },
            Drop = new Groove("x.....x...x..x..", "....x.......x...", "x.o.x.o.x.o.x.oo", "", "") { Layer = true },
            Bass = "x_____f___x___a_", BassOctave = 2, BassVoice = new FmVoice(PickBass with { Index = 1.2, IndexSustain = 0.2, Amp = new Adsr(0.004, 0.7, 0.5, 0.1) }),
            PadVoice = new FmVoice(EPiano), LeadVoice = new FmVoice(EPiano with { Ratio = 2, Index = 1.2 }), BreakVoice = new FmVoice(Bell with { Gain = 0.25f }),
            // A muted, plucked figure and a short dusty kick: lo-fi's hook is felt in the attack, not the sustain.
            HookVoice = new SubtractiveVoice(Pluck with { Unison = 1, Cutoff = 1000, EnvOctaves = 2.6, Amp = new Adsr(0.001, 0.22, 0.0, 0.08), Gain = 0.34f }),
            Kit = ClubKit with { KickStartHz = 110, KickDecay = 0.16, KickClick = 0.3f, KickDrive = 1.2f, SnareDecay = 0.2, HatCutoff = 6000, HatMetal = 0.2f },
            SwingRatio = 0.6, NoiseRiser = false, BuildFill = FillKind.DropOut, Sevenths = true, LeadBusy = 0.25, Crackle = true, DuckDepth = 0.25f, ReverbSize = 0.5, DropDensity = 2.0, PadGainDb = -9,
        },
        StyleKind.Trance => new StyleRecipe
        {
            Intro = new Groove("x...x...x...x...", "", "", "..x...x...x...x.", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "xxxxxxxxxxxxxxxx", "..x...x...x...x.", "") { SnarePiece = DrumPiece.Clap },
            Drop = new Groove("x...x...x...x...", "....x.......x...", "xxxxxxxxxxxxxxxx", "..x...x...x...x.", "") { SnarePiece = DrumPiece.Clap },
            Bass = ".xxx.xxx.xxx.xxx", BassOctave = 1, BassVoice = new SubtractiveVoice(SubBass with { Amp = new Adsr(0.001, 0.08, 0.5, 0.03), Cutoff = 500, Sub = 0.5f }),
            PadVoice = new SubtractiveVoice(SuperSaw), ArpVoice = new SubtractiveVoice(Pluck), Arp = "xxxxxxxxxxxxxxxx",
            LeadVoice = new SubtractiveVoice(SuperSaw with { Amp = new Adsr(0.003, 0.3, 0.8, 0.25), Cutoff = 3500, Gain = 0.2f }), BreakVoice = new SubtractiveVoice(Pluck with { Amp = new Adsr(0.001, 0.6, 0.0, 0.3) }),
            Kit = ClubKit with { KickDecay = 0.32 }, ChordBars = 2, LeadBusy = 0.5, ReverbSize = 0.9, ReverbReturn = 0.3f, DuckDepth = 0.65f, DropDensity = 2.7,
        },
        StyleKind.Breakbeat => new StyleRecipe
        {
            Intro = new Groove("x.....x...x.....", "", "x.x.x.x.x.x.x.x.", "", ""),
            Build = new Groove("x.....x...x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x.....x...x..x..", "....x..g.g..x...", "x.xxx.x.x.xxx.x.", "......x.......x.", "") { Layer = true },
            Bass = "x.....x...x..xa.", BassOctave = 1, BassVoice = new SubtractiveVoice(SubBass with { Wave = Waveform.Square, Cutoff = 350, Drive = 1.5 }),
            PadVoice = new SubtractiveVoice(WarmPad), Stabs = "x.....x...x.....", StabVoice = new SubtractiveVoice(Pluck with { Unison = 3, Cutoff = 700, Amp = new Adsr(0.001, 0.2, 0.2, 0.1) }),
            ArpVoice = new SubtractiveVoice(Pluck with { Cutoff = 900 }), Arp = "x..x..x.x..x..x.",
            LeadVoice = new SubtractiveVoice(SawLead with { Drive = 1.3 }), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { SnareToneHz = 210, SnareDecay = 0.16, KickDecay = 0.3, KickClick = 0.55f }, LeadBusy = 0.5, DropDensity = 2.7,
        },
        StyleKind.HalfTime => new StyleRecipe
        {
            Intro = new Groove("", "", "x.x.x.x.x.x.x.x.", "", ""),
            Build = new Groove("x...............", "........x.......", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x.........x.....", "........x.......", "x.x.x.x.x.x.xxx.", "", "..o.......o.....") { Layer = true, PercPiece = DrumPiece.Rim },
            Bass = "x_______x___x___", BassOctave = 1, BassVoice = new SubtractiveVoice(Reese with { LfoHz = 60 / 140.0 * 2, LfoOctaves = 1.6, Cutoff = 360, Drive = 2.0 }),
            PadVoice = new SubtractiveVoice(WarmPad), ArpVoice = new FmVoice(Bell with { Gain = 0.2f }), Arp = "x.....x.....x...",
            LeadVoice = new SubtractiveVoice(SquareLead with { Cutoff = 2200, Unison = 2, DetuneCents = 10 }), BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { KickStartHz = 200, KickDecay = 0.4, SnareDecay = 0.25, SnareToneHz = 180 }, SwingRatio = 0.54, ChordBars = 2, LeadBusy = 0.35, DuckDepth = 0.6f, DropDensity = 2.2,
        },
        StyleKind.DiscoFunk => new StyleRecipe
        {
            Intro = new Groove("x...x...x...x...", "", "", "..x...x...x...x.", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "..x...x...x...x.", ""),
            Drop = new Groove("x...x...x...x...", "....x..g....x...", "xoxoxoxoxoxoxoxo", "..x...x...x...x.", "x..x..x..x..x...") { PercPiece = DrumPiece.Shaker },
            Bass = "x.o.x.o.xgo.x.oa", BassOctave = 1, BassVoice = new FmVoice(PickBass),
            PadVoice = new SubtractiveVoice(WarmPad with { Cutoff = 1800 }), Stabs = "..x...x...x..x.x", StabVoice = new FmVoice(EPiano with { Amp = new Adsr(0.001, 0.25, 0.2, 0.1), Gain = 0.3f }),
            ArpVoice = null, LeadVoice = new SubtractiveVoice(SawLead with { Wave = Waveform.Square, Cutoff = 1600, VibratoCents = 18 }), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickDecay = 0.26, SnareDecay = 0.2 }, SwingRatio = 0.55, BuildFill = FillKind.Toms, Sevenths = true, LeadBusy = 0.55, DuckDepth = 0.3f, DropDensity = 2.6,
        },
        StyleKind.ReggaetonLite => new StyleRecipe
        {
            Intro = new Groove("x...x...x...x...", "", "", "", "..x...x...x...x.") { PercPiece = DrumPiece.Shaker },
            Build = new Groove("x...x...x...x...", "...x..x....x..x.", "..o...o...o...o.", "", "") { SnarePiece = DrumPiece.Rim },
            Drop = new Groove("x...x...x...x...", "...x..x....x..x.", "o.o.o.o.o.o.o.o.", "", "..g...g...g...gg") { PercPiece = DrumPiece.Shaker },
            BreakdownPerc = "...o..o....o..o.",
            Bass = "x__.x__.x__.x_a.", BassOctave = 1,
            BassVoice = new SubtractiveVoice(SubBass with { Wave = Waveform.Sine, Sub = 0.6f, Cutoff = 240, Drive = 1.3, Amp = new Adsr(0.003, 0.35, 0.8, 0.08) }),
            PadVoice = new SubtractiveVoice(WarmPad with { Cutoff = 1300 }),
            Stabs = "x..x..x...x..x..", StabVoice = new SubtractiveVoice(Pluck with { Wave2 = Waveform.Triangle, Cutoff = 900, Unison = 3 }),
            LeadVoice = new FmVoice(Bell with { Ratio = 2, Index = 1.6, Amp = new Adsr(0.001, 0.5, 0.0, 0.2), Gain = 0.34f }), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickStartHz = 150, KickDecay = 0.35, KickEndHz = 44, SnareToneHz = 210, SnareDecay = 0.12, SnareTone = 0.6f },
            BuildFill = FillKind.DropOut, LeadBusy = 0.4, DuckDepth = 0.3f, ReverbSize = 0.55, DropDensity = 2.2,
        },
        StyleKind.CityPop => new StyleRecipe
        {
            Intro = new Groove("x.......x.......", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x.......x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x.....x.x.......", "....x.......x...", "x.oxx.oxx.oxx.ox", "......x.......x.", ""),
            Bass = "x..o..x.xo..x.ao", BassOctave = 1, BassVoice = new FmVoice(PickBass with { Index = 2.6 }),
            PadVoice = new FmVoice(EPiano), PadCenter = 64,
            Stabs = "..x_..x_..x_.x_.", StabVoice = new SubtractiveVoice(SawLead with { Cutoff = 1200, Unison = 3, VibratoCents = 0, Amp = new Adsr(0.01, 0.2, 0.5, 0.1), Gain = 0.18f }),
            LeadVoice = new FmVoice(EPiano with { Index = 2.2, IndexSustain = 0.5, Amp = new Adsr(0.004, 0.5, 0.7, 0.25), Gain = 0.3f }), BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { KickDecay = 0.25, KickClick = 0.2f, SnareDecay = 0.22, SnareToneHz = 200, HatCutoff = 8000 },
            SwingRatio = 0.55, NoiseRiser = false, BuildFill = FillKind.Toms, Sevenths = true, LeadBusy = 0.5, ReverbSize = 0.75, ReverbReturn = 0.3f, DuckDepth = 0.2f, DropDensity = 2.4, PadGainDb = -11,
        },
        StyleKind.JerseyClub => new StyleRecipe
        {
            Intro = new Groove("x.......x.......", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "", "") { SnarePiece = DrumPiece.Clap },
            // The bouncing kick: two on the beat, then three a dotted eighth apart.
            Drop = new Groove("x...x...x..x..x.", "....x.......x...", "x.x.x.x.xxx.x.x.", "", "..x.......x..x..") { SnarePiece = DrumPiece.Clap, PercPiece = DrumPiece.Rim, Layer = true },
            Bass = "x___x___x__x__a_", BassOctave = 1, BassVoice = new SubtractiveVoice(SubBass with { Cutoff = 300, Sub = 0.8f, Drive = 1.6 }),
            PadVoice = new SubtractiveVoice(SuperSaw with { Cutoff = 2000 }),
            Stabs = "x.x...x.x...x...", StabVoice = new SubtractiveVoice(Pluck with { Wave = Waveform.Square, Unison = 2, Cutoff = 1400, Amp = new Adsr(0.001, 0.12, 0.2, 0.05) }),
            LeadVoice = new SubtractiveVoice(SawLead with { Wave2 = Waveform.Pulse25, Cutoff = 2400, VibratoCents = 8 }), BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { KickStartHz = 170, KickDecay = 0.25, ClapDecay = 0.2, HatCutoff = 8500 },
            LeadBusy = 0.6, DuckDepth = 0.5f, ReverbSize = 0.5, DropDensity = 2.9,
        },
        StyleKind.UkGarage => new StyleRecipe
        {
            Intro = new Groove("x.........x.....", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x.........x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "", "") { SnarePiece = DrumPiece.Rim },
            // Two-step: the second kick skips beat three.
            Drop = new Groove("x.........x..x..", "....x.......x...", "x.gxx.g.x.gxx.g.", "..x.......x.....", "...g...g...g..g.") { PercPiece = DrumPiece.Rim },
            Bass = "x___..x___x...a.", BassOctave = 1,
            BassVoice = new SubtractiveVoice(SubBass with { Cutoff = 380, EnvOctaves = 2.5, FilterEnv = new Adsr(0.001, 0.15, 0.1, 0.1) }),
            PadVoice = new SubtractiveVoice(WarmPad),
            Stabs = "x_.x_...x_.x_...", StabVoice = new FmVoice(EPiano with { Ratio = 2, Index = 1.0, Amp = new Adsr(0.003, 0.2, 0.4, 0.08) }),
            LeadVoice = new FmVoice(Bell with { Ratio = 2, Index = 1.4, Amp = new Adsr(0.002, 0.4, 0.3, 0.2), Gain = 0.3f }), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickDecay = 0.3, KickEndHz = 50, SnareDecay = 0.15, SnareToneHz = 220, HatDecay = 0.035 },
            SwingRatio = 0.6, NoiseRiser = false, FilterSweep = true, Sevenths = true, LeadBusy = 0.55, DuckDepth = 0.45f, DropDensity = 2.5,
        },
        StyleKind.BigBeat => new StyleRecipe
        {
            Intro = new Groove("x.....x...x.....", "", "x.x.x.x.x.x.x.x.", "", ""),
            Build = new Groove("x.....x...x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x.....x.x.x.....", "....x..g....x.g.", "x.x.xox.x.x.xox.", "", "x..x..x...x..x..") { Layer = true, PercPiece = DrumPiece.Shaker },
            Bass = "x_..x_.xx_..x_o.", BassOctave = 1, BassVoice = new SubtractiveVoice(SubBass with { Cutoff = 500, Resonance = 1.2, Drive = 2.2 }),
            PadVoice = new SubtractiveVoice(WarmPad with { Cutoff = 1000 }),
            Stabs = "x.......x.......", StabVoice = new SubtractiveVoice(SuperSaw with { Amp = new Adsr(0.004, 0.3, 0.3, 0.1), Cutoff = 2400, LfoHz = 0, Gain = 0.2f }),
            // A squelching acid line under the drop.
            ArpVoice = new SubtractiveVoice(Pluck with { Wave2 = Waveform.Saw, Mix2 = 0, Resonance = 2.5, Cutoff = 400, EnvOctaves = 4 }), Arp = "x.xx.x.xx.xx.x.x",
            LeadVoice = new SubtractiveVoice(SawLead with { Drive = 1.8, Cutoff = 1800 }), BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { KickStartHz = 200, KickDecay = 0.32, KickClick = 0.6f, KickDrive = 2.2f, SnareToneHz = 200, SnareDecay = 0.22, SnareTone = 0.6f },
            LeadBusy = 0.45, DropDensity = 2.6,
        },
        StyleKind.FolkTronica => new StyleRecipe
        {
            Intro = new Groove("x.......x.......", "", "", "", "..x...x...x...x.") { PercPiece = DrumPiece.Shaker },
            Build = new Groove("x.......x.......", "....x.......x...", "", "", "x.x.x.x.x.x.x.x.") { SnarePiece = DrumPiece.Rim },
            Drop = new Groove("x.....x.x.......", "....x.......x...", "..x...x...x...x.", "", "x.gxx.gxx.gxx.gx") { SnarePiece = DrumPiece.Clap, PercPiece = DrumPiece.Shaker },
            BreakdownPerc = "x.o.x.o.x.o.x.o.",
            Bass = "x.....f.x...o...", BassOctave = 1, BassVoice = new FmVoice(PickBass with { Index = 1.0, IndexSustain = 0.15, Amp = new Adsr(0.003, 0.6, 0.4, 0.1) }),
            PadVoice = new SubtractiveVoice(WarmPad with { Cutoff = 800 }),
            // Finger-picked strings.
            ArpVoice = new SubtractiveVoice(Pluck with { Wave = Waveform.Triangle, Wave2 = Waveform.Saw, Mix2 = 0.3f, Semis2 = 0, Cutoff = 1200, EnvOctaves = 2.5, Amp = new Adsr(0.001, 0.5, 0.0, 0.3) }),
            Arp = "x..xx.x.x..xx.x.",
            LeadVoice = new SubtractiveVoice(SquareLead with { Wave = Waveform.Triangle, Wave2 = Waveform.Sine, Mix2 = 0.5f, Semis2 = 0, Noise = 0.04f, Cutoff = 3000, Amp = new Adsr(0.04, 0.3, 0.8, 0.2), VibratoCents = 18, Gain = 0.3f }),
            BreakVoice = new FmVoice(Bell),
            Kit = ClubKit with { KickStartHz = 130, KickDecay = 0.28, KickClick = 0.1f, KickDrive = 1.1f, SnareDecay = 0.14, HatMetal = 0.1f, HatCutoff = 8000 },
            NoiseRiser = false, BuildFill = FillKind.PercRoll, ChordBars = 2, LeadBusy = 0.35, ReverbSize = 0.8, ReverbReturn = 0.35f, DuckDepth = 0.15f, DropDensity = 2.0, PadGainDb = -12,
        },
        StyleKind.SynthFunk => new StyleRecipe
        {
            Intro = new Groove("x.......x.......", "", "x.x.x.x.x.x.x.x.", "", ""),
            Build = new Groove("x.....x.x.......", "....x.......x...", "x.x.x.x.x.x.x.x.", "", ""),
            Drop = new Groove("x..x..x.x.....x.", "....x..g.g..x...", "x.xgx.xgx.xgx.xg", "", "") { Layer = true },
            Bass = "x..xo.x.xgx.o.xa", BassOctave = 1,
            BassVoice = new SubtractiveVoice(SubBass with { Wave = Waveform.Square, Cutoff = 300, Resonance = 1.6, EnvOctaves = 3.0, FilterEnv = new Adsr(0.001, 0.1, 0.05, 0.05), Sub = 0.5f, Amp = new Adsr(0.002, 0.2, 0.6, 0.04), Gain = 0.45f }),
            PadVoice = new SubtractiveVoice(WarmPad with { Cutoff = 1500 }),
            Stabs = "x_..x_.x..x_..x.", StabVoice = new SubtractiveVoice(Pluck with { Unison = 4, Cutoff = 1000 }),
            LeadVoice = new SubtractiveVoice(SawLead with { Wave2 = Waveform.Square, Mix2 = 0.5f, Cutoff = 1700, VibratoCents = 22 }), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickDecay = 0.27, KickClick = 0.3f, SnareToneHz = 185, SnareDecay = 0.17 },
            SwingRatio = 0.56, BuildFill = FillKind.Toms, Sevenths = true, LeadBusy = 0.6, DuckDepth = 0.3f, DropDensity = 2.6,
        },
        _ => new StyleRecipe
        {
            Intro = new Groove("x...x...x...x...", "", "..x...x...x...x.", "", ""),
            Build = new Groove("x...x...x...x...", "....x.......x...", "..x...x...x...x.", "", "") { SnarePiece = DrumPiece.Clap },
            Drop = new Groove("x...x...x...x...", "....x.......x...", "g.x.g.x.g.x.g.x.", "", "..o...o...o...o.") { SnarePiece = DrumPiece.Clap, PercPiece = DrumPiece.Shaker },
            Bass = "x..x..x...x..x..", BassOctave = 2, BassVoice = new FmVoice(PickBass with { Index = 1.5 }),
            PadVoice = new FmVoice(EPiano), Stabs = "", ArpVoice = new FmVoice(Bell with { Gain = 0.16f }), Arp = "x..x..x.x..x..x.",
            LeadVoice = new FmVoice(Bell), BreakVoice = new FmVoice(EPiano),
            Kit = ClubKit with { KickDecay = 0.28, KickClick = 0.1f }, SwingRatio = 0.575, Sevenths = true, LeadBusy = 0.3, DuckDepth = 0.35f,
            ReverbSize = 0.7, ReverbReturn = 0.3f, DropDensity = 2.0,
        },
    };
}
