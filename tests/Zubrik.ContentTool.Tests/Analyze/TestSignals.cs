using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Tests.Analyze;

/// <summary>Synthetic test audio: clicks and drum hits at exactly known sample positions.</summary>
public sealed class TestSignals
{
    public const int Rate = 44100;
    private readonly float[] samples;
    private readonly Random random;

    public TestSignals(double seconds, int seed = 7)
    {
        samples = new float[(int)(seconds * Rate)];
        random = new Random(seed);
    }

    public List<double> EventTimesMs { get; } = [];

    public DecodedAudio Audio() => new(samples, Rate, 1, "wav");

    public float[] Samples => samples;

    public static int SampleAt(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A metronome click: 2.5 and 6 kHz tones dying away within a few milliseconds.</summary>
    public TestSignals Click(double seconds, double amplitude = 0.8)
    {
        var at = SampleAt(seconds);
        for (var k = 0; k < (int)(0.01 * Rate); k++)
        {
            var t = k / (double)Rate;
            Add(at + k, amplitude * Math.Exp(-t / 0.0015) * (0.6 * Math.Sin(2 * Math.PI * 2500 * t) + 0.4 * Math.Sin(2 * Math.PI * 6000 * t)));
        }
        EventTimesMs.Add(at * 1000.0 / Rate);
        return this;
    }

    /// <summary>A kick: a sine falling from 150 to 50 Hz with a 1 ms attack.</summary>
    public TestSignals Kick(double seconds, double amplitude = 0.8)
    {
        var at = SampleAt(seconds);
        double phase = 0;
        for (var k = 0; k < (int)(0.6 * Rate); k++)
        {
            var t = k / (double)Rate;
            var hz = 50 + 100 * Math.Exp(-t / 0.03);
            phase += 2 * Math.PI * hz / Rate;
            var env = Math.Min(1, t / 0.001) * Math.Exp(-t / 0.12);
            Add(at + k, amplitude * env * Math.Sin(phase));
        }
        EventTimesMs.Add(at * 1000.0 / Rate);
        return this;
    }

    /// <summary>A snare: noise with a 190 Hz body, decaying over about a tenth of a second.</summary>
    public TestSignals Snare(double seconds, double amplitude = 0.5)
    {
        var at = SampleAt(seconds);
        for (var k = 0; k < (int)(0.25 * Rate); k++)
        {
            var t = k / (double)Rate;
            var env = Math.Min(1, t / 0.0005);
            var noise = (random.NextDouble() * 2 - 1) * Math.Exp(-t / 0.06);
            var body = 0.6 * Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.04);
            Add(at + k, amplitude * env * (noise + body));
        }
        EventTimesMs.Add(at * 1000.0 / Rate);
        return this;
    }

    /// <summary>A closed hat: differenced noise (mostly above 5 kHz) decaying within 30 ms.</summary>
    public TestSignals Hat(double seconds, double amplitude = 0.25)
    {
        var at = SampleAt(seconds);
        double last = 0;
        for (var k = 0; k < (int)(0.08 * Rate); k++)
        {
            var t = k / (double)Rate;
            var n = random.NextDouble() * 2 - 1;
            Add(at + k, amplitude * (n - last) * 0.5 * Math.Exp(-t / 0.02));
            last = n;
        }
        EventTimesMs.Add(at * 1000.0 / Rate);
        return this;
    }

    /// <summary>Steady white noise under everything.</summary>
    public TestSignals NoiseBed(double amplitude)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] += (float)(amplitude * (random.NextDouble() * 2 - 1));
        return this;
    }

    /// <summary>Kicks on 1 and 3, snares on 2 and 4, hats on every eighth; from <paramref name="start"/> to the end.</summary>
    public TestSignals BackBeat(double bpm, double start)
    {
        var beat = 60 / bpm;
        var end = samples.Length / (double)Rate - 0.5;
        for (var i = 0; start + i * beat < end; i++)
        {
            var t = start + i * beat;
            if (i % 2 == 0) Kick(t); else Snare(t);
            Hat(t);
            Hat(t + beat / 2);
        }
        return this;
    }

    /// <summary>A kick on every beat, a clap-like snare on 2 and 4 and open hats between the beats.</summary>
    public TestSignals FourOnTheFloor(double bpm, double start)
    {
        var beat = 60 / bpm;
        var end = samples.Length / (double)Rate - 0.5;
        for (var i = 0; start + i * beat < end; i++)
        {
            var t = start + i * beat;
            Kick(t);
            if (i % 2 == 1) Snare(t, 0.35);
            Hat(t + beat / 2, 0.3);
        }
        return this;
    }

    /// <summary>A plucked bass note: a bright saw-like tone with a 3 ms attack.</summary>
    public TestSignals Bass(double seconds, double hz, double duration, double amplitude = 0.3)
    {
        var at = SampleAt(seconds);
        for (var k = 0; k < (int)(duration * Rate); k++)
        {
            var t = k / (double)Rate;
            var env = Math.Min(1, t / 0.003) * Math.Exp(-t / 0.25) * Math.Min(1, (duration - t) / 0.01);
            double v = 0;
            for (var h = 1; h <= 6; h++) v += Math.Sin(2 * Math.PI * hz * h * t) / h;
            Add(at + k, amplitude * env * v * 0.6);
        }
        return this;
    }

    /// <summary>A sustained chord that swells in over 0.3 s: music under the beat that must not count as onsets.</summary>
    public TestSignals Pad(double seconds, double[] hz, double duration, double amplitude = 0.12)
    {
        var at = SampleAt(seconds);
        for (var k = 0; k < (int)(duration * Rate); k++)
        {
            var t = k / (double)Rate;
            var env = Math.Min(1, t / 0.3) * Math.Min(1, (duration - t) / 0.3);
            double v = 0;
            foreach (var f in hz) v += Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(2 * Math.PI * 2 * f * t + 1);
            Add(at + k, amplitude * env * v / hz.Length);
        }
        return this;
    }

    /// <summary>A lead note with a 4 ms attack and a little vibrato.</summary>
    public TestSignals Lead(double seconds, double hz, double duration, double amplitude = 0.25)
    {
        var at = SampleAt(seconds);
        double phase = 0;
        for (var k = 0; k < (int)(duration * Rate); k++)
        {
            var t = k / (double)Rate;
            phase += 2 * Math.PI * hz * (1 + 0.004 * Math.Sin(2 * Math.PI * 5 * t)) / Rate;
            var env = Math.Min(1, t / 0.004) * Math.Exp(-t / 0.4) * Math.Min(1, (duration - t) / 0.02);
            Add(at + k, amplitude * env * (Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase)));
        }
        EventTimesMs.Add(at * 1000.0 / Rate);
        return this;
    }

    /// <summary>
    /// A small song: four-on-the-floor kicks, snares on 2 and 4, sixteenth hats of varying loudness,
    /// an eighth-note bass, swelling chords and a lead phrase every other bar. <see cref="EventTimesMs"/>
    /// then holds the kicks, snares and lead notes (the hats are left out, as a level would leave them).
    /// </summary>
    public TestSignals Song(double bpm, double start)
    {
        var beat = 60 / bpm;
        var end = samples.Length / (double)Rate - 1;
        double[] roots = [55, 43.65, 49, 41.2];
        int[] melody = [0, 3, 7, 5, 3, 10, 7, 12];
        var hats = new List<double>();
        for (var i = 0; start + i * beat < end; i++)
        {
            var t = start + i * beat;
            var bar = i / 4;
            var root = roots[bar % roots.Length];
            Kick(t, 0.7);
            if (i % 4 is 1 or 3) Snare(t, 0.4);
            for (var q = 0; q < 4; q++) hats.Add(t + q * beat / 4);
            Bass(t + beat / 2, root * 2, beat / 2 * 0.9);
            if (i % 4 == 0) Pad(t, [root * 4, root * 4 * 1.26, root * 4 * 1.5], beat * 4);
            if (bar % 2 == 1 && i % 4 < 2)
                for (var n = 0; n < 2; n++) Lead(t + n * beat / 2 + beat / 4, root * 8 * Math.Pow(2, melody[(i * 2 + n) % melody.Length] / 12.0), beat / 2);
        }
        var events = EventTimesMs.ToList();
        foreach (var h in hats) Hat(h, 0.08 + 0.08 * random.NextDouble());
        EventTimesMs.Clear();
        EventTimesMs.AddRange(events);
        return this;
    }

    private void Add(int index, double value)
    {
        if (index >= 0 && index < samples.Length) samples[index] += (float)value;
    }
}
