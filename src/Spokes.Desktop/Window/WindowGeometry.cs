using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>A rectangle on the desktop, in screen coordinates (y down).</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where the window opens and what size it takes: the first start fits the monitor it opens on
/// (landscape on a landscape monitor, portrait on a portrait one, room left for the task bar and
/// the title bar), later starts take back the size, place, maximised and full-screen state stored
/// beside the progress, unless no monitor shows the window's top any more.
/// </summary>
internal static class WindowGeometry
{
    // raylib cannot tell the work area (the monitor without its task bars): keep a margin for them.
    private const float UsableWidth = 0.9f;
    private const float UsableHeight = 0.82f;

    /// <summary>The sizes the settings offer, those that fit the monitor.</summary>
    private static readonly (int W, int H)[] Landscape = [(960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160)];

    /// <summary>The first start's size on a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>.</summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        float w = monitorWidth * UsableWidth, h = monitorHeight * UsableHeight;
        // 16:9 on a landscape monitor, 9:16 on a portrait one, as large as the room allows.
        float aspect = monitorWidth >= monitorHeight ? 16f / 9f : 9f / 16f;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return ((int)MathF.Round(w), (int)MathF.Round(h));
    }

    /// <summary>Sizes to offer on a monitor: the common ones that fit it, in its orientation, with the first start's size.</summary>
    public static IReadOnlyList<(int Width, int Height)> Offered(int monitorWidth, int monitorHeight)
    {
        bool portrait = monitorHeight > monitorWidth;
        var list = new List<(int, int)>();
        foreach (var (w, h) in Landscape)
        {
            var size = portrait ? (h, w) : (w, h);
            if (size.Item1 <= monitorWidth * UsableWidth + 1 && size.Item2 <= monitorHeight * UsableHeight + 1) list.Add(size);
        }
        var first = FirstSize(monitorWidth, monitorHeight);
        if (!list.Contains(first)) list.Add(first);
        list.Sort((a, b) => (a.Item1 * a.Item2).CompareTo(b.Item1 * b.Item2));
        return list;
    }

    /// <summary>
    /// The stored window, if it is whole and its title bar would be on one of
    /// <paramref name="monitors"/>; null otherwise (the first start, a monitor gone, a damaged value).
    /// </summary>
    public static ScreenRect? Stored(StoredSettings settings, IReadOnlyList<ScreenRect> monitors)
    {
        int w = PlayerSettings.WindowWidth.Read(settings), h = PlayerSettings.WindowHeight.Read(settings);
        if (w <= 0 || h <= 0 || !settings.HasKey(PlayerSettings.WindowX.Key) || !settings.HasKey(PlayerSettings.WindowY.Key)) return null;
        var rect = new ScreenRect(PlayerSettings.WindowX.Read(settings), PlayerSettings.WindowY.Read(settings), w, h);
        return Reachable(rect, monitors) ? rect : null;
    }

    /// <summary>A strip along the window's top (where its title bar is) lies at least partly on a monitor, enough to grab it.</summary>
    public static bool Reachable(ScreenRect window, IReadOnlyList<ScreenRect> monitors)
    {
        foreach (var m in monitors)
        {
            int left = Math.Max(window.X, m.X), right = Math.Min(window.Right, m.Right);
            bool topInside = window.Y >= m.Y && window.Y < m.Bottom - 40;
            if (topInside && right - left >= 100) return true;
        }
        return false;
    }

    /// <summary>A window of <paramref name="width"/> x <paramref name="height"/> centred on <paramref name="monitor"/>, shrunk to fit it.</summary>
    public static ScreenRect Centred(ScreenRect monitor, int width, int height)
    {
        width = Math.Min(width, monitor.Width);
        height = Math.Min(height, monitor.Height);
        return new ScreenRect(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
    }

    /// <summary>Keeps the window's geometry (its size and place only when it is neither maximised nor full screen).</summary>
    public static void Keep(StoredSettings settings, ScreenRect window, bool maximised, bool fullscreen)
    {
        PlayerSettings.Fullscreen.Write(settings, fullscreen ? 1 : 0);
        PlayerSettings.Maximised.Write(settings, maximised ? 1 : 0);
        if (maximised || fullscreen || window.Width < 160 || window.Height < 160) return;
        // A place left of or above the primary monitor cannot be stored: the next start centres it.
        if (window.X < 0 || window.Y < 0)
        {
            settings.DeleteKey(PlayerSettings.WindowX.Key);
            settings.DeleteKey(PlayerSettings.WindowY.Key);
        }
        else
        {
            PlayerSettings.WindowX.Write(settings, window.X);
            PlayerSettings.WindowY.Write(settings, window.Y);
        }
        PlayerSettings.WindowWidth.Write(settings, window.Width);
        PlayerSettings.WindowHeight.Write(settings, window.Height);
    }
}
