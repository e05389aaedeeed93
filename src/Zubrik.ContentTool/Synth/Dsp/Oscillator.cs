/*
 * Generates audio one sample at a time from a phase held in cycles, in [0, 1). Next shapes the
 * current phase into the chosen waveform and then advances it, so the first sample sits at the
 * start phase. Saw and pulse waves have their jumps smoothed by PolyBlep, and noise comes from its
 * own integer state and ignores the phase.
 */
namespace Zubrik.ContentTool.Synth.Dsp;

internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse25,
    Noise,
}

/// <summary>Phase-accumulating oscillator; saw and pulse are band-limited with PolyBLEP.</summary>
internal struct Oscillator
{
    private double phase;
    private uint noiseState;

    public Oscillator(double startPhase, uint noiseSeed = 0x12345678)
    {
        phase = startPhase - Math.Floor(startPhase);
        // The xorshift steps map zero to zero, so a zero seed would freeze the noise at -1.
        noiseState = noiseSeed == 0 ? 1u : noiseSeed;
    }

    /// <summary>One sample; <paramref name="increment"/> is frequency / sample rate.</summary>
    public float Next(Waveform wave, double increment)
    {
        var t = phase;
        float value;
        switch (wave)
        {
            case Waveform.Sine:
                value = (float)Math.Sin(2 * Math.PI * t);
                break;
            case Waveform.Triangle:
                value = (float)(t < 0.5 ? 4 * t - 1 : 3 - 4 * t);
                break;
            case Waveform.Saw:
                value = (float)(2 * t - 1 - PolyBlep(t, increment));
                break;
            case Waveform.Square:
                value = Pulse(t, increment, 0.5);
                break;
            case Waveform.Pulse25:
                value = Pulse(t, increment, 0.25);
                break;
            default:
                noiseState ^= noiseState << 13;
                noiseState ^= noiseState >> 17;
                noiseState ^= noiseState << 5;
                // The low 24 bits divided by 2^23 span [0, 2), which the subtraction moves to [-1,
                // 1).
                value = (noiseState & 0xFFFFFF) / (float)0x800000 - 1f;
                break;
        }
        phase += increment;
        if (phase >= 1) phase -= Math.Floor(phase);
        return value;
    }

    private static float Pulse(double t, double dt, double width)
    {
        var v = t < width ? 1.0 : -1.0;
        v += PolyBlep(t, dt);
        // Moves the falling edge at width to phase 0, where PolyBlep expects a jump. With width
        // 0.25 and t 0.25, shifted is 1 and wraps to 0.
        var shifted = t + (1 - width);
        v -= PolyBlep(shifted - Math.Floor(shifted), dt);
        return (float)v;
    }

    /// <summary>
    /// Correction for an upward step of 2 at the phase wrap, nonzero only within one sample of it.
    /// It runs from 0 to 1 before the wrap and from -1 back to 0 after it, so a saw at t = 0 gives
    /// -1 + 1 = 0.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
