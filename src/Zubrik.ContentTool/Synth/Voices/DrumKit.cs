/*
 * Synthesises drum hits and mixes them into a stereo buffer. Render reads the piece from the
 * note's pitch, lets that piece's method fill a mono scratch array, then optionally crushes it,
 * fades its end, pans it and adds it to the target. The gate plays no part: a hit's length comes
 * from the piece and the patch. Oscillators and filters are created afresh for each hit, so hits
 * share only the patch and the random source, whose draw order decides the exact sound.
 */
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Voices;

/// <summary>
/// The numbers match the General MIDI percussion keys, and Render casts a note's pitch straight to
/// this type, so changing a value changes which notes trigger the piece.
/// </summary>
internal enum DrumPiece
{
    Kick = 36,
    Rim = 37,
    Snare = 38,
    Clap = 39,
    ClosedHat = 42,
    LowTom = 45,
    OpenHat = 46,
    MidTom = 47,
    Crash = 49,
    HighTom = 50,
    Shaker = 70,
}

/// <summary>Tuning of a synthesised drum kit.</summary>
internal sealed record KitPatch
{
    public double KickStartHz { get; init; } = 180;
    public double KickEndHz { get; init; } = 48;
    /// <summary>
    /// Decay values here are time constants in seconds: the level or sweep falls to about 37% after
    /// one of them, not to silence.
    /// </summary>
    public double KickPitchDecay { get; init; } = 0.045;
    public double KickDecay { get; init; } = 0.35;
    public float KickClick { get; init; } = 0.35f;
    public float KickDrive { get; init; } = 1.5f;
    public double SnareToneHz { get; init; } = 190;
    public double SnareDecay { get; init; } = 0.18;
    public double SnareNoiseHz { get; init; } = 3500;
    public float SnareTone { get; init; } = 0.5f;
    public double HatCutoff { get; init; } = 7500;
    public double HatDecay { get; init; } = 0.045;
    public double OpenHatDecay { get; init; } = 0.28;
    /// <summary>0 = plain noise hats; 1 = metallic square-cluster hats.</summary>
    public float HatMetal { get; init; } = 0.5f;
    public double ClapDecay { get; init; } = 0.16;
    public double TomHz { get; init; } = 110;
    /// <summary>Square-wave, bit-crushed tone for chip drums.</summary>
    public bool Lofi { get; init; }
}

/// <summary>All drum pieces of one kit; the note's pitch names the piece.</summary>
internal sealed class DrumKit(KitPatch patch) : IVoice
{
    /// <summary>
    /// Uneven ratios keep the squares from fusing into one clear pitch. The array's length also
    /// sets how many oscillators Hat and Crash create and how many phases they draw.
    /// </summary>
    private static readonly double[] MetalRatios = [1.0, 1.342, 1.2312, 1.6532, 1.9523, 2.1523];

    public KitPatch Patch { get; } = patch;

    public double Tail => 1.6;

    public void Render(in NoteEvent note, StereoBuffer target, DeterministicRandom random)
    {
        var start = StereoBuffer.ToSamples(note.Start);
        if (start >= target.Length) return;
        var piece = (DrumPiece)note.Pitch;
        // Windows are cut by length, not by level: five time constants leave a kick at about 0.7%,
        // while 2.5 leave an open hat at about 8%.
        var seconds = piece switch
        {
            DrumPiece.Kick => Patch.KickDecay * 5,
            DrumPiece.Crash => 1.6,
            DrumPiece.OpenHat => Patch.OpenHatDecay * 2.5,
            DrumPiece.LowTom or DrumPiece.MidTom or DrumPiece.HighTom => 0.5,
            _ => 0.4,
        };
        // A hit that runs past the end of the target is shortened here, so the fade below also
        // covers the cut.
        var n = Math.Min(StereoBuffer.ToSamples(seconds), target.Length - start);
        var mono = new float[n];
        switch (piece)
        {
            case DrumPiece.Kick: Kick(mono, random); break;
            case DrumPiece.Snare: Snare(mono, random); break;
            case DrumPiece.Clap: Clap(mono, random); break;
            case DrumPiece.ClosedHat: Hat(mono, random, Patch.HatDecay); break;
            case DrumPiece.OpenHat: Hat(mono, random, Patch.OpenHatDecay); break;
            case DrumPiece.Crash: Crash(mono, random); break;
            case DrumPiece.Rim: Rim(mono); break;
            case DrumPiece.Shaker: Shaker(mono, random); break;
            // Pitches outside the enum land here too and sound as a centred mid tom in a 0.4 s
            // window.
            default: Tom(mono, piece); break;
        }
        // Crushing comes before the fade; the other way round, the held steps would make the
        // fade-out jagged.
        if (Patch.Lofi) Crush(mono);
        // The render window ends before the decay is silent; a fade stops it ending in a click.
        var fade = Math.Max(1, n / 5);
        // Counts back from the end: the last sample is multiplied by 0, and the gain rises towards
        // 1 at the start of the final fifth.
        for (var i = 0; i < fade; i++) mono[n - 1 - i] *= i / (float)fade;
        var pan = piece switch
        {
            DrumPiece.ClosedHat or DrumPiece.Shaker => 0.25f,
            DrumPiece.OpenHat => -0.2f,
            DrumPiece.HighTom => 0.35f,
            DrumPiece.LowTom => -0.35f,
            DrumPiece.Rim => -0.15f,
            _ => 0f,
        };
        var (gl, gr) = Effects.PanGains(pan);
        var v = note.Velocity;
        for (var i = 0; i < n; i++)
        {
            // Adds to the buffer instead of overwriting it, so overlapping notes mix.
            target.Left[start + i] += mono[i] * gl * v;
            target.Right[start + i] += mono[i] * gr * v;
        }
    }

    private void Kick(float[] x, DeterministicRandom random)
    {
        var p = Patch;
        double phase = 0;
        // Setting the lowest bit makes the seed odd, hence non-zero. The draw also moves the
        // shared random source on, so adding or removing one changes later hits.
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var click = default(SvFilter);
        click.Set(3000, 0.7);
        // Cancels the level change from the drive: a body peak of 1 comes out at 0.9 whatever
        // KickDrive is.
        var norm = 1f / Effects.SoftClip(p.KickDrive);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            // With the defaults the pitch starts at 180 Hz, is near 97 Hz after 45 ms and settles
            // towards 48 Hz.
            var hz = p.KickEndHz + (p.KickStartHz - p.KickEndHz) * Math.Exp(-t / p.KickPitchDecay);
            // Phase is summed in cycles because the pitch moves; multiplying the current pitch by
            // t would bend the sweep wrongly.
            phase += hz / StereoBuffer.SampleRate;
            var body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / p.KickDecay) * Math.Min(1, t / 0.0005);
            var c = click.Process(noise.Next(Waveform.Noise, 0), FilterMode.BandPass) * (float)Math.Exp(-t / 0.004) * p.KickClick * 3;
            // The click joins after the soft clip, so the drive does not distort it.
            x[i] = Effects.SoftClip((float)body * p.KickDrive) * norm * 0.9f + c;
        }
    }

    private void Snare(float[] x, DeterministicRandom random)
    {
        var p = Patch;
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var bp = default(SvFilter);
        bp.Set(p.SnareNoiseHz, 0.6);
        var hp = default(SvFilter);
        hp.Set(1200, 0.7);
        double ph1 = 0, ph2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            // Both tones start at 1.5 times their pitch and drop within a few tens of
            // milliseconds: 285 Hz falls to 190 Hz with the default patch.
            var bend = 1 + 0.5 * Math.Exp(-t / 0.01);
            ph1 += p.SnareToneHz * bend / StereoBuffer.SampleRate;
            ph2 += p.SnareToneHz * 1.52 * bend / StereoBuffer.SampleRate;
            // The tone has a fixed 60 ms decay; SnareDecay shapes only the noise.
            var tone = (Math.Sin(2 * Math.PI * ph1) + 0.5 * Math.Sin(2 * Math.PI * ph2)) * Math.Exp(-t / 0.06) * p.SnareTone;
            // Drawn once per sample and fed to both filters, so they shape the same noise.
            var nz = noise.Next(Waveform.Noise, 0);
            var body = bp.Process(nz, FilterMode.BandPass) * 1.4f + hp.Process(nz, FilterMode.HighPass) * 0.5f;
            x[i] = (float)(tone + body * Math.Exp(-t / p.SnareDecay)) * 0.8f * (float)Math.Min(1, t / 0.0004);
        }
    }

    private void Clap(float[] x, DeterministicRandom random)
    {
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var bp = default(SvFilter);
        bp.Set(1400, 1.2);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            // Three quick bursts then the tail: the hands of several people.
            double env;
            if (t < 0.024)
            {
                // Restarts the envelope at 0, 8 and 16 ms. Each burst falls to about 4% before the
                // next, and the tail starts again from full level at 24 ms.
                var local = t % 0.008;
                env = Math.Exp(-local / 0.0025);
            }
            else
            {
                env = Math.Exp(-(t - 0.024) / Patch.ClapDecay);
            }
            x[i] = bp.Process(noise.Next(Waveform.Noise, 0), FilterMode.BandPass) * (float)env * 2.2f * (float)Math.Min(1, t / 0.0004);
        }
    }

    /// <summary>
    /// Closed and open hats differ here only in the decay passed in.
    /// </summary>
    private void Hat(float[] x, DeterministicRandom random, double decay)
    {
        var p = Patch;
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var metal = new Oscillator[MetalRatios.Length];
        for (var k = 0; k < metal.Length; k++) metal[k] = new Oscillator(random.NextDouble());
        var hp = default(SvFilter);
        hp.Set(p.HatCutoff, 0.9);
        var hp2 = default(SvFilter);
        hp2.Set(p.HatCutoff * 0.8, 0.7);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            float m = 0;
            // The fundamentals run from 420 to about 904 Hz, well below the default cutoff, so
            // mainly their upper harmonics get through.
            for (var k = 0; k < metal.Length; k++) m += metal[k].Next(Waveform.Square, 420 * MetalRatios[k] / StereoBuffer.SampleRate);
            // Dividing by the count averages the squares, so adding ratios does not raise the peak
            // level.
            var src = noise.Next(Waveform.Noise, 0) * (1 - p.HatMetal) + m / metal.Length * p.HatMetal * 1.5f;
            // Two high-pass stages in series cut the lows more steeply than one; the second sits
            // at 80% of the cutoff.
            var y = hp2.Process(hp.Process(src, FilterMode.HighPass), FilterMode.HighPass);
            x[i] = y * (float)(Math.Exp(-t / decay) * Math.Min(1, t / 0.0003)) * 0.7f;
        }
    }

    private void Crash(float[] x, DeterministicRandom random)
    {
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var metal = new Oscillator[MetalRatios.Length];
        for (var k = 0; k < metal.Length; k++) metal[k] = new Oscillator(random.NextDouble());
        var hp = default(SvFilter);
        hp.Set(4500, 0.7);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            float m = 0;
            for (var k = 0; k < metal.Length; k++) m += metal[k].Next(Waveform.Square, 530 * MetalRatios[k] / StereoBuffer.SampleRate);
            var src = noise.Next(Waveform.Noise, 0) * 0.7f + m / metal.Length * 0.5f;
            // At 1.6 s about 5% of the level is left, which the fade in Render takes to zero.
            x[i] = hp.Process(src, FilterMode.HighPass) * (float)(Math.Exp(-t / 0.55) * Math.Min(1, t / 0.0005)) * 0.45f;
        }
    }

    private static void Rim(float[] x)
    {
        double ph = 0;
        var bp = default(SvFilter);
        bp.Set(1700, 3);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            ph += 1700.0 / StereoBuffer.SampleRate;
            // A 12 ms burst excites the band-pass at the same 1700 Hz; the mix adds some of the
            // dry burst back.
            var s = (float)(Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.012));
            x[i] = bp.Process(s, FilterMode.BandPass) * 1.6f + s * 0.4f;
        }
    }

    private static void Shaker(float[] x, DeterministicRandom random)
    {
        var noise = new Oscillator(0, (uint)random.NextULong() | 1);
        var hp = default(SvFilter);
        hp.Set(6000, 0.8);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            // Both halves equal 1 at 12 ms, so the rise meets the decay without a jump.
            var env = t < 0.012 ? t / 0.012 : Math.Exp(-(t - 0.012) / 0.035);
            x[i] = hp.Process(noise.Next(Waveform.Noise, 0), FilterMode.HighPass) * (float)env * 0.5f;
        }
    }

    private void Tom(float[] x, DrumPiece piece)
    {
        // The default 110 Hz gives 82.5 Hz for the low tom and 165 Hz for the high one; each
        // starts 1.6 times higher and glides down.
        var baseHz = Patch.TomHz * piece switch { DrumPiece.LowTom => 0.75, DrumPiece.HighTom => 1.5, _ => 1.0 };
        double ph = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)StereoBuffer.SampleRate;
            var hz = baseHz * (1 + 0.6 * Math.Exp(-t / 0.03));
            ph += hz / StereoBuffer.SampleRate;
            x[i] = (float)(Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.18) * Math.Min(1, t / 0.0005)) * 0.8f;
        }
    }

    private static void Crush(float[] x)
    {
        // Sample-and-hold at a quarter rate with 6-bit steps.
        float held = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // Takes a new value on every fourth sample, rounded to 1/32: 0.40 becomes 13/32, or
            // 0.40625. Levels of 1/64 or less round to zero, so quiet tails drop out.
            if ((i & 3) == 0) held = MathF.Round(x[i] * 32) / 32;
            x[i] = held;
        }
    }
}
