/*
 * Checks that WindowRunner.IsSoftwareRenderer sorts renderer names into software and hardware.
 */
using Desktop;

namespace Game.Tests.Api;

/// <summary>The window's default for multisampling follows the GL renderer's name: off for software rasterisers.</summary>
public sealed class DisplayChoiceTests
{
    /// <summary>
    /// The AMD row also contains "LLVM", so that word alone must not mark a renderer as software;
    /// an empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("", false)]
    public void SoftwareRenderers_AreToldByTheirName(string renderer, bool software)
    {
        Assert.Equal(software, WindowRunner.IsSoftwareRenderer(renderer));
    }
}
