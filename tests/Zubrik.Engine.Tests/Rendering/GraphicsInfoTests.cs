/*
 * Checks the recognition of software renderers by name and the limits on the render scale, neither
 * of which needs a graphics device here.
 */
namespace Zubrik.Engine.Tests;

public class GraphicsInfoTests
{
    /// <summary>
    /// LLVM occurs in a software and in a hardware name, so it cannot decide alone. Empty and null
    /// count as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_renderer_that_draws_on_the_CPU_is_known_by_its_name(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsInfo.IsSoftwareRenderer(renderer));

    /// <summary>
    /// NaN needs a rule of its own, since Math.Clamp would return it unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_stays_between_a_quarter_and_one(float given, float kept) =>
        Assert.Equal(kept, new RenderSettings { RenderScale = given }.RenderScale);
}
