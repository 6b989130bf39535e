using Raylib_cs;

namespace Spokes.Desktop;

/// <summary>
/// raylib's high-DPI flag, and the framebuffer pixels per unit of raylib's sizes that it leads to.
/// <para>Asked for on macOS only. There the flag gives a Retina framebuffer (without it the
/// window is drawn at point size and stretched, soft), while raylib 5.5 keeps its window, render
/// and mouse sizes in points: drawing and the mouse agree as they are, but a GL scissor takes
/// framebuffer pixels, so the drawers that cut the sky and the ground convert through
/// <see cref="FramebufferSize"/>. On Windows the manifest already makes the game per-monitor DPI
/// aware (a window of real pixels, sharp at any scale), and on X11 a window is in pixels anyway;
/// there the flag would make GLFW grow the window by the monitor's scale on top of a size already
/// fitted to the monitor (off its edges) and draw our pixel-exact texts through a stretching
/// matrix. The interface scales with the window either way, so it keeps its share of a scaled
/// display.</para>
/// </summary>
internal static class HighDpi
{
    /// <summary>The flag to open windows with: the high-DPI flag on macOS, none elsewhere.</summary>
    public static ConfigFlags Flags => OperatingSystem.IsMacOS() ? ConfigFlags.HighDpiWindow : 0;

    /// <summary>Framebuffer pixels per unit of <see cref="Raylib.GetRenderWidth"/>, as of the last <see cref="Measure"/>.</summary>
    public static float FramebufferScale { get; private set; } = 1f;

    /// <summary>Reads the scale again (a window moved to another monitor takes its scale); once a frame.</summary>
    public static void Measure() =>
        FramebufferScale = OperatingSystem.IsMacOS() && Raylib.IsWindowState(ConfigFlags.HighDpiWindow) ? Sane(Raylib.GetWindowScaleDPI().X) : 1f;

    /// <summary>The framebuffer's size in pixels, as a scissor takes it.</summary>
    public static (int Width, int Height) FramebufferSize() => ToFramebuffer(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), FramebufferScale);

    public static (int Width, int Height) ToFramebuffer(int width, int height, float scale) =>
        ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));

    /// <summary>A scale a display may really have; anything else (a driver's 0 or NaN) counts as 1.</summary>
    public static float Sane(float scale) => float.IsFinite(scale) && scale >= 1f && scale <= 4f ? scale : 1f;
}
