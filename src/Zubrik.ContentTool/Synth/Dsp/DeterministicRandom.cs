namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>SplitMix64: the same seed gives the same stream on every machine and runtime.</summary>
internal sealed class DeterministicRandom(ulong seed)
{
    private ulong state = seed;

    public ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform integer in [min, max).</summary>
    public int Next(int min, int max) => min + (int)(NextDouble() * (max - min));

    public int Next(int max) => Next(0, max);

    public double Range(double min, double max) => min + NextDouble() * (max - min);

    public bool Chance(double probability) => NextDouble() < probability;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => (float)(NextDouble() * 2.0 - 1.0);

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public DeterministicRandom Fork(ulong salt) => new(NextULong() ^ (salt * 0xD1B54A32D192ED03UL));
}
