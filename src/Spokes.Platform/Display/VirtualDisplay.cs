namespace Spokes.Platform;

/// <summary>The display of a scene with no window: it remembers what it is asked, so tests can read it.</summary>
public sealed class VirtualDisplay : IDisplay
{
    public bool Fullscreen { get; set; }
    public bool SmoothEdges { get; set; }

    public IReadOnlyList<(int Width, int Height)> WindowSizes { get; set; } = [(960, 540), (1280, 720), (1600, 900)];

    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

    /// <summary>As a window does: a size asked for leaves full screen.</summary>
    public void SetWindowSize(int width, int height)
    {
        Fullscreen = false;
        WindowSize = (width, height);
    }
}
