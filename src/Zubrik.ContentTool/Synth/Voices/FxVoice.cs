/*
 * Renders transition effects and a crackle bed straight into the stereo buffer, with the note's
 * pitch choosing the kind. One loop serves all kinds: each sample is built by the chosen branch
 * from noise, filters and, for the impact, a sine, then scaled by velocity and an end fade and
 * added to the target. Progress through the effect, u, drives the riser and downlifter sweeps,
 * while the impact runs on elapsed time.
 */
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Voices;

internal enum FxKind
{
    /// <summary>Rising filtered noise over the gate.</summary>
    Riser = 1,
    /// <summary>Low boom with a noise burst, for the first beat of a drop.</summary>
    Impact = 2,
    /// <summary>Falling noise sweep after a peak.</summary>
    Downlifter = 3,
    /// <summary>Vinyl crackle bed for lo-fi.</summary>
    Crackle = 4,
}

/// <summary>Transition effects; the note's pitch names the <see cref="FxKind"/>.</summary>
internal sealed class FxVoice : IVoice
{
    public double Tail => 2.0;

    public void Render(in NoteEvent note, StereoBuffer target, DeterministicRandom random)
    {
        var start = StereoBuffer.ToSamples(note.Start);
        if (start >= target.Length) return;
        var kind = (FxKind)note.Pitch;
        // An impact lasts 2 s whatever the gate, and a downlifter at least 0.5 s; the rest follow
        // the gate exactly.
        var seconds = kind switch { FxKind.Impact => 2.0, FxKind.Downlifter => Math.Max(note.Gate, 0.5), _ => note.Gate };
        // Only the sample count is clipped. Sweeps still use the full seconds, so one that meets
        // the buffer's end is cut short, not squeezed.
        var n = Math.Min(StereoBuffer.ToSamples(seconds), target.Length - start);
        // Separate seeds make left and right noise differ, which gives the sweeps their width.
        var noiseL = new Oscillator(0, (uint)random.NextULong() | 1);
        var noiseR = new Oscillator(0, (uint)random.NextULong() | 1);
        var fl = default(SvFilter);
        var fr = default(SvFilter);
        double ph = 0;
        var crackleRandom = random.Fork(7);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            var u = t / seconds;
            float l, r;
            switch (kind)
            {
                case FxKind.Riser:
                {
                    // Retunes every 16 samples to save work. The test holds at i = 0, so the
                    // filters are set before their first use.
                    if ((i & 15) == 0)
                    {
                        // Rises from 300 Hz to 12 kHz in equal musical steps, passing about 1.9
                        // kHz halfway; the right side runs 3% higher.
                        var hz = 300 * Math.Pow(40, u);
                        fl.Set(hz, 2.5);
                        fr.Set(hz * 1.03, 2.5);
                    }
                    var env = (float)(u * u);
                    l = fl.Process(noiseL.Next(Waveform.Noise, 0), FilterMode.BandPass) * env;
                    r = fr.Process(noiseR.Next(Waveform.Noise, 0), FilterMode.BandPass) * env;
                    break;
                }
                case FxKind.Downlifter:
                {
                    if ((i & 15) == 0)
                    {
                        // Falls from 9 kHz to 300 Hz, passing about 1.64 kHz halfway.
                        var hz = 9000 * Math.Pow(1 / 30.0, u);
                        fl.Set(hz, 1.5);
                        fr.Set(hz * 1.03, 1.5);
                    }
                    var env = (float)Math.Pow(1 - u, 2);
                    l = fl.Process(noiseL.Next(Waveform.Noise, 0), FilterMode.BandPass) * env;
                    r = fr.Process(noiseR.Next(Waveform.Noise, 0), FilterMode.BandPass) * env;
                    break;
                }
                case FxKind.Impact:
                {
                    // The boom drops from 108 Hz towards 38 Hz, with its phase summed so the glide
                    // stays smooth.
                    var hz = 38 + 70 * Math.Exp(-t / 0.08);
                    ph += hz / StereoBuffer.SampleRate;
                    var boom = (float)(Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.6) * Math.Min(1, t / 0.001));
                    if ((i & 15) == 0)
                    {
                        fl.Set(2500 * Math.Exp(-t / 0.3) + 200, 0.7);
                        fr.Set(2600 * Math.Exp(-t / 0.3) + 200, 0.7);
                    }
                    var env = (float)Math.Exp(-t / 0.35);
                    l = boom + fl.Process(noiseL.Next(Waveform.Noise, 0), FilterMode.LowPass) * env * 0.5f;
                    r = boom + fr.Process(noiseR.Next(Waveform.Noise, 0), FilterMode.LowPass) * env * 0.5f;
                    break;
                }
                // Crackle has no case of its own, so it and any unlisted pitch end up here.
                default:
                {
                    // Gives one pop per 2500 samples on average. It is added after the low-pass,
                    // so it stays a sharp single-sample click.
                    var pop = crackleRandom.Chance(0.0004) ? crackleRandom.Bipolar() : 0f;
                    if ((i & 63) == 0) fl.Set(2500, 0.7);
                    var hiss = noiseL.Next(Waveform.Noise, 0) * 0.04f;
                    l = fl.Process(hiss, FilterMode.LowPass) + pop;
                    r = l;
                    break;
                }
            }
            // The riser fades over only 20 ms to stay loud up to its end. With 0.3 s for the
            // others, a 0.15 s crackle already starts at half level.
            var edge = Math.Min(1f, (n - i) / (float)StereoBuffer.ToSamples(kind == FxKind.Riser ? 0.02 : 0.3));
            target.Left[start + i] += l * note.Velocity * edge;
            target.Right[start + i] += r * note.Velocity * edge;
        }
    }
}
