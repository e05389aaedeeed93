using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>The colours a scene's materials take in one look (night, or fever).</summary>
public sealed class SceneColor
{
    /// <summary>One material and the colour it takes.</summary>
    public readonly record struct MaterialStruct(Material material, Color color);

    public List<MaterialStruct> materialStructs = new();
}
