/*
 * Synthesises the short interface and gameplay sounds, one per name. Render picks a recipe by
 * name, allocates a silent buffer, and lets Notes, Sweep, NoiseBurst and Sparkle add their layers
 * into it. Normalise then sets the level and a fade closes the edges. The voices are shared static
 * fields, while the random generator is created per call from the name, so a recipe's draws follow
 * the order of its steps. SynthCommand calls Render from several threads at once, so the voices
 * must keep no state between notes.
 */
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Voices;
using Zubrik.Core;

namespace Zubrik.ContentTool.Synth;

/// <summary>
/// The interface and gameplay sounds of <see cref="MusicName"/>: short, clean, band-limited, each
/// brought to the same loudness (its loudest tenth of a second) and kept clear of full scale.
/// </summary>
internal static class SoundEffects
{
    /// <summary>RMS of each sound's loudest 100 ms, dBFS.</summary>
    public const double LoudnessDb = -20;
    /// <summary>
    /// Ceiling for the largest sample, about 0.447 of full scale (10^(-7/20)). It takes precedence
    /// over LoudnessDb, so a short, spiky sound can end up quieter than the others.
    /// </summary>
    public const double PeakDb = -7;
    /// <summary>Fade in and out, so no sound starts or stops on a click.</summary>
    public const double FadeSeconds = 0.004;
    /// <summary>No partial above this: the sounds stay clean on any output rate.</summary>
    public const double TopHz = 12000;

    /// <summary>
    /// SynthCommand drops the menu tune's name from this list before rendering, and SynthCheck
    /// expects a file for each name in it. A name added here needs a case in Render, which throws
    /// for names it does not know.
    /// </summary>
    public static IReadOnlyList<string> Names => MusicName.All;

    private static readonly FmVoice Bell = new(new FmPatch { Ratio = 3.5, Index = 2.0, IndexSustain = 0.1, IndexDecay = 0.25, Amp = new Adsr(0.001, 0.6, 0, 0.25), Width = 0.4f, Gain = 0.5f });
    private static readonly FmVoice Chime = new(new FmPatch { Ratio = 2, Index = 1.2, IndexSustain = 0.2, IndexDecay = 0.2, Amp = new Adsr(0.001, 0.5, 0, 0.2), Width = 0.3f, Gain = 0.5f });
    private static readonly SubtractiveVoice Blip = new(new SubtractivePatch { Wave = Waveform.Square, Cutoff = 3000, Resonance = 0.7, Amp = new Adsr(0.001, 0.08, 0, 0.03), Gain = 0.4f });
    private static readonly SubtractiveVoice Brass = new(new SubtractivePatch { Wave = Waveform.Saw, Unison = 3, DetuneCents = 10, Cutoff = 900, EnvOctaves = 2.2, FilterEnv = new Adsr(0.02, 0.3, 0.4, 0.2), Amp = new Adsr(0.01, 0.4, 0.7, 0.3), Gain = 0.35f });

    /// <summary>
    /// Returns a new buffer that the caller owns. Each case sets the buffer's length, and layers
    /// that would run past its end have to be cut, so a longer recipe needs a longer buffer.
    /// </summary>
    public static StereoBuffer Render(string name)
    {
        // Seeds the generator from the name's characters, so a sound comes out the same in each
        // run. For "ab" the fold gives 17*31+97 = 624, then 624*31+98 = 19442. string.GetHashCode
        // would not do, because .NET varies it from process to process.
        var random = new DeterministicRandom((ulong)name.Aggregate(17, (h, c) => h * 31 + c));
        StereoBuffer b;
        switch (name)
        {
            case MusicName.btn:
                b = New(0.12);
                Sweep(b, 0, 0.05, 1500, 900, Waveform.Sine, 0.012, 0.8f);
                break;
            case MusicName.start:
                b = New(0.9);
                Notes(b, Chime, random, 0.1, (0, 72), (0.09, 79), (0.18, 84));
                break;
            case MusicName.unlock:
                b = New(1.2);
                Notes(b, Bell, random, 0.3, (0, 76), (0.07, 80), (0.14, 83), (0.21, 88));
                Sparkle(b, random, 0.25, 0.6);
                break;
            case MusicName.popIn:
                b = New(0.16);
                Sweep(b, 0, 0.1, 350, 900, Waveform.Sine, 0.04, 0.9f);
                break;
            case MusicName.popOut:
                b = New(0.16);
                Sweep(b, 0, 0.1, 900, 350, Waveform.Sine, 0.04, 0.9f);
                break;
            case MusicName.getStar:
                b = New(1.1);
                Notes(b, Bell, random, 0.4, (0, 84), (0, 88), (0.05, 91));
                Sparkle(b, random, 0.05, 0.7);
                break;
            case MusicName.fullCombo:
                b = New(2.0);
                // Each gate of 0.14 s equals the spacing of these notes, so one is released as the
                // next begins; the chord then lands at 0.42 s, together with the first bell.
                Notes(b, Brass, random, 0.14, (0, 60), (0.14, 64), (0.28, 67));
                Notes(b, Brass, random, 0.9, (0.42, 72), (0.42, 76), (0.42, 79));
                Notes(b, Bell, random, 0.6, (0.42, 84), (0.5, 88), (0.58, 91));
                Sparkle(b, random, 0.45, 1.0);
                break;
            case MusicName.complete:
                b = New(1.6);
                Notes(b, Chime, random, 0.6, (0, 67), (0.16, 72), (0.32, 76), (0.32, 79));
                break;
            case MusicName.error:
                b = New(0.4);
                Sweep(b, 0, 0.11, 180, 170, Waveform.Square, 0.09, 0.45f);
                // The first buzz ends at 0.11 s, which leaves 40 ms of silence before this one and
                // makes them read as two.
                Sweep(b, 0.15, 0.14, 160, 150, Waveform.Square, 0.1, 0.45f);
                break;
            case MusicName.getgold:
                b = New(0.5);
                Notes(b, Blip, random, 0.06, (0, 83));
                Notes(b, Blip, random, 0.3, (0.07, 88));
                break;
            case MusicName.getEnergy:
                b = New(0.7);
                Sweep(b, 0, 0.45, 300, 1200, Waveform.Triangle, 0.2, 0.7f);
                Notes(b, Chime, random, 0.3, (0.35, 84));
                break;
            case MusicName.star_01:
            case MusicName.star_02:
            case MusicName.star_03:
                b = New(0.9);
                // The three stars share one recipe and rise in pitch from 79 through 83 to 86,
                // each doubled 12 steps higher 30 ms later.
                var pitch = name == MusicName.star_01 ? 79 : name == MusicName.star_02 ? 83 : 86;
                Notes(b, Bell, random, 0.5, (0, pitch), (0.03, pitch + 12));
                break;
            case MusicName.typeOne:
                b = New(0.25);
                Notes(b, Chime, random, 0.08, (0, 88));
                break;
            case MusicName.typeOneCool:
                b = New(0.22);
                Notes(b, Chime, random, 0.06, (0, 81));
                break;
            case MusicName.typeTwo:
                b = New(0.5);
                Notes(b, Bell, random, 0.15, (0, 91), (0.04, 96));
                break;
            case MusicName.typeThree:
                b = New(0.3);
                Notes(b, Chime, random, 0.1, (0, 86), (0.05, 93));
                break;
            case MusicName.typeFour:
                b = New(0.3);
                Notes(b, Bell, random, 0.1, (0, 84));
                break;
            case MusicName.typeFour_2:
                b = New(0.3);
                Notes(b, Bell, random, 0.1, (0, 89));
                break;
            case MusicName.bomb:
                b = New(0.9);
                Sweep(b, 0, 0.6, 120, 35, Waveform.Sine, 0.25, 1f);
                NoiseBurst(b, random, 0, 0.5, 3000, 0.15, 0.8f);
                break;
            case MusicName.miss:
                b = New(0.6);
                Sweep(b, 0, 0.45, 520, 260, Waveform.Triangle, 0.2, 0.8f);
                break;
            case MusicName.gun1:
            case MusicName.gun2:
            case MusicName.gun3:
                b = New(0.2);
                var top = name == MusicName.gun1 ? 1400 : name == MusicName.gun2 ? 1100 : 1800;
                // Falls to a quarter of the starting frequency, two octaves: 1400 Hz ends near 350
                // Hz. The 4.0 keeps the division in floating point.
                Sweep(b, 0, 0.12, top, top / 4.0, Waveform.Square, 0.05, 0.4f);
                NoiseBurst(b, random, 0, 0.03, 6000, 0.01, 0.3f);
                break;
            case MusicName.pay:
                b = New(0.7);
                NoiseBurst(b, random, 0, 0.05, 5000, 0.015, 0.4f);
                Notes(b, Bell, random, 0.3, (0.03, 88), (0.1, 93));
                break;
            case MusicName.brokeCoin:
                b = New(0.45);
                NoiseBurst(b, random, 0, 0.12, 2500, 0.04, 0.7f);
                Notes(b, Blip, random, 0.08, (0.02, 88));
                break;
            case MusicName.fever:
                b = New(1.5);
                NoiseBurst(b, random, 0, 0.9, 1500, 0.5, 0.25f, rising: true);
                Notes(b, Brass, random, 0.5, (0.6, 67), (0.6, 71), (0.6, 74), (0.6, 79));
                Sparkle(b, random, 0.6, 0.8);
                break;
            default:
                throw new ArgumentException($"'{name}' is not a sound effect.", nameof(name));
        }
        // Level comes before the fade, so the loudness is measured on the unfaded layers, and it
        // has to follow the last layer because each one adds to the sum.
        Normalise(b);
        b.Fade(FadeSeconds, Math.Max(FadeSeconds, 0.02));
        return b;
    }

    private static StereoBuffer New(double seconds) => new(StereoBuffer.ToSamples(seconds));

    /// <summary>
    /// Adds the notes to the buffer, all with the same gate and a velocity of 0.9. Entries with
    /// equal start times form a chord.
    /// </summary>
    private static void Notes(StereoBuffer b, IVoice voice, DeterministicRandom random, double gate, params (double At, int Pitch)[] notes)
    {
        foreach (var (at, pitch) in notes) voice.Render(new NoteEvent(at, gate, pitch, 0.9f), b, random);
    }

    /// <summary>
    /// A gliding tone built from its harmonics up to <see cref="TopHz"/> (so squares and triangles do not
    /// alias), with a short attack and a release at the end of its span instead of a cut. Sines get a
    /// soft second and third harmonic so they read as a struck tone, not a test signal.
    /// </summary>
    private static void Sweep(StereoBuffer b, double at, double seconds, double fromHz, double toHz, Waveform wave, double decay, float gain)
    {
        var start = StereoBuffer.ToSamples(at);
        // Cuts the tone at the end of the buffer. A start beyond the end makes n negative, and the
        // loop then does nothing.
        var n = Math.Min(StereoBuffer.ToSamples(seconds), b.Length - start);
        var fade = StereoBuffer.ToSamples(FadeSeconds);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var u = i / (double)n;
            var t = i / (double)StereoBuffer.SampleRate;
            // Glides by equal ratios, which the ear hears as an even slide: from 900 to 350 Hz the
            // midpoint is about 561 Hz, not 625. Both frequencies must be above zero.
            var hz = fromHz * Math.Pow(toHz / fromHz, u);
            // The phase is summed step by step because the frequency changes; multiplying the
            // current frequency by the elapsed time would bend the pitch away from the intended
            // glide.
            phase += 2 * Math.PI * hz / StereoBuffer.SampleRate;
            // Decay times two ramps, which make the first and last samples zero. Render's closing
            // fade acts on the buffer's edges, so a tone that starts or stops in the middle needs
            // its own ramps.
            var env = Math.Exp(-t / decay) * Math.Min(1, i / (double)fade) * Math.Min(1, (n - 1 - i) / (double)fade);
            var s = (float)(Harmonics(wave, phase, hz) * env) * gain;
            b.Left[start + i] += s;
            b.Right[start + i] += s;
        }
    }

    /// <summary>
    /// Returns one sample of the waveform at this phase. Square and triangle are summed from odd
    /// harmonics at 1/k and 1/k² strength, the triangle with alternating signs; other waveforms
    /// take the sine branch.
    /// </summary>
    private static double Harmonics(Waveform wave, double phase, double hz)
    {
        if (wave is not (Waveform.Square or Waveform.Triangle)) return Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase);
        double sum = 0;
        // Recomputed for each sample, so harmonics drop out as a glide rises. A triangle at 300 Hz
        // goes up to k = 39 (11700 Hz), but at 1200 Hz it stops at k = 9 (10800 Hz).
        for (var k = 1; k * hz < TopHz; k += 2)
            sum += wave == Waveform.Square
                ? Math.Sin(k * phase) / k * (4 / Math.PI)
                : Math.Sin(k * phase) / (k * k) * (8 / (Math.PI * Math.PI)) * (((k - 1) / 2 % 2 == 0) ? 1 : -1);
        return sum;
    }

    /// <summary>
    /// Adds filtered noise to both channels. The plain form is low-passed at a fixed cutoff and
    /// dies away by decay; the rising form sweeps a band-pass upwards while it swells, and ignores
    /// decay.
    /// </summary>
    private static void NoiseBurst(StereoBuffer b, DeterministicRandom random, double at, double seconds, double hz, double decay, float gain, bool rising = false)
    {
        // Setting the lowest bit keeps the seed from being zero. The draw also advances the shared
        // generator, so moving a burst ahead of a Sparkle changes the sparkle.
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var f = default(SvFilter);
        f.Set(hz, 0.8);
        var start = StereoBuffer.ToSamples(at);
        var n = Math.Min(StereoBuffer.ToSamples(seconds), b.Length - start);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            // Moves the filter every 16 samples instead of at each one, which saves work and is
            // still a fine step. The centre climbs to six times its start: 1500 Hz passes about
            // 3674 Hz halfway and nears 9000 Hz at the end.
            if (rising && (i & 15) == 0) f.Set(hz * Math.Pow(6, t / seconds), 1.5);
            var env = rising ? t / seconds : Math.Exp(-t / decay);
            var s = f.Process(noise.Next(Waveform.Noise, 0), rising ? FilterMode.BandPass : FilterMode.LowPass) * (float)env * gain;
            b.Left[start + i] += s;
            b.Right[start + i] += s;
        }
    }

    /// <summary>
    /// Scatters quiet, high bell notes over a span. Their times are random, so velocity falls with
    /// the draw order and not strictly with time.
    /// </summary>
    private static void Sparkle(StereoBuffer b, DeterministicRandom random, double at, double seconds)
    {
        // Fourteen notes per second, rounded down: 0.6 s gives 8. A span under 1/14 s gives none.
        var count = (int)(seconds * 14);
        for (var k = 0; k < count; k++)
        {
            // Starts stay within the first 80% of the span, which leaves the last notes room to
            // ring.
            var t = at + random.Range(0, seconds * 0.8);
            Bell.Render(new NoteEvent(t, 0.05, 96 + random.Next(0, 8), 0.25f * (1 - (float)(k / (double)count))), b, random);
        }
    }

    /// <summary>The loudest 100 ms to <see cref="LoudnessDb"/>, then down further only if a peak would pass <see cref="PeakDb"/>.</summary>
    private static void Normalise(StereoBuffer b)
    {
        var loudest = LoudestDb(b);
        // Silence measures as negative infinity and is left as it is. This also keeps the peak
        // division below from meeting a zero peak.
        if (!double.IsFinite(loudest)) return;
        var gain = Math.Pow(10, (LoudnessDb - loudest) / 20);
        var peak = 0f;
        for (var i = 0; i < b.Length; i++) peak = Math.Max(peak, Math.Max(Math.Abs(b.Left[i]), Math.Abs(b.Right[i])));
        // The smaller gain wins. A sound at -30 dB with a peak of 0.5 asks for a gain of 3.16, but
        // the ceiling allows 0.447/0.5 = 0.893, so it ends near -31 dB.
        gain = Math.Min(gain, Math.Pow(10, PeakDb / 20) / peak);
        b.Scale((float)gain);
    }

    /// <summary>RMS of the loudest 100 ms window (both channels), dBFS; the whole sound when it is shorter.</summary>
    internal static double LoudestDb(StereoBuffer b)
    {
        var window = Math.Min(b.Length, StereoBuffer.ToSamples(0.1));
        if (window == 0) return double.NegativeInfinity;
        // sum is the running energy of the current window and best the largest seen, which finds
        // the loudest window in one pass instead of adding up each window anew.
        double sum = 0, best = 0;
        for (var i = 0; i < b.Length; i++)
        {
            sum += 0.5 * ((double)b.Left[i] * b.Left[i] + (double)b.Right[i] * b.Right[i]);
            if (i >= window) sum -= 0.5 * ((double)b.Left[i - window] * b.Left[i - window] + (double)b.Right[i - window] * b.Right[i - window]);
            // Windows count once they are full, the first at index window - 1, so a partial start
            // is not compared with complete ones.
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        // best / window is a mean square, hence 10 and not 20 times the logarithm: a constant 0.1
        // in both channels gives 0.01, or -20 dB.
        return best <= 0 ? double.NegativeInfinity : 10 * Math.Log10(best / window);
    }
}
