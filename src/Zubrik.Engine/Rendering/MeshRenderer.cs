namespace Zubrik.Engine;

/// <summary>Draws a mesh with a material at its node's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Shared by default: renderers with the same mesh and material are drawn together.</summary>
    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;
}
