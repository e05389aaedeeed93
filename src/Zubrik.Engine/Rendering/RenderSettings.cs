using System.Numerics;

namespace Zubrik.Engine;

/// <summary>Fog and lighting of the 3D pass, one per host.</summary>
public sealed class RenderSettings
{
    /// <summary>The current host's settings.</summary>
    public static RenderSettings Current => EngineHost.RequireCurrent().Global(() => new RenderSettings());

    /// <summary>Linear fog between <see cref="FogStart"/> and <see cref="FogEnd"/> view distance.</summary>
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.08f, 0.09f, 0.16f);
    public float FogStart { get; set; } = 15f;
    public float FogEnd { get; set; } = 60f;

    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.55f);

    /// <summary>Direction the main light shines in (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public Color LightColor { get; set; } = new(0.75f, 0.72f, 0.68f);
}
