using Spokes.Desktop;

namespace Spokes.Desktop.Tests;

/// <summary>A scaled display, as far as it can be met without one: the framebuffer the drawers cut in, from the scale fed in.</summary>
public sealed class HighDpiTests
{
    [Theory]
    [InlineData(1366, 768, 1f, 1366, 768)]
    // A Retina display: raylib's sizes in points, the framebuffer twice as many pixels each way.
    [InlineData(1280, 800, 2f, 2560, 1600)]
    [InlineData(1001, 601, 1.5f, 1502, 902)]
    // A scale no display has (a driver's 0, NaN, a runaway) is read as 1.
    [InlineData(1280, 720, 0f, 1280, 720)]
    [InlineData(1280, 720, float.NaN, 1280, 720)]
    [InlineData(1280, 720, 12f, 1280, 720)]
    public void The_framebuffer_is_the_window_times_a_sane_scale(int width, int height, float scale, int pixelsWide, int pixelsHigh)
    {
        Assert.Equal((pixelsWide, pixelsHigh), HighDpi.ToFramebuffer(width, height, HighDpi.Sane(scale)));
    }
}
