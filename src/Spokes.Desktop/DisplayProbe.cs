using System.Runtime.InteropServices;

namespace Spokes.Desktop;

/// <summary>
/// Whether a window can be opened, asked before raylib is: its window layer crashes the process
/// (a segmentation fault inside InitWindow) on a display it cannot reach, such as a stale
/// DISPLAY or a Wayland session without X.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>What stands in the way of a window, or null when one can be opened (or the OS is not one that uses X).</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        return X11Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The X display check on its own: the game's window needs X (on Wayland, through XWayland).</summary>
    internal static string? X11Problem(string? display, string? waylandDisplay)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display found (DISPLAY is not set)"
                : "only a Wayland display was found and the game's window needs X (XWayland); DISPLAY is not set";
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library (libX11) cannot be loaded, so no window can be opened";
        }
        if (connection == IntPtr.Zero) return $"the display '{display}' cannot be opened (DISPLAY is stale or the X server is gone)";
        XCloseDisplay(connection);
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
