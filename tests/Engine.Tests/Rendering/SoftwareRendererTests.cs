/*
 * Checks that GlRendererInfo.IsSoftware tells from a GL renderer string alone whether drawing
 * happens on the CPU.
 */
using CardClient.Engine.Raylib;

namespace CardClient.Engine.Tests.Rendering;

public sealed class SoftwareRendererTests
{
    /// <summary>
    /// The Radeon string contains "LLVM" just as the llvmpipe one does, so that word alone must not
    /// decide. An empty or null string counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_renderer_string_tells_a_software_rasterizer_from_a_GPU(string? renderer, bool software) =>
        Assert.Equal(software, GlRendererInfo.IsSoftware(renderer));
}
