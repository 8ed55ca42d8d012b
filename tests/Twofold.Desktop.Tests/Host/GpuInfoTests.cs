/*
 * Checks how the renderer's name and an optional override decide on multisampling.
 */
namespace Twofold.Desktop.Tests.Host;

public sealed class GpuInfoTests
{
    /// <summary>
    /// A hardware name may contain "LLVM" too, as the radeonsi row does, so that word alone cannot
    /// mark a software renderer. An unknown (null) renderer gets multisampling. The override wins
    /// in either direction and ignores case, while an unrecognised word leaves the decision to the
    /// renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, false)]
    [InlineData("softpipe", null, false)]
    [InlineData("Mesa X11 swrast", null, false)]
    [InlineData("GDI Generic", null, false)]
    [InlineData("Microsoft Basic Render Driver", null, false)]
    [InlineData("Apple Software Renderer", null, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", null, true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, true)]
    [InlineData("Apple M1", null, true)]
    [InlineData(null, null, true)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "on", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "OFF", false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "maybe", false)]
    public void Multisampling_IsChosen_OnlyWhereAGpuDrawsIt_UnlessTheVariableSays(string? _renderer, string? _override, bool _expected) =>
        Assert.Equal(_expected, GpuInfo.WantsMsaa(_renderer, _override));
}
