using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>Floats its node gently up and down, so a shop's picture looks alive.</summary>
internal sealed class Bob : Behaviour
{
    public float Amplitude { get; set; } = 8f;
    public float PeriodSeconds { get; set; } = 2.4f;

    private float time;

    protected override void Update()
    {
        time += Host.Time.UnscaledDeltaTime;
        Node.LocalPosition = new Vector3(0, MathF.Sin(time * MathF.Tau / PeriodSeconds) * Amplitude, 0);
    }
}
