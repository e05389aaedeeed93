using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The interface canvas draws no particles, so the meter's glow and sparkles are effects whose
/// state the run drives and whose look is an image: shown while the effect plays, pulsing, and
/// fading out when it stops.
/// </summary>
public sealed class UiEmitterView : Behaviour
{
    private const float FadePerSecond = 5f;

    private ParticleEmitter emitter = null!;
    private Image image = null!;
    private float alpha;

    public float Alpha => alpha;

    /// <summary>An effect on <paramref name="image"/>'s node, not playing, that shows the image while it plays.</summary>
    public static ParticleEmitter Attach(Image image, bool loop)
    {
        var e = image.Node.AddComponent(new ParticleEmitter { PlayOnAwake = false, Loop = loop, Duration = loop ? 1f : 0.8f, RatePerSecond = 0, Burst = 0 });
        e.Stop(withChildren: false);
        var view = image.Node.AddComponent<UiEmitterView>();
        view.emitter = e;
        view.image = image;
        view.Apply(0);
        return e;
    }

    protected override void LateUpdate()
    {
        var host = Host;
        var target = emitter.IsPlaying ? 1f : 0f;
        var step = (float)(FadePerSecond * host.Time.UnscaledDeltaTimeMs / 1000.0);
        alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        Apply(0.8f + 0.2f * MathF.Sin((float)(host.Time.UnscaledTimeMs * 0.007)));
    }

    private void Apply(float pulse) => image.Color = image.Color with { A = alpha * pulse };
}
