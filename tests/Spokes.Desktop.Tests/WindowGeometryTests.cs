using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>Where the window opens: fitted to its monitor at the first start, then as it was left, never off every screen.</summary>
public sealed class WindowGeometryTests
{
    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 1024)]
    [InlineData(3440, 1440)]
    public void The_first_window_fits_its_monitor_with_room_for_the_bars_and_takes_its_shape(int width, int height)
    {
        var (w, h) = WindowGeometry.FirstSize(width, height);
        Assert.InRange(w, 320, width * 0.9 + 1);
        Assert.InRange(h, 320, height * 0.82 + 1);
        Assert.Equal(width >= height, w >= h);
        // And the sizes on offer fit too, the first start's among them.
        var offered = WindowGeometry.Offered(width, height);
        Assert.Contains((w, h), offered);
        Assert.All(offered, s => Assert.True(s.Width <= width && s.Height <= height));
    }

    public static TheoryData<int, int, int, bool> Places() => new()
    {
        { 100, 80, 2, true },
        // Its title bar on the second monitor, to the right of the first.
        { 2100, 300, 2, true },
        // The second monitor is gone: nothing would show the window.
        { 2100, 300, 1, false },
        // Its top below the bottom of every monitor, or only a sliver of it on one.
        { 100, 1070, 2, false },
        { 3800, 80, 2, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_stored_window_is_taken_back_only_where_a_monitor_shows_its_top(int x, int y, int monitorCount, bool taken)
    {
        var settings = StoredSettings.InMemory();
        WindowGeometry.Keep(settings, new ScreenRect(x, y, 1000, 600), maximised: false, fullscreen: false);
        ScreenRect[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1920, 1080)];
        var stored = WindowGeometry.Stored(settings, monitors[..monitorCount]);
        Assert.Equal(taken, stored is not null);
        if (taken) Assert.Equal(new ScreenRect(x, y, 1000, 600), stored);
    }

    [Fact]
    public void A_maximised_or_full_screen_window_keeps_its_last_ordinary_size_and_a_place_left_of_the_primary_is_not_stored()
    {
        var settings = StoredSettings.InMemory();
        WindowGeometry.Keep(settings, new ScreenRect(50, 60, 1200, 700), maximised: false, fullscreen: false);
        WindowGeometry.Keep(settings, new ScreenRect(0, 0, 1920, 1080), maximised: true, fullscreen: false);
        Assert.Equal(1200, PlayerSettings.WindowWidth.Read(settings));
        Assert.True(PlayerSettings.Maximised.IsOn(settings));

        WindowGeometry.Keep(settings, new ScreenRect(-1500, 40, 1200, 700), maximised: false, fullscreen: false);
        Assert.False(settings.HasKey(PlayerSettings.WindowX.Key));
        Assert.Null(WindowGeometry.Stored(settings, [new ScreenRect(0, 0, 1920, 1080)]));
    }
}
