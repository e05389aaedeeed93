namespace Zubrik.Engine;

/// <summary>What one draw command holds.</summary>
public enum UiCommandKind
{
    /// <summary>Triangles from <see cref="UiDrawList.Vertices"/>, with a texture or none.</summary>
    Triangles,
    /// <summary>One line of text from <see cref="UiDrawList.Texts"/>.</summary>
    Text,
}
