namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>Whole-buffer effects used by the mixer; all offline and deterministic.</summary>
internal static class Effects
{
    /// <summary>Ping-pong delay with a darkening feedback path.</summary>
    public static void PingPongDelay(StereoBuffer buffer, double delaySeconds, float feedback, double dampHz)
    {
        var d = Math.Max(1, StereoBuffer.ToSamples(delaySeconds));
        var l = buffer.Left;
        var r = buffer.Right;
        var lineL = new float[d];
        var lineR = new float[d];
        var damp = default(SvFilter);
        damp.Set(dampHz, 0.5);
        var damp2 = default(SvFilter);
        damp2.Set(dampHz, 0.5);
        var pos = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var outL = lineL[pos];
            var outR = lineR[pos];
            var mono = 0.5f * (l[i] + r[i]);
            lineL[pos] = mono + damp.Process(outR, FilterMode.LowPass) * feedback;
            lineR[pos] = damp2.Process(outL, FilterMode.LowPass) * feedback;
            l[i] = outL;
            r[i] = outR;
            if (++pos == d) pos = 0;
        }
    }

    /// <summary>Schroeder-Moorer style room: parallel damped combs into series allpasses, per channel.</summary>
    public static void Reverb(StereoBuffer buffer, double size, double damping)
    {
        ReverbChannel(buffer.Left, size, damping, 0);
        ReverbChannel(buffer.Right, size, damping, 23);
    }

    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];

    private static void ReverbChannel(float[] data, double size, double damping, int spread)
    {
        var n = data.Length;
        var input = (float[])data.Clone();
        Array.Clear(data);
        var feedback = (float)(0.7 + 0.28 * Math.Clamp(size, 0, 1));
        var damp = (float)Math.Clamp(damping, 0, 0.95);
        foreach (var baseLen in CombLengths)
        {
            var len = baseLen + spread;
            var line = new float[len];
            var pos = 0;
            var store = 0f;
            for (var i = 0; i < n; i++)
            {
                var output = line[pos];
                store = output * (1 - damp) + store * damp;
                line[pos] = input[i] * 0.015f + store * feedback;
                data[i] += output;
                if (++pos == len) pos = 0;
            }
        }
        foreach (var baseLen in AllpassLengths)
        {
            var len = baseLen + spread;
            var line = new float[len];
            var pos = 0;
            for (var i = 0; i < n; i++)
            {
                var buffered = line[pos];
                var x = data[i];
                line[pos] = x + buffered * 0.5f;
                data[i] = buffered - x;
                if (++pos == len) pos = 0;
            }
        }
    }

    /// <summary>
    /// Sidechain-style gain curve: dips by <paramref name="depth"/> at each trigger and recovers
    /// over <paramref name="releaseSeconds"/>, with a short attack so the dip does not click.
    /// </summary>
    public static float[] DuckingCurve(int length, IEnumerable<double> triggerSeconds, float depth, double releaseSeconds)
    {
        var curve = new float[length];
        Array.Fill(curve, 1f);
        var attack = StereoBuffer.ToSamples(0.004);
        var release = StereoBuffer.ToSamples(releaseSeconds);
        foreach (var t in triggerSeconds)
        {
            var start = StereoBuffer.ToSamples(t) - attack;
            for (var i = 0; i < attack + release; i++)
            {
                var idx = start + i;
                if (idx < 0 || idx >= length) continue;
                double dip = i < attack
                    ? depth * i / (double)attack
                    : depth * Math.Pow(1 - (i - attack) / (double)release, 2);
                var g = (float)(1 - dip);
                if (g < curve[idx]) curve[idx] = g;
            }
        }
        return curve;
    }

    public static void ApplyCurve(StereoBuffer buffer, float[] curve)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer.Left[i] *= curve[i];
            buffer.Right[i] *= curve[i];
        }
    }

    /// <summary>Smooth saturation: unity slope near zero, approaching ±1.</summary>
    public static float SoftClip(float x) => x / MathF.Sqrt(1 + x * x * 0.5f) * 0.95f + x * 0.05f / (1 + MathF.Abs(x));

    public static void Saturate(StereoBuffer buffer, float drive)
    {
        var inv = 1f / SoftClip(drive);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer.Left[i] = SoftClip(buffer.Left[i] * drive) * inv;
            buffer.Right[i] = SoftClip(buffer.Right[i] * drive) * inv;
        }
    }

    /// <summary>Equal-power pan gains, pan in [-1, 1].</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1) * MathF.PI / 4;
        return (MathF.Cos(angle) * 1.41421356f, MathF.Sin(angle) * 1.41421356f);
    }

    public const double SweepFromHz = 350;
    public const double SweepToHz = 16000;

    /// <summary>
    /// A low-pass that opens exponentially from <see cref="SweepFromHz"/> to <see cref="SweepToHz"/> between two
    /// times and is gone after: it closes within 20 ms at the start so the span begins without a step.
    /// </summary>
    public static void OpeningSweep(StereoBuffer buffer, double fromSeconds, double toSeconds)
    {
        var start = Math.Max(0, StereoBuffer.ToSamples(fromSeconds));
        var end = Math.Min(buffer.Length, StereoBuffer.ToSamples(toSeconds));
        if (end <= start) return;
        var close = StereoBuffer.ToSamples(0.02);
        var left = default(SvFilter);
        var right = default(SvFilter);
        for (var i = start; i < end; i++)
        {
            var along = (i - start) / (double)(end - start);
            var hz = SweepFromHz * Math.Pow(SweepToHz / SweepFromHz, along);
            if (i - start < close) hz = Math.Exp(Math.Log(SweepToHz) + (Math.Log(hz) - Math.Log(SweepToHz)) * (i - start) / close);
            // The cutoff moves a little every sample; setting it each 16 keeps the cost down without zipper noise.
            if (((i - start) & 15) == 0)
            {
                left.Set(hz, 0.9);
                right.Set(hz, 0.9);
            }
            buffer.Left[i] = left.Process(buffer.Left[i], FilterMode.LowPass);
            buffer.Right[i] = right.Process(buffer.Right[i], FilterMode.LowPass);
        }
    }
}
