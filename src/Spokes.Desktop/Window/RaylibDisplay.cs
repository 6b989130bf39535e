using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The window as the settings screen changes it. Full screen is borderless at the monitor's size
/// (raylib's exclusive full screen keeps the window's size as the screen size on a larger
/// framebuffer and draws the game shifted and cut). Smooth edges need a window born with them:
/// a change asks the host to open the window anew (<see cref="ReopenAsked"/>).
/// </summary>
internal sealed class RaylibDisplay : IDisplay
{
    private bool? _smoothWanted;

    public RaylibDisplay(Antialiasing? antialiasing) => Antialiasing = antialiasing;

    /// <summary>What the window has now; replaced when it is opened anew.</summary>
    public Antialiasing? Antialiasing { get; set; }

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    public bool SmoothEdges
    {
        get => _smoothWanted ?? Antialiasing?.Active ?? false;
        set => _smoothWanted = value;
    }

    /// <summary>Smooth edges were switched to what this window does not have.</summary>
    public bool ReopenAsked => _smoothWanted is bool wanted && Antialiasing is not null && wanted != Antialiasing.Active;

    /// <summary>The window was opened anew with what was asked.</summary>
    public void Reopened(Antialiasing antialiasing)
    {
        Antialiasing = antialiasing;
        _smoothWanted = null;
    }

    public IReadOnlyList<(int Width, int Height)> WindowSizes
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            return WindowGeometry.Offered(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetWindowSize(int width, int height)
    {
        if (Fullscreen) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
        int m = Raylib.GetCurrentMonitor();
        var monitor = WindowHost.MonitorRect(m);
        var r = WindowGeometry.Centred(monitor, width, height);
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
    }
}
