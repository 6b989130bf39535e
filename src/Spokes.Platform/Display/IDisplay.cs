namespace Spokes.Platform;

/// <summary>The window as the settings screen changes it: full screen, its size, smooth edges.</summary>
public interface IDisplay
{
    bool Fullscreen { get; set; }

    /// <summary>4x anti-aliasing, applied at once.</summary>
    bool SmoothEdges { get; set; }

    /// <summary>Window sizes that fit the monitor the window is on, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> WindowSizes { get; }

    /// <summary>The window's size now (not full screen).</summary>
    (int Width, int Height) WindowSize { get; }

    void SetWindowSize(int width, int height);
}
