/*
 * Checks GlDriver.IsSoftwareRenderer against renderer names as drivers report them, with no window
 * or GL context needed.
 */
using Showroom.Desktop.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Rendering;

/// <summary>The driver's name decides the anti-aliasing: software rasterisers get the edge filter.</summary>
public class GlDriverTests
{
    /// <summary>
    /// Some pairs are close on purpose: the AMD name contains "LLVM" just as llvmpipe's does, and
    /// "Apple M2" shares its first word with Apple's software renderer, so neither word alone may
    /// decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("", true)]          // says nothing: the cheaper, safe choice
    [InlineData(null, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M2", false)]
    public void SoftwareRasterisers_AreKnownByName(string? renderer, bool software)
    {
        Assert.Equal(software, GlDriver.IsSoftwareRenderer(renderer));
    }
}
