using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>Fits a camera's field of view to the screen's shape: the line through 16:9 → <see cref="designField"/> and 20:9 → <see cref="scaleField"/>.</summary>
public sealed class CameraSetting : Component
{
    public float designField = 45f;
    public float scaleField = 54f;

    /// <summary>The field of view for a screen of <paramref name="screenSize"/> (aspect = height / width).</summary>
    public float FieldOfViewFor(Vector2 screenSize)
    {
        if (screenSize.X <= 0) return designField;
        var aspect = screenSize.Y / screenSize.X;
        return designField + (designField - scaleField) / -0.44444454f * (aspect - 1.7777778f);
    }

    public void Apply(Camera camera, Vector2 screenSize) => camera.FieldOfView = FieldOfViewFor(screenSize);
}
