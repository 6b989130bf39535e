/*
 * Feeds literals to static methods of the desktop host and compares the answers: renderer names go
 * to GraphicsDevice.IsSoftware, and command lines to HostOptions.Parse, which gives options on
 * success and null with an error text for a refused value.
 */
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>Anti-aliasing: which renderers count as software, the pause menu's switch, the flag.</summary>
public sealed class AntialiasingTests
{
    private static readonly Texts English = new() { Table = Spokes.Game.GameTexts.Table };

    /// <summary>
    /// A null name must count as not software rather than throw.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    // A GPU whose driver names the LLVM it compiles shaders with is still a GPU.
    [InlineData("AMD Radeon RX 6800 (radeonsi, navi21, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M1", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_GPUs_by_name(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsDevice.IsSoftware(renderer));

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_flag_sets_anti_aliasing_for_the_run(string value, bool expected)
    {
        // Msaa has three states: "on" gives true, "off" gives false, and a command line without
        // the flag leaves null, so a choice made for this run can be told from none.
        var options = HostOptions.Parse(["--msaa", value], out var error);
        Assert.Null(error);
        Assert.Equal(expected, options!.Msaa);
        Assert.Null(HostOptions.Parse([], out _)!.Msaa);
    }

    [Fact]
    public void A_bad_flag_value_is_refused()
    {
        Assert.Null(HostOptions.Parse(["--msaa", "yes"], out var error));
        Assert.Contains("--msaa needs on or off", error);
    }
}
