using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>Who holds the scene's contact shadow and each landing-pulse slot, so a hidden ball or a finished pulse frees only its own.</summary>
internal sealed class SurfaceLightOwners
{
    public object? shadow;
    public readonly object?[] pulses = new object?[RenderSettings.MaxSurfacePulses];
    public int next;

    public static SurfaceLightOwners Current => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new SurfaceLightOwners());
}

/// <summary>
/// Casts the soft contact shadow of its node on the tiles and the ground below while the node
/// shows: dark and tight as the ball comes down, so it marks where the ball is about to land.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Radius of the shadow of the ball resting on a face.</summary>
    public float Radius { get; set; } = 0.14f;

    /// <summary>From the node to the middle of what casts the shadow, in world space.</summary>
    public Vector3 Offset { get; set; }

    protected override void LateUpdate()
    {
        SurfaceLightOwners.Current.shadow = this;
        RenderSettings.Current.ContactShadow = new Vector4(Node.Position + Offset, Radius);
    }

    protected override void OnDisable()
    {
        if (Host.Services.TryGet<SurfaceLightOwners>() is not { } owners || !ReferenceEquals(owners.shadow, this)) return;
        owners.shadow = null;
        RenderSettings.Current.ContactShadow = Vector4.Zero;
    }
}
