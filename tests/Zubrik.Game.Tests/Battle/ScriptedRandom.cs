namespace Zubrik.Game.Tests.Battle;

/// <summary>Draws given in advance, in order; a draw out of its range or beyond the script fails the test.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    private readonly Queue<int> queue = new(draws);

    public int Left => queue.Count;

    public void Add(params int[] more)
    {
        foreach (var d in more) queue.Enqueue(d);
    }

    public override int Next() => Take(0, int.MaxValue);
    public override int Next(int maxValue) => Take(0, maxValue);
    public override int Next(int minValue, int maxValue) => Take(minValue, maxValue);
    public override double NextDouble() => Take(0, 1001) / 1000.0;

    private int Take(int min, int max)
    {
        if (queue.Count == 0) throw new InvalidOperationException($"an unscripted draw in [{min}, {max})");
        var v = queue.Dequeue();
        if (v < min || v >= max) throw new InvalidOperationException($"scripted draw {v} is outside [{min}, {max})");
        return v;
    }
}
