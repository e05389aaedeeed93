using Zubrik.ContentTool.Analyze;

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

    private void Add(int index, double value)
    {
        if (index >= 0 && index < samples.Length) samples[index] += (float)value;
    }
}
