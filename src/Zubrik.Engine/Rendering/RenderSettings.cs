using System.Numerics;

namespace Zubrik.Engine;

/// <summary>Fog and lighting of the 3D pass, one per host.</summary>
public sealed class RenderSettings
{
    /// <summary>The current host's settings.</summary>
    public static RenderSettings Current => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new RenderSettings());

    /// <summary>Linear fog between <see cref="FogStart"/> and <see cref="FogEnd"/> view distance.</summary>
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.08f, 0.09f, 0.16f);
    public float FogStart { get; set; } = 15f;
    public float FogEnd { get; set; } = 60f;

    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.55f);

    /// <summary>Direction the main light shines in (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public Color LightColor { get; set; } = new(0.75f, 0.72f, 0.68f);

    /// <summary>
    /// A sphere whose soft shadow falls on the surfaces below it that take contact shadows
    /// (xyz centre in world space, w radius; w 0 casts none).
    /// </summary>
    public Vector4 ContactShadow { get; set; }

    /// <summary>
    /// The 3D scene's drawing resolution as a fraction of the viewport (0.25 to 1); below 1 the scene
    /// is drawn small and scaled up with a bilinear filter, the UI stays sharp.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }
    private float renderScale = 1f;

    /// <summary>Bright parts of the scene bleed light around them (a blurred bright pass added on top).</summary>
    public bool Bloom { get; set; }

    /// <summary>The brightness (0..1, per channel) above which the scene feeds the bloom.</summary>
    public float BloomThreshold { get; set; } = 0.78f;

    /// <summary>How strongly the blurred bright pass is added back.</summary>
    public float BloomStrength { get; set; } = 0.75f;

    /// <summary>How many landing pulses the 3D pass draws at once.</summary>
    public const int MaxSurfacePulses = 4;

    /// <summary>Seconds a landing pulse runs before it has faded out.</summary>
    public const float SurfacePulseSeconds = 0.5f;

    /// <summary>Rings of light spreading over the surfaces that take them; a slot with a negative age is unused.</summary>
    public SurfacePulse[] SurfacePulses { get; } = Enumerable.Repeat(new SurfacePulse(default, -1f, default), MaxSurfacePulses).ToArray();
}
