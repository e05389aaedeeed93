namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>
/// ADSR evaluated in closed form from the time since note-on, so offline voices need no state.
/// Decay and release are exponential; the attack is linear.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Adsr Pluck = new(0.002, 0.18, 0.0, 0.12);
    public static readonly Adsr Pad = new(0.35, 0.8, 0.75, 0.9);
    public static readonly Adsr Organ = new(0.005, 0.05, 0.9, 0.08);

    public double Level(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate) return HeldLevel(t);
        var atRelease = HeldLevel(gate);
        var r = Math.Max(Release, 0.001);
        return atRelease * Math.Exp(-(t - gate) * 6.9 / r);
    }

    private double HeldLevel(double t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : t / Attack;
        var d = Math.Max(Decay, 0.001);
        return Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) * 6.9 / d);
    }

    /// <summary>Seconds after the gate closes until the level is effectively silent.</summary>
    public double Tail => Math.Max(Release, 0.001) * 1.5;
}
