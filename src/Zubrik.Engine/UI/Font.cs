namespace Zubrik.Engine;

/// <summary>A typeface loaded by the backend ("Fonts/Quicksand-Bold"); null everywhere means the default font.</summary>
public sealed class Font
{
    public Font(string name, object? native = null)
    {
        Name = name;
        Native = native;
    }

    public string Name { get; }

    /// <summary>Whatever the backend keeps for this font.</summary>
    public object? Native { get; }

    public override string ToString() => $"Font({Name})";
}
