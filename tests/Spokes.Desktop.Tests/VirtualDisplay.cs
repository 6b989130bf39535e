namespace Spokes.Desktop.Tests;

/// <summary>How the tests open the game's window: under xvfb-run, on a display of its own.</summary>
internal static class VirtualDisplay
{
    /// <summary>
    /// The X server's arguments for a screen of the given size. -noreset: when the game's
    /// connection closes, the server would otherwise reset and signal xvfb-run (SIGUSR1) in the
    /// middle of its clean-up, which then ends with exit 5 instead of the game's code; on a
    /// loaded machine that is one run in ten.
    /// </summary>
    public static string ServerArgs(int width, int height) => $"-screen 0 {width}x{height}x24 -noreset";

    /// <summary>xvfb-run's options, before the command: a free display number, the screen.</summary>
    public static string[] Options(int width = 1280, int height = 1024) => ["-a", "-s", ServerArgs(width, height)];
}
