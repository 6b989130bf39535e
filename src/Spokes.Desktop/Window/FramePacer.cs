namespace Spokes.Desktop;

/// <summary>
/// How many whole game frames of a sixtieth of a second the window runs in a display frame: as
/// many as real time owes, so that a race in the window is a race a script can play again.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The frame of the game, of a script and of a replay: the virtual clock's, whatever the display's rate.</summary>
    internal const float GameFrameSeconds = 1f / 60f;

    internal const float MaxFrameSeconds = 0.1f;

    private double _owed;

    /// <summary>Game frames owed by a display frame that took <paramref name="frameTime"/>.</summary>
    public int Due(float frameTime, bool minimized) => GameFramesDue(ref _owed, FrameSeconds(frameTime, minimized));

    /// <summary>
    /// Whole game frames owed after <paramref name="seconds"/> more of real time. A display
    /// frame within an eighth of a sixtieth counts as exactly one, so a 60 Hz display runs one game
    /// frame a frame without jitter; a stall runs at most six and drops the rest.
    /// </summary>
    internal static int GameFramesDue(ref double owed, float seconds)
    {
        if (MathF.Abs(seconds - GameFrameSeconds) < GameFrameSeconds / 8) seconds = GameFrameSeconds;
        owed += seconds;
        int due = (int)(owed / GameFrameSeconds + 1e-6);
        owed -= due * (double)GameFrameSeconds;
        if (owed < 0) owed = 0;
        if (due > 6)
        {
            due = 6;
            owed = 0;
        }
        return due;
    }

    /// <summary>
    /// The frame's time for the scene: none while the window is minimized, so a race waits for
    /// the player instead of running on unseen, and never more than a tenth of a second, so the
    /// frame after a stall (a dragged or restored window) does not leap ahead.
    /// </summary>
    internal static float FrameSeconds(float frameTime, bool minimized) =>
        minimized || !float.IsFinite(frameTime) || frameTime < 0 ? 0f : Math.Min(frameTime, MaxFrameSeconds);
}
