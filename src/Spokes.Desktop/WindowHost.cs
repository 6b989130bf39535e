using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The window: open it, loop (input, game frames, draw) until the player or the script is done,
/// close it. The game frames are the headless host's (<see cref="FrameDriver"/>), paced by
/// <see cref="FramePacer"/>. A replay (the Replay button's, or --replay) plays in this same window
/// through a <see cref="ReplayViewer"/> of its own, while the player's game waits as it was.
/// </summary>
internal sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The line the benchmark's cold-start probe waits for.</summary>
    public const string FirstFrameLine = "first-frame-drawn";

    /// <summary>The music's level while the pause menu is open.</summary>
    internal const float PausedMusicGain = 0.4f;

    private readonly HostOptions _options;
    private readonly WindowGame _game;
    // A --replay run has only the replay to show: closing it ends the run.
    private readonly bool _replayOnly;
    private ReplayViewer? _viewer;
    private readonly RaylibAudio? _audio;
    private readonly StateShots? _shots;
    private readonly FramePainter _painter;
    private readonly PauseMenu _pause;
    private readonly ChallengeMenu _challenges;
    private readonly FramePacer _pacer = new();
    private readonly Action<string> _save;
    // A picture that could not be written ends the run with a message and exit 1, after the rest is saved.
    private string? _failedWrite;
    private int _frame;

    private WindowHost(HostOptions options, WindowGame game, Antialiasing? antialiasing)
    {
        _options = options;
        _game = game;
        _audio = RaylibAudio.Attach(game.Scene);
        _shots = options.ShotsDir is string shotsDir ? new StateShots(shotsDir, game.Scene) : null;
        _save = path => _failedWrite ??= SaveScreenshot(path);
        _painter = new FramePainter();
        _pause = new PauseMenu(_painter.Text, antialiasing);
        var settings = game.Scene.Settings;
        _challenges = new ChallengeMenu(_painter.Text, settings.FilePath is null ? null : Path.GetDirectoryName(settings.FilePath));
        // The host's menus click as the game's buttons do.
        var manager = game.Refs.Audio.Manager;
        _pause.Sound = name => manager.PlayEffect(name);
        _challenges.Clicked = () => manager.PlayEffect(SoundNames.Click);
        if (options.ChallengesPage is ChallengeMenu.Page page) _challenges.Open(game.Scene, page);
    }

    private WindowHost(HostOptions options, WindowGame game, Antialiasing? antialiasing, string replayText)
        : this(options, game, antialiasing)
    {
        _replayOnly = true;
        OpenViewer(replayText);
    }

    private Scene Scene => _game.Scene;

    public static int Run(HostOptions options)
    {
        RaceScript? script = null;
        ReplayHeader? replay = null;
        if (options.ScriptPath is not null)
        {
            script = ScriptRunner.Load(options, Console.Error, out replay);
            if (script is null) return 2;
        }
        // Read before the window opens: the settings say whether it has anti-aliasing.
        // A replay keeps what its race wins in memory, as in a script run, not in the player's progress.
        var settings = replay is not null ? StoredSettings.InMemory() : Program.OpenSettings(options.DataDir);
        var antialiasing = Open(options, settings);
        if (!Raylib.IsWindowReady())
        {
            settings.Dispose();
            Console.Error.WriteLine("Spokes: the window could not be opened. Run with --headless, or under xvfb-run.");
            return 1;
        }
        var game = script is null ? WindowGame.Played(options, settings) : WindowGame.Scripted(options, script, replay, settings);
        if (game is null)
        {
            Raylib.CloseWindow();
            return 2;
        }
        // A player who started the game from a launcher never sees standard error: the title says it.
        if (game.Scene.Settings.IsReadOnly) Raylib.SetWindowTitle(game.Scene.Texts.Get("window.not_saving"));
        var host = replay is null ? new WindowHost(options, game, antialiasing) : new WindowHost(options, game, antialiasing, script!.Text);
        bool saved = false;
        try
        {
            host.Loop();
        }
        finally
        {
            saved = host.Close();
        }
        if (host._failedWrite is not null)
        {
            Console.Error.WriteLine($"Spokes: {host._failedWrite}");
            return 1;
        }
        return saved ? 0 : 1;
    }

    /// <summary>Opens the window at its default size, on the display's refresh rate; what it says of anti-aliasing.</summary>
    private static Antialiasing? Open(HostOptions options, StoredSettings settings)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var antialiasing = Antialiasing.OpenWindow(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint, options.Msaa, settings,
            () => InitWindowWithCapturesIn(options.DataDir ?? StoredSettings.DefaultDirectory()));
        if (!Raylib.IsWindowReady()) return antialiasing;
        Icons.SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        return antialiasing;
    }

    /// <summary>Display frames until the window closes, the player quits, the script or the --frames count ends.</summary>
    private void Loop()
    {
        while (!Raylib.WindowShouldClose())
        {
            if (_viewer is not null || _replayOnly)
            {
                if (!ShowReplay()) return;
                continue;
            }
            if (WindowKeys()) return;
            Scene.ScreenWidth = Raylib.GetScreenWidth();
            Scene.ScreenHeight = Raylib.GetScreenHeight();
            int due = _game.Frames.Scripted ? 1 : _pause.IsOpen || _challenges.IsOpen ? 0 : _pacer.Due(Raylib.GetFrameTime(), Raylib.IsWindowMinimized());
            bool ended = !RunFrames(due);
            // A script that has ended still draws its last frame once, so --screenshot gets it.
            if (!ended && _game.ReplayButton is not null && _game.ReplayButton.TakeRequest() && _game.Recorder?.LastReplay is string replay)
                OpenViewer(replay);
            if (_game.Refs.Challenges.MenuButton.TakeRequest()) _challenges.Open(Scene);
            if (_game.Refs.Challenges.Result.TakeCopyRequest() is string code) Raylib.SetClipboardText(code);
            _audio?.Pump();
            bool last = Draw(ended);
            if (due > 0 && !ended) _game.Frames.End();
            if (last) return;
        }
    }

    /// <summary>Esc opens or closes the pause menu, F11 switches fullscreen; true when the player quits from the menu.</summary>
    private bool WindowKeys()
    {
        if (_challenges.IsOpen) HandleChallenges(_challenges.HandleInput(Scene));
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _pause.Toggle(Scene);
        if (Raylib.IsFileDropped()) RaceDropped();
        // Borderless, at the monitor's size: raylib's exclusive fullscreen keeps the window's
        // 540x960 as the screen size on a larger framebuffer and draws the game shifted and cut.
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        bool quit = _pause.HandleInput(Scene);
        if (_pause.IsOpen) _pause.Apply(Scene);
        // In the pause menu the race stands still and silent; the music plays on, lower.
        _game.Refs.Audio.Race.Held = _pause.IsOpen;
        _game.Refs.Audio.Music.Gain = _pause.IsOpen ? PausedMusicGain : 1f;
        return quit;
    }

    /// <summary>
    /// Runs the game frames owed; the last is left open to be drawn. Nothing runs while the pause
    /// menu is open. False when the script ended before all were run.
    /// </summary>
    private bool RunFrames(int due)
    {
        var frames = _game.Frames;
        for (int f = 0; f < due; f++)
        {
            if (!frames.Begin()) return false;
            if (f < due - 1) frames.End();
        }
        return true;
    }

    /// <summary>Opens the replay in this window; the player's game is left exactly where it is.</summary>
    private void OpenViewer(string replay)
    {
        // The replay's scene plays on the same device; the player's game is held silent meanwhile
        // (its race sounds held, its music down), and takes up again when it is shown.
        _viewer = ReplayViewer.Open(replay, _options, _audio is null ? null : Scene.Audio, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), out var why);
        if (_viewer is null)
        {
            Log.Warning($"The replay cannot be shown: {why}.");
            return;
        }
        _game.Refs.Audio.Race.Held = true;
        _game.Refs.Audio.Music.Gain = 0f;
    }

    /// <summary>
    /// A display frame of the replay: Esc or a click goes back, Space pauses, 1, 2 and 3 (or 4)
    /// set the speed, F11 switches fullscreen. False when the run is over (a --replay closed).
    /// </summary>
    private bool ShowReplay()
    {
        var viewer = _viewer;
        // A click counts when it lifts, so the player's game, shown again, never sees half of it.
        if (viewer is null || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            viewer?.Dispose();
            _viewer = null;
            return !_replayOnly;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) viewer.TogglePause();
        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1)) viewer.SetSpeed(1);
        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2)) viewer.SetSpeed(2);
        if (Raylib.IsKeyPressed(KeyboardKey.Three) || Raylib.IsKeyPressed(KeyboardKey.Kp3) || Raylib.IsKeyPressed(KeyboardKey.Four) || Raylib.IsKeyPressed(KeyboardKey.Kp4)) viewer.SetSpeed(4);
        viewer.Scene.ScreenWidth = Raylib.GetScreenWidth();
        viewer.Scene.ScreenHeight = Raylib.GetScreenHeight();
        viewer.Run(_pacer.Due(Raylib.GetFrameTime(), Raylib.IsWindowMinimized()));
        _audio?.Pump();
        Raylib.BeginDrawing();
        _painter.Draw(viewer.Scene);
        // In the player's language, whatever the replay's scene was built with.
        ReplayOverlay.Draw(viewer, _painter.Text, Scene.Texts);
        _frame++;
        bool last = _options.Frames is int n && _frame >= n;
        if (last && _options.ScreenshotPath is string path) _save(path);
        Raylib.EndDrawing();
        if (_frame == 1 && _options.ReportFirstFrame) ReportFirstFrame();
        return !last;
    }

    /// <summary>Draws the display frame (and takes the pictures asked for); true when it is the run's last.</summary>
    private bool Draw(bool ended)
    {
        Raylib.BeginDrawing();
        _painter.Draw(Scene);
        _pause.Draw(Scene);
        _challenges.Draw(Scene);
        _frame++;
        bool last = ended || _options.Frames is int n && _frame >= n;
        if (last && _options.ScreenshotPath is string path) _save(path);
        if (!ended) _shots?.BeforeShow(_save);
        Raylib.EndDrawing();
        if (_frame == 1 && _options.ReportFirstFrame) ReportFirstFrame();
        return last;
    }

    private void HandleChallenges(ChallengeChoice choice)
    {
        if (_challenges.IsOpen) _challenges.Apply(Scene);
        var settings = Scene.Settings;
        if (choice == ChallengeChoice.OpenReplaysFolder && settings.FilePath is string file)
            _challenges.Message = ChallengeLauncher.OpenFolder(ReplayStore.Folder(Path.GetDirectoryName(file)!)) ?? "";
        if (choice == ChallengeChoice.Race) _challenges.Message = Refused(ChallengeLauncher.Race(_challenges.RaceArguments, _options, settings));
    }

    /// <summary>A replay file dropped on the window is raced, as if chosen in the challenges menu.</summary>
    private void RaceDropped()
    {
        var files = Raylib.GetDroppedFiles();
        if (files.Length == 0) return;
        if (!_challenges.IsOpen) _challenges.Open(Scene, ChallengeMenu.Page.Replays);
        _challenges.Message = Refused(ChallengeLauncher.Race(["--race", files[0]], _options, Scene.Settings));
    }

    private string Refused(string? why) => why is null ? "" : Scene.Texts.Format("challenges.refused", why);

    /// <summary>Ends the game (a script writes its summary), saves progress and closes the window; false when progress was not saved.</summary>
    private bool Close()
    {
        _viewer?.Dispose();
        _viewer = null;
        if (!_replayOnly) _game.WriteSummary();
        bool saved;
        try
        {
            saved = Program.SaveAtExit(Scene.Settings);
        }
        finally
        {
            _shots?.Dispose();
            _game.Dispose();
            _painter.Dispose();
            Raylib.CloseWindow();
            // The audio device goes after the scene that plays on it.
            _audio?.Dispose();
        }
        return saved;
    }

    /// <summary>
    /// Opens the window from within the data directory, then steps back: raylib's own keys write
    /// files where the working directory was when the window opened (F12 a screenshot, Ctrl+F12 a
    /// GIF recording), and a mashed keyboard must not litter wherever the game was started from.
    /// </summary>
    private static void InitWindowWithCapturesIn(string? dataDir)
    {
        var before = Directory.GetCurrentDirectory();
        bool moved = false;
        try
        {
            if (dataDir is null) throw new IOException("no data directory");
            Directory.CreateDirectory(dataDir);
            Directory.SetCurrentDirectory(dataDir);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Not writable: the settings will say so once; captures stay where they would have been.
        }
        try
        {
            Raylib.InitWindow(DefaultWidth, DefaultHeight, "Spokes");
        }
        finally
        {
            if (moved) Directory.SetCurrentDirectory(before);
        }
    }

    private static void ReportFirstFrame()
    {
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();
    }

    /// <summary>Writes the frame on screen as a PNG; null when written, else what went wrong.</summary>
    private static string? SaveScreenshot(string path)
    {
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the screenshot {full} cannot be written: {e.Message}";
        }
        // Shapes drawn since the last flush are still in raylib's batch, not yet on screen.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return written ? null : $"the screenshot {full} could not be written";
    }
}
