using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// A replay shown in the window: its earlier races run unseen, as fast as they go, up to the race
/// it shows (a frame now and then is still drawn, so the window stays alive); from there it plays
/// at the game's pace and ends at any key or click, as a film does.
/// </summary>
internal sealed class ReplayWatch
{
    private const int UnseenFramesPerDraw = 240;

    private readonly ReplayHeader _replay;

    public ReplayWatch(ReplayHeader replay)
    {
        _replay = replay;
    }

    /// <summary>The race itself is on screen.</summary>
    public bool Watching { get; private set; }

    /// <summary>The viewer asked to stop: a key or a click while the race is shown.</summary>
    public bool StopAsked() => Watching && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left));

    /// <summary>
    /// Before a frame runs: the unseen races are unheard too. Run as fast as they go, their sounds
    /// would all start within a few drawn frames: every earlier result's jingle in one burst.
    /// </summary>
    public void BeforeFrame(Scene scene) => scene.AudioSilenced = !Watching;

    /// <summary>After a frame has run: true when it is one of the unseen ones, to be ended undrawn and not counted.</summary>
    public bool Unseen(Scene scene)
    {
        if (Watching) return false;
        if (scene.Clock.FrameCount > _replay.RaceFrame) Watching = true;
        return scene.Clock.FrameCount % UnseenFramesPerDraw != 0;
    }
}
