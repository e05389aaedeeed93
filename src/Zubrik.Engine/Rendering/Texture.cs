namespace Zubrik.Engine;

/// <summary>A picture the backend decoded or made from pixels; <see cref="Native"/> is the backend's handle.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, object? native = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Native = native;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whatever the backend keeps for drawing this texture (null headless).</summary>
    public object? Native { get; }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
