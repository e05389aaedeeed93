/*
 * Draws one textured quad as a layer of sky, unlit and unfogged. Create builds the node and its
 * renderer, and each instance owns its material, so Sprite, Color and FadeTo change one layer
 * while the quad mesh is shared.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A sky picture drawn far behind the scene, outside the fog, with its own tint and alpha.</summary>
public sealed class Backdrop : Component
{
    /// <summary>
    /// The V coordinate runs from 1 at the bottom edge to 0 at the top, so V = 0 of the picture
    /// lands uppermost.
    /// </summary>
    private static readonly Mesh Quad = new("backdrop",
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        [0, 1, 2, 0, 2, 3]);

    public Material Material { get; } = new("Backdrop");

    public static Backdrop Create(string name, Node parent, float distance, Vector2 size)
    {
        // Raised by 0.28 of its height, the quad spans from 0.22 below the parent to 0.78 above.
        var n = new Node(name, parent) { LocalPosition = new Vector3(0, size.Y * 0.28f, distance), LocalScale = new Vector3(size.X, size.Y, 1) };
        var b = n.AddComponent<Backdrop>();
        b.Material.SetFloat("_Unlit", 1f);
        b.Material.SetFloat("_NoFog", 1f);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = Quad;
        r.Material = b.Material;
        return b;
    }

    public Texture? Sprite
    {
        get => Material.GetTexture(Material.BaseMap) as Texture;
        set => Material.SetTexture(Material.BaseMap, value);
    }

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    public Tween FadeTo(float alpha, float seconds) => Material.FadeTo(alpha, seconds).SetEase(Ease.Linear);
}
