using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class SurfaceShadingTests
{
    [Theory]
    // Processor rasterisers: the vertices light the surfaces.
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", null, true)]
    [InlineData("softpipe", null, true)]
    [InlineData("Google SwiftShader", null, true)]
    [InlineData("Software Rasterizer", null, true)]
    // Graphics cards shade per pixel, also the one whose name carries its shader compiler's "LLVM".
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0-13-amd64)", null, false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, false)]
    // A context that gave no name is taken for a card.
    [InlineData("", null, false)]
    // The command line's choice wins either way.
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", false, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true, true)]
    public void TheVerticesLightTheSurfacesWhereTheProcessorRasterises(string renderer, bool? forced, bool perVertex) =>
        Assert.Equal(perVertex, SurfaceShading.PerVertex(renderer, forced));

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--shading", "auto" }, null)]
    [InlineData(new[] { "--shading", "vertex" }, true)]
    [InlineData(new[] { "--shading", "pixel" }, false)]
    public void TheShadingOptionForcesEitherPath(string[] args, bool? forced)
    {
        var options = GameOptions.Parse(args);
        Assert.Empty(options.Errors);
        Assert.Equal(forced, options.VertexShading);
    }

    [Fact]
    public void AnUnknownShadingIsRefused() => Assert.NotEmpty(GameOptions.Parse(["--shading", "flat"]).Errors);
}
