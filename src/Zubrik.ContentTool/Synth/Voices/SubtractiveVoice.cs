/*
 * Renders one note by mixing detuned oscillators, a sine and noise, then filtering, driving and
 * scaling the sum by an envelope. The patch holds only settings; oscillators, filters and phases
 * are created afresh in each render call, so notes share no state except the target buffer and the
 * random generator. Per-voice pitch and pan are fixed before the sample loop, while pitch
 * modulation and the amplitude envelope are evaluated per sample.
 */
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Voices;

/// <summary>Settings of the subtractive voice: oscillators, unison, filter with its envelope, LFO.</summary>
internal sealed record SubtractivePatch
{
    public Waveform Wave { get; init; } = Waveform.Saw;
    public Waveform Wave2 { get; init; } = Waveform.Saw;
    /// <summary>
    /// Level at which the second oscillator is added to the first, not a crossfade; zero skips it.
    /// </summary>
    public float Mix2 { get; init; }
    public double Semis2 { get; init; }
    public int Unison { get; init; } = 1;
    public double DetuneCents { get; init; } = 12;
    public float Width { get; init; } = 0.5f;
    public float Sub { get; init; }
    public float Noise { get; init; }
    public FilterMode Filter { get; init; } = FilterMode.LowPass;
    public double Cutoff { get; init; } = 2000;
    public double Resonance { get; init; } = 0.8;
    public double EnvOctaves { get; init; }
    public Adsr FilterEnv { get; init; } = Adsr.Pluck;
    public double KeyTrack { get; init; } = 0.5;
    public Adsr Amp { get; init; } = new(0.005, 0.3, 0.7, 0.2);
    public double LfoHz { get; init; }
    public double LfoOctaves { get; init; }
    public double VibratoCents { get; init; }
    public double Drive { get; init; }
    public float Gain { get; init; } = 0.25f;
    /// <summary>Semitones of downward pitch drop at note start (a "zap"), over 40 ms.</summary>
    public double PitchDrop { get; init; }
}

/// <summary>Detuned oscillators into a modulated state-variable filter.</summary>
internal sealed class SubtractiveVoice(SubtractivePatch patch) : IVoice
{
    public SubtractivePatch Patch { get; } = patch;

    public double Tail => Patch.Amp.Tail;

    public void Render(in NoteEvent note, StereoBuffer target, DeterministicRandom random)
    {
        var p = Patch;
        var start = StereoBuffer.ToSamples(note.Start);
        // The amplitude envelope alone sets how long the note lasts; the clamp below keeps writes
        // from running past the buffer's end.
        var length = StereoBuffer.ToSamples(note.Gate + p.Amp.Tail);
        if (start >= target.Length) return;
        length = Math.Min(length, target.Length - start);

        var voices = Math.Max(1, p.Unison);
        var osc = new Oscillator[voices];
        var osc2 = new Oscillator[voices];
        var detune = new double[voices];
        var gl = new float[voices];
        var gr = new float[voices];
        for (var v = 0; v < voices; v++)
        {
            // Draw order matters: adding or moving a random call changes each later value, and so
            // the rendered sound. The OR with 1 keeps the seed nonzero.
            osc[v] = new Oscillator(random.NextDouble(), (uint)random.NextULong() | 1);
            osc2[v] = new Oscillator(random.NextDouble());
            // Spreads voices evenly from -1 to 1; a lone voice takes 0, avoiding 0/0. Three voices
            // at 12 cents get ratios of about 0.993, 1 and 1.007.
            var spread = voices == 1 ? 0 : (v / (double)(voices - 1)) * 2 - 1;
            detune[v] = Math.Pow(2, spread * p.DetuneCents / 1200);
            (gl[v], gr[v]) = Effects.PanGains((float)(spread * p.Width));
        }
        var sub = new Oscillator(0);
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var filterL = default(SvFilter);
        var filterR = default(SvFilter);
        var baseHz = Oscillator.MidiToHz(note.Pitch);
        // Key tracking pivots at middle C: with 0.5, a note one octave higher moves a 2000 Hz
        // cutoff to about 2828 Hz.
        var keyed = p.Cutoff * Math.Pow(baseHz / 261.6, p.KeyTrack);
        // Voices with random phases add roughly in power, so four are scaled by 0.5.
        var norm = 1f / MathF.Sqrt(voices);
        var lfoPhase = random.NextDouble();
        var drive = p.Drive > 0 ? (float)p.Drive : 0f;
        // Makes an input of 1 leave the clipper at 1, whatever the drive.
        var driveNorm = drive > 0 ? 1f / Effects.SoftClip(drive) : 1f;
        var l = target.Left;
        var r = target.Right;

        for (var i = 0; i < length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            var amp = p.Amp.Level(t, note.Gate);
            // Stops early only after the gate, so a silent attack or zero sustain cannot end the
            // note.
            if (i > 64 && amp < 1e-4 && t > note.Gate) break;
            // Coefficients are refreshed every eighth sample to save work; sample 0 qualifies, so
            // both filters are set before first use.
            if ((i & 7) == 0)
            {
                var lfo = p.LfoHz > 0 ? Math.Sin(2 * Math.PI * (lfoPhase + p.LfoHz * t)) : 0;
                var cutoff = keyed * Math.Pow(2, p.EnvOctaves * p.FilterEnv.Level(t, note.Gate) + p.LfoOctaves * lfo);
                filterL.Set(cutoff, p.Resonance);
                filterR.Set(cutoff, p.Resonance);
            }
            // 40 ms is a time constant: a drop of 12 starts an octave high and still has about 4.4
            // semitones left then.
            var pitchMul = p.PitchDrop > 0 ? Math.Pow(2, p.PitchDrop * Math.Exp(-t / 0.04) / 12) : 1;
            var vib = p.VibratoCents > 0 ? Math.Pow(2, p.VibratoCents / 1200 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.4)) : 1;
            var inc = baseHz * pitchMul * vib / StereoBuffer.SampleRate;
            float sl = 0, sr = 0;
            for (var v = 0; v < voices; v++)
            {
                var s = osc[v].Next(p.Wave, inc * detune[v]);
                if (p.Mix2 > 0) s += p.Mix2 * osc2[v].Next(p.Wave2, inc * detune[v] * Math.Pow(2, p.Semis2 / 12));
                sl += s * gl[v];
                sr += s * gr[v];
            }
            sl *= norm;
            sr *= norm;
            if (p.Sub > 0)
            {
                // Half the increment sounds an octave below, centred and unaffected by the unison
                // scaling.
                var s = p.Sub * sub.Next(Waveform.Sine, inc * 0.5);
                sl += s;
                sr += s;
            }
            if (p.Noise > 0)
            {
                var s = p.Noise * noise.Next(Waveform.Noise, 0);
                sl += s;
                sr += s;
            }
            sl = filterL.Process(sl, p.Filter);
            sr = filterR.Process(sr, p.Filter);
            if (drive > 0)
            {
                sl = Effects.SoftClip(sl * drive) * driveNorm;
                sr = Effects.SoftClip(sr * drive) * driveNorm;
            }
            var g = (float)amp * note.Velocity * p.Gain;
            l[start + i] += sl * g;
            r[start + i] += sr * g;
        }
    }
}
