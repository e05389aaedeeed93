/*
 * Renders a note with two modulator and carrier sine pairs, each modulator shifting its carrier's
 * phase. The second pair is detuned upwards and panned opposite the first. Modulation depth and
 * loudness follow separate envelopes, so the tone can mellow while the note still sounds.
 */
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Voices;

/// <summary>Two-operator FM settings: modulator ratio and index with its own decay.</summary>
internal sealed record FmPatch
{
    public double Ratio { get; init; } = 1;
    public double Index { get; init; } = 2;
    public double IndexSustain { get; init; } = 0.2;
    public double IndexDecay { get; init; } = 0.4;
    public double Feedback { get; init; }
    public Adsr Amp { get; init; } = new(0.003, 1.2, 0.0, 0.3);
    public double DetuneCents { get; init; } = 4;
    public float Width { get; init; } = 0.3f;
    public float Gain { get; init; } = 0.3f;
    /// <summary>Index falls off for high notes so bells stay sweet.</summary>
    public double IndexKeyScale { get; init; } = 0.5;
}

/// <summary>Electric piano, bell and punchy bass colours from two sine operators (two detuned pairs for width).</summary>
internal sealed class FmVoice(FmPatch patch) : IVoice
{
    public FmPatch Patch { get; } = patch;

    public double Tail => Patch.Amp.Tail;

    public void Render(in NoteEvent note, StereoBuffer target, DeterministicRandom random)
    {
        var p = Patch;
        var start = StereoBuffer.ToSamples(note.Start);
        if (start >= target.Length) return;
        var length = Math.Min(StereoBuffer.ToSamples(note.Gate + p.Amp.Tail), target.Length - start);
        var hz = Oscillator.MidiToHz(note.Pitch);
        // Leaves the index unchanged at middle C. At the default 0.5, an octave up scales it by
        // about 0.71 and an octave down by about 1.41.
        var keyScale = Math.Pow(261.6 / hz, p.IndexKeyScale);
        var detune = Math.Pow(2, p.DetuneCents / 1200);
        var (gl1, gr1) = Effects.PanGains(-p.Width);
        var (gl2, gr2) = Effects.PanGains(p.Width);
        double c1 = random.NextDouble(), c2 = random.NextDouble(), m1 = 0, m2 = 0;
        double fb1 = 0, fb2 = 0;
        var dt = 1.0 / StereoBuffer.SampleRate;
        var velIndex = 0.6 + 0.4 * note.Velocity;
        for (var i = 0; i < length; i++)
        {
            var t = i * dt;
            var amp = p.Amp.Level(t, note.Gate);
            // Stops early once the release is inaudible. The gate test keeps a silent stretch
            // inside the note from ending it, and the sample count protects the attack of very
            // short notes.
            if (i > 64 && amp < 1e-4 && t > note.Gate) break;
            var index = (p.IndexSustain + (p.Index - p.IndexSustain) * Math.Exp(-t / Math.Max(p.IndexDecay, 0.001))) * keyScale * velIndex;
            // Feedback uses the modulator's previous output, so fb1 and fb2 are updated only after
            // both sines are computed.
            var mod1 = Math.Sin(2 * Math.PI * m1 + p.Feedback * fb1);
            var mod2 = Math.Sin(2 * Math.PI * m2 + p.Feedback * fb2);
            fb1 = mod1;
            fb2 = mod2;
            var s1 = (float)Math.Sin(2 * Math.PI * c1 + index * mod1);
            var s2 = (float)Math.Sin(2 * Math.PI * c2 + index * mod2);
            m1 += hz * p.Ratio * dt;
            m2 += hz * detune * p.Ratio * dt;
            c1 += hz * dt;
            c2 += hz * detune * dt;
            // Dropping a whole cycle leaves the sine unchanged and keeps the phase small and
            // precise. One subtraction is enough while a step stays below one cycle.
            if (m1 > 1) m1 -= 1;
            if (m2 > 1) m2 -= 1;
            if (c1 > 1) c1 -= 1;
            if (c2 > 1) c2 -= 1;
            var g = (float)amp * note.Velocity * p.Gain * 0.5f;
            target.Left[start + i] += (s1 * gl1 + s2 * gl2) * g;
            target.Right[start + i] += (s1 * gr1 + s2 * gr2) * g;
        }
    }
}
