namespace Zubrik.Engine;

/// <summary>What draws the pictures: the GL renderer's name as the driver gives it, and whether it rasterises on the CPU.</summary>
public sealed class GraphicsInfo
{
    // Names the common CPU rasterisers report (Mesa's llvmpipe, softpipe and swrast, SwiftShader, Windows' fallbacks).
    private static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "microsoft basic render", "gdi generic"];

    public GraphicsInfo(string renderer)
    {
        Renderer = renderer;
        IsSoftware = IsSoftwareRenderer(renderer);
    }

    /// <summary>No renderer known (headless): treated as hardware, so nothing is lowered on its account.</summary>
    public static GraphicsInfo Unknown { get; } = new("");

    public string Renderer { get; }

    public bool IsSoftware { get; }

    /// <summary>True when <paramref name="renderer"/> names a renderer that draws on the CPU.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        !string.IsNullOrWhiteSpace(renderer) && SoftwareMarks.Any(m => renderer.Contains(m, StringComparison.OrdinalIgnoreCase));
}
