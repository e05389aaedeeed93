/*
 * Builds one synthetic song in Setup, at full and at half rate, and times the analysers on it.
 * Both benchmarks only read these signals and return a count, so the work cannot be optimised
 * away.
 */
using BenchmarkDotNet.Attributes;
using Zubrik.Content.Audio;
using Zubrik.Content.Import;

namespace Zubrik.Benchmarks;

/// <summary>
/// Onset and tempo analysis of a 150 s, 44.1 kHz drum-and-bass-line signal (decoding not included),
/// and the import's analysis and charting of it at the import's analysis rate (half of it).
/// </summary>
[MemoryDiagnoser]
public class AnalyzeBenchmarks
{
    private DecodedAudio audio = null!;
    private DecodedAudio halfRate = null!;

    [GlobalSetup]
    public void Setup()
    {
        const int rate = 44100;
        var samples = new float[150 * rate];
        // The fixed seed gives the same noise, and so the same signal, on each run.
        var random = new Random(5);
        var beat = 60 / 128.0;
        // Beats are 0.46875 s apart, and a beat is added only if it ends before 150 s, so i stops
        // at 318.
        for (var i = 0; (i + 1) * beat < 150; i++)
        {
            var at = (int)(i * beat * rate);
            for (var k = 0; k < rate / 3 && at + k < samples.Length; k++)
            {
                var t = k / (double)rate;
                // The sine's pitch falls from 150 Hz towards 50 Hz, as the 3 / 0.03 term adds 100
                // Hz that dies away.
                var v = 0.7 * Math.Exp(-t / 0.12) * Math.Sin(2 * Math.PI * (50 * t + 3 * (1 - Math.Exp(-t / 0.03))));
                if (i % 2 == 1) v += 0.4 * Math.Exp(-t / 0.06) * (random.NextDouble() * 2 - 1);
                v += 0.2 * Math.Exp(-t / 0.2) * Math.Sin(2 * Math.PI * 110 * (i % 4 + 1) * t);
                samples[at + k] += (float)v;
            }
        }
        audio = new DecodedAudio(samples, rate, 1, "wav");
        var half = new float[samples.Length / 2];
        // Averages neighbouring samples, which halves the rate and softens the highest
        // frequencies.
        for (var i = 0; i < half.Length; i++) half[i] = 0.5f * (samples[2 * i] + samples[2 * i + 1]);
        halfRate = new DecodedAudio(half, rate / 2, 1, "wav");
    }

    [Benchmark]
    public int OnsetsAndTempo() => AudioAnalyzer.Analyze(audio).Onsets.Count;

    [Benchmark]
    public int ImportAnalysisAndChart() => LevelGenerator.Generate(SongAnalyzer.Analyze(halfRate)).Notes.Count;
}
