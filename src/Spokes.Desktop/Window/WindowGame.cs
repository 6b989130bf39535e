using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// What the window plays: the player's game, read from the mouse and recorded as replays, or a
/// script (a replay is one) driving a session of its own, whose finger the mouse takes no part in.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private readonly GameSession? _session;
    private readonly ScriptDriver? _script;

    private WindowGame(FrameDriver frames, GameSession? session, ScriptDriver? script, ReplayRecorder? recorder, ReplayButtonScr? replayButton, GameRefs refs)
    {
        Frames = frames;
        Refs = refs;
        _session = session;
        _script = script;
        Recorder = recorder;
        ReplayButton = replayButton;
    }

    public FrameDriver Frames { get; }

    /// <summary>The player's own game (not a script or a replay): its window's geometry is kept.</summary>
    public bool IsPlayers => _script is null;
    public Scene Scene => Frames.Scene;

    /// <summary>Keeps every race the player runs as a replay; null for a script.</summary>
    public ReplayRecorder? Recorder { get; }

    public ReplayButtonScr? ReplayButton { get; }

    public GameRefs Refs { get; }

    /// <summary>The player's game, with their settings and the mouse.</summary>
    public static WindowGame Played(HostOptions options, StoredSettings settings)
    {
        var scene = Program.CreateScene(options, settings, out var refs);
        // The ghost and the replay of a race just won are written after the step that won it.
        scene.WritesOffStep = true;
        var frames = new FrameDriver(scene, RaylibPointer.FromEnvironment());
        // Every race the player runs is kept as a replay beside the saved progress (not a
        // challenge's, which could not say which course it raced).
        var recorder = options.Challenge is not null ? null
            : new ReplayRecorder(scene, refs, settings.IsReadOnly || settings.FilePath is null ? null : Path.GetDirectoryName(settings.FilePath));
        return new WindowGame(frames, null, null, recorder, refs.Ui.ReplayButton, refs);
    }

    /// <summary>A challenge raced in the window beside the player's game, on the same settings (it stores no progress) and the mouse.</summary>
    public static WindowGame Racing(HostOptions options, StoredSettings settings, Challenge challenge)
    {
        var scene = Program.CreateScene(options, settings, challenge, out var refs);
        return new WindowGame(new FrameDriver(scene, RaylibPointer.FromEnvironment()), null, null, null, null, refs);
    }

    /// <summary>A script's session; null (with the reason written) when it presses a button the game does not have.</summary>
    public static WindowGame? Scripted(HostOptions options, RaceScript script, ReplayHeader? replay, StoredSettings settings)
    {
        var session = new GameSession(ScriptRunner.SessionOptions(options, replay, seedless: null, settings));
        if (!ScriptDriver.CheckButtons(script, session.Refs, Console.Error))
        {
            session.Dispose();
            return null;
        }
        var driver = new ScriptDriver(session, Console.Out, script);
        return new WindowGame(new FrameDriver(session, driver), session, driver, null, null, session.Refs);
    }

    /// <summary>Before the game is let go: a script writes its summary line.</summary>
    public void WriteSummary() => _script?.WriteSummary();

    public void Dispose()
    {
        _script?.Dispose();
        Recorder?.Dispose();
        if (_session is not null) _session.Dispose();
        else Scene.Dispose();
    }
}
