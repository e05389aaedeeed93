using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>Applies a landscape's ambient light while it exists.</summary>
public sealed class SceneLighting : Behaviour
{
    public Color Ambient { get; set; } = new(0.5f, 0.5f, 0.6f);
    public float FogStart { get; set; } = 6f;
    public float FogEnd { get; set; } = 40f;

    protected override void Awake()
    {
        var r = RenderSettings.Current;
        r.AmbientColor = Ambient;
        // The far track fades out well before the landscape segments end.
        r.FogStart = FogStart;
        r.FogEnd = FogEnd;
    }
}
