using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// A replay played in the window, in a scene of its own beside the player's game, which waits
/// untouched meanwhile. A replay holds the whole game up to its race: the part before the race
/// runs unseen and unheard at full speed when the viewer opens, so the race itself is what shows
/// first. It then plays at the game's pace times <see cref="Speed"/>, pauses, and stays on its
/// last frame once the race is over, until the viewer is closed.
/// </summary>
internal sealed class ReplayViewer : IDisposable
{
    /// <summary>The speeds the keys 1, 2 and 3 (or 4) choose.</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    private readonly GameSession _session;
    private readonly ScriptDriver _script;
    private readonly FrameDriver _frames;
    private readonly ReplayHeader _header;
    private readonly int _endFrame;
    private int _shownFrom;

    private ReplayViewer(GameSession session, ScriptDriver script, ReplayHeader header, int endFrame)
    {
        _session = session;
        _script = script;
        _frames = new FrameDriver(session, script);
        _header = header;
        _endFrame = endFrame;
    }

    public Scene Scene => _session.Scene;

    /// <summary>Game frames a display frame's worth of time runs: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>The replay has run to its end; its last frame stays on screen.</summary>
    public bool Ended { get; private set; }

    /// <summary>How far the race shown has run, 0 at its start to 1 at its end.</summary>
    public float Progress
    {
        get
        {
            if (Ended) return 1f;
            int span = _endFrame - _shownFrom;
            return span <= 0 ? 1f : Math.Clamp((Scene.Clock.FrameCount - _shownFrom) / (float)span, 0f, 1f);
        }
    }

    /// <summary>
    /// The viewer of a replay's text, its earlier part already run (unheard), so the race is up
    /// next; null, with the reason, when the text is not a replay this game can play.
    /// </summary>
    public static ReplayViewer? Open(string text, HostOptions options, IAudioBackend? audio, int screenWidth, int screenHeight, out string? why) =>
        Open(text, options, audio, screenWidth, screenHeight, silenceUnseen: true, out why);

    /// <summary>As the other; <paramref name="silenceUnseen"/> false lets the unseen part be heard, to hear what the silence keeps away.</summary>
    internal static ReplayViewer? Open(string text, HostOptions options, IAudioBackend? audio, int screenWidth, int screenHeight, bool silenceUnseen, out string? why)
    {
        ArgumentNullException.ThrowIfNull(text);
        var script = RaceScript.Parse(text, out why);
        if (script is null) return null;
        var header = ReplayFile.Read(script.Text, out why);
        if (header is null) return null;
        // What the race wins stays in memory: a replay never touches the player's progress.
        var session = new GameSession(ScriptRunner.SessionOptions(options, header, seedless: null, StoredSettings.InMemory()));
        ReplayViewer? viewer = null;
        try
        {
            if (!ScriptDriver.CheckButtons(script, session.Refs, TextWriter.Null))
            {
                why = "it presses a button this game does not have";
                return null;
            }
            int end = 0;
            foreach (var c in script.Commands) end = Math.Max(end, c.Frame + 1);
            viewer = new ReplayViewer(session, new ScriptDriver(session, TextWriter.Null, script), header, end);
            viewer.Scene.ScreenWidth = screenWidth;
            viewer.Scene.ScreenHeight = screenHeight;
            if (audio is not null) viewer.Scene.Audio = audio;
            viewer.RunUpToRace(silenceUnseen);
            return viewer;
        }
        finally
        {
            if (viewer is null) session.Dispose();
        }
    }

    /// <summary>
    /// The part of the game before the race, every frame at once and with no sound: the earlier
    /// races, then the race's own menu and the drawing of its first arms, up to the moment the
    /// climber sets off (the prompt before the start, or the start itself after a retry).
    /// </summary>
    private void RunUpToRace(bool silence)
    {
        Scene.AudioSilenced = silence;
        try
        {
            while (!Ended && (Scene.Clock.FrameCount <= _header.RaceFrame || _session.LastState is not (State.PrePlay or State.Play)))
                if (!_frames.Frame()) Ended = true;
            _shownFrom = Scene.Clock.FrameCount;
        }
        finally
        {
            Scene.AudioSilenced = false;
        }
    }

    /// <summary>Runs the game frames <paramref name="due"/> display frames' worth of time owe (none while paused or ended).</summary>
    public void Run(int due)
    {
        if (Paused || Ended) return;
        for (int i = due * Speed; i > 0; i--)
        {
            if (!_frames.Frame())
            {
                Ended = true;
                return;
            }
        }
    }

    public void TogglePause() => Paused = !Paused;

    public void SetSpeed(int speed)
    {
        if (Array.IndexOf(Speeds, speed) >= 0) Speed = speed;
    }

    public void Dispose()
    {
        _script.Dispose();
        _session.Dispose();
    }
}
