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
    // The game shown: the player's, or a challenge raced beside it while the player's waits in _home.
    private WindowGame _game;
    private WindowGame? _home;
    // A --replay run has only the replay to show: closing it ends the run.
    private readonly bool _replayOnly;
    private ReplayViewer? _viewer;
    // The replay of the race just ended, made ready on a thread of its own while the result shows,
    // so the Replay button shows the race at once even after a long session.
    private Task<ReplayViewer?>? _prepared;
    private string? _preparedText;
    private readonly RaylibAudio? _audio;
    private readonly StateShots? _shots;
    private FramePainter _painter;
    private readonly HashSet<string>? _drawnTexts;
    private PauseMenu _pause;
    private ChallengeMenu _challenges;
    private readonly RaylibKeys _keys = new();
    private readonly RaylibDisplay _display;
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
        _drawnTexts = options.DrawnTextsPath is null ? null : new HashSet<string>(StringComparer.Ordinal);
        _painter.Text.Drawn = _drawnTexts;
        _pause = new PauseMenu(_painter.Text);
        _display = new RaylibDisplay(antialiasing);
        // Only the player's own game changes the window: a script or a replay that presses the
        // settings' rows plays them on a virtual display.
        if (game.IsPlayers)
        {
            game.Scene.Display = _display;
            game.Scene.Keys = _keys;
            game.Frames.Keys = _keys;
        }
        _challenges = new ChallengeMenu(_painter.Text, ChallengeFolder(game.Scene.Settings));
        // The host's menus click as the game's buttons do.
        WireSounds();
        if (options.ChallengesPage is ChallengeMenu.Page page) _challenges.Open(game.Scene, page);
        if (game.Recorder is not null) game.Recorder.ReplayMade += recorder => Prepare(recorder.LastReplay);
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
        var antialiasing = Antialiasing.OpenWindow(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | HighDpi.Flags, options.Msaa, settings,
            () => InitWindowWithCapturesIn(options.DataDir ?? StoredSettings.DefaultDirectory()));
        if (!Raylib.IsWindowReady()) return antialiasing;
        Prepare();
        Place(settings, options);
        return antialiasing;
    }

    /// <summary>What every window of the game gets once open: the icon, no exit key, a floor on its size, the display's rate.</summary>
    private static void Prepare()
    {
        Icons.SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 320);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
    }

    private void WireSounds()
    {
        var manager = _game.Refs.Audio.Manager;
        _pause.Sound = name => manager.PlayEffect(name);
        _challenges.Clicked = () => manager.PlayEffect(SoundNames.Click);
        _challenges.Focused = () => manager.PlayEffect(SoundNames.Hover);
    }

    private static string? ChallengeFolder(StoredSettings settings) => settings.FilePath is null ? null : Path.GetDirectoryName(settings.FilePath);

    /// <summary>The monitor's rectangle on the desktop.</summary>
    internal static ScreenRect MonitorRect(int monitor)
    {
        var p = Raylib.GetMonitorPosition(monitor);
        return new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>
    /// Sizes and places the window: as stored when the stored window's top is still on a
    /// monitor, else fitted to the monitor it opened on and centred there; then maximised or
    /// full screen as it was left.
    /// </summary>
    private static void Place(StoredSettings settings, HostOptions? options = null)
    {
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++) monitors.Add(MonitorRect(i));
        var current = MonitorRect(Raylib.GetCurrentMonitor());
        if (current.Width <= 0 || current.Height <= 0) return;
        var rect = WindowGeometry.Stored(settings, monitors);
        if (options?.WindowSize is var (ow, oh)) rect = WindowGeometry.Centred(current, ow, oh);
        if (rect is null)
        {
            var (w, h) = WindowGeometry.FirstSize(current.Width, current.Height);
            rect = WindowGeometry.Centred(current, w, h);
        }
        Raylib.SetWindowSize(rect.Value.Width, rect.Value.Height);
        Raylib.SetWindowPosition(rect.Value.X, rect.Value.Y);
        bool asked = options is { FullScreen: true } or { WindowSize: not null };
        if (!asked && PlayerSettings.Maximised.IsOn(settings)) Raylib.MaximizeWindow();
        bool full = (options?.FullScreen ?? false) || (!asked && PlayerSettings.Fullscreen.IsOn(settings));
        if (full && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Keeps where the window is and how, beside the progress, for the next start.</summary>
    private static void KeepGeometry(StoredSettings settings)
    {
        var p = Raylib.GetWindowPosition();
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var window = new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowGeometry.Keep(settings, window, Raylib.IsWindowMaximized(), fullscreen);
    }

    /// <summary>
    /// Opens the window anew with the smooth edges the settings asked for, where it was and as it
    /// was, with fresh drawers: a window has its samples from birth.
    /// </summary>
    private void Reopen()
    {
        var settings = Scene.Settings;
        // A window asked for on the command line opens as asked again; any other as it is now.
        if (_options is { FullScreen: false, WindowSize: null }) KeepGeometry(settings);
        bool smooth = _display.SmoothEdges;
        _painter.Dispose();
        Raylib.CloseWindow();
        GraphicsDevice.Forget();
        var antialiasing = Antialiasing.OpenWindow(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | HighDpi.Flags, smooth, settings,
            () => InitWindowWithCapturesIn(_options.DataDir ?? StoredSettings.DefaultDirectory()));
        Prepare();
        Place(settings, _options);
        _painter = new FramePainter();
        _painter.Text.Drawn = _drawnTexts;
        _pause = new PauseMenu(_painter.Text) { QuitLabel = _home is null ? "pause.quit" : "challenges.leave" };
        _challenges = new ChallengeMenu(_painter.Text, ChallengeFolder(settings));
        WireSounds();
        _display.Reopened(antialiasing);
    }

    /// <summary>Display frames until the window closes, the player quits, the script or the --frames count ends.</summary>
    private void Loop()
    {
        while (!Raylib.WindowShouldClose())
        {
            HighDpi.Measure();
            if (_viewer is not null || _replayOnly)
            {
                if (!ShowReplay()) return;
                continue;
            }
            if (_display.ReopenAsked) Reopen();
            if (!Raylib.IsWindowReady()) return;
            if (_game.IsPlayers && !_pause.IsOpen && !_challenges.IsOpen) _keys.Poll();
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

    /// <summary>
    /// Esc (or the pad's B) closes what the game has open (the settings screen), else opens or
    /// closes the pause menu; the pad's Start pauses; F11 switches full screen. True when the
    /// player quits from the menu.
    /// </summary>
    private bool WindowKeys()
    {
        if (_challenges.IsOpen) HandleChallenges(_challenges.HandleInput(Scene));
        else if (RaylibKeys.BackPressed())
        {
            if (!_pause.IsOpen && _game.IsPlayers && _game.Refs.Ui.Focus.HandlesBack) _keys.PressBack();
            else _pause.Toggle(Scene);
        }
        else if (RaylibKeys.PausePressed()) _pause.Toggle(Scene);
        if (Raylib.IsFileDropped()) RaceDropped();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) _display.Fullscreen = !_display.Fullscreen;
        // The pause and challenges menus follow the interface size chosen in the settings.
        _pause.InterfaceSize = _challenges.InterfaceSize = _game.Refs.Ui.Canvas.UiScale;
        var choice = _pause.HandleInput(Scene);
        if (choice == PauseChoice.Settings)
        {
            _pause.Toggle(Scene);
            _game.Refs.Ui.Settings.Screen.Open();
        }
        if (_pause.IsOpen) _pause.Apply(Scene);
        // In the pause menu the race stands still and silent; the music plays on, lower.
        _game.Refs.Audio.Race.Held = _pause.IsOpen;
        _game.Refs.Audio.Music.Gain = _pause.IsOpen ? PausedMusicGain : 1f;
        // In a challenge, quitting goes back to the player's own game.
        if (choice == PauseChoice.Quit && _home is not null)
        {
            if (_pause.IsOpen) _pause.Toggle(Scene);
            _game.Refs.Audio.Race.Held = false;
            LeaveChallenge();
            return false;
        }
        return choice == PauseChoice.Quit;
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

    /// <summary>Starts running the replay's earlier part on a thread of its own (each scene holds its own game), dropping one made before.</summary>
    private void Prepare(string? replay)
    {
        DropPrepared();
        if (replay is null) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var options = _options;
        _preparedText = replay;
        _prepared = Task.Run(() => ReplayViewer.Open(replay, options, audio: null, width, height, out _));
    }

    private void DropPrepared()
    {
        var prepared = _prepared;
        _prepared = null;
        _preparedText = null;
        prepared?.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>Opens the replay in this window; the player's game is left exactly where it is.</summary>
    private void OpenViewer(string replay)
    {
        string? why = null;
        if (_prepared is not null && ReferenceEquals(_preparedText, replay))
        {
            // Made ready while the result showed: usually done by the time the button is pressed.
            try
            {
                _viewer = _prepared.Result;
            }
            catch (AggregateException e)
            {
                Log.Warning($"The replay could not be made ready: {e.InnerException?.Message}.");
            }
            _prepared = null;
            _preparedText = null;
        }
        _viewer ??= ReplayViewer.Open(replay, _options, audio: null, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), out why);
        if (_viewer is null)
        {
            Log.Warning($"The replay cannot be shown: {why ?? "it could not be played"}.");
            return;
        }
        // The replay's scene plays on the same device; the player's game is held silent meanwhile
        // (its race sounds held, its music down), and takes up again when it is shown.
        if (_audio is not null) _viewer.Scene.Audio = Scene.Audio;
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
        if (choice == ChallengeChoice.Race) Race(_challenges.RaceArguments);
    }

    /// <summary>Races what <paramref name="flags"/> name in this window, or says in the menu why it cannot be raced.</summary>
    private void Race(IReadOnlyList<string> flags)
    {
        var challenge = ChallengeLauncher.Make(flags, Scene.Settings, out var why);
        if (challenge is null)
        {
            if (!_challenges.IsOpen) _challenges.Open(Scene, ChallengeMenu.Page.Replays);
            _challenges.Message = Refused(why);
            return;
        }
        _challenges.Close(Scene);
        if (_home is not null) LeaveChallenge();
        var raced = WindowGame.Racing(_options, Scene.Settings, challenge);
        raced.Scene.Keys = _keys;
        raced.Frames.Keys = _keys;
        raced.Scene.Display = _display;
        // It speaks the language the player's game speaks now (--lang is not stored, a choice is).
        raced.Scene.Texts.SetLanguage(Scene.Texts.Language);
        // On the same sound device; the player's game is held silent meanwhile, as under a replay.
        if (_audio is not null) raced.Scene.Audio = Scene.Audio;
        _game.Refs.Audio.Race.Held = true;
        _game.Refs.Audio.Music.Gain = 0f;
        _home = _game;
        _game = raced;
        _pause.QuitLabel = "challenges.leave";
        WireSounds();
    }

    /// <summary>Ends the challenge and shows the player's game again, exactly where it was.</summary>
    private void LeaveChallenge()
    {
        if (_home is null) return;
        // A language chosen in the challenge's settings is the player's from now on.
        var language = _game.Scene.Texts.Language;
        _game.Dispose();
        _game = _home;
        _home = null;
        Scene.Texts.SetLanguage(language);
        _pause.QuitLabel = "pause.quit";
        _game.Refs.Audio.Race.Held = false;
        _game.Refs.Audio.Music.Gain = 1f;
        Scene.Clock.Paused = false;
        Scene.InputBlocked = false;
        WireSounds();
    }

    /// <summary>A replay file dropped on the window is raced, as if chosen in the challenges menu.</summary>
    private void RaceDropped()
    {
        var files = Raylib.GetDroppedFiles();
        if (files.Length == 0) return;
        Race(["--race", files[0]]);
    }

    private string Refused(string? why) => why is null ? "" : Scene.Texts.Format("challenges.refused", why);

    /// <summary>Ends the game (a script writes its summary), saves progress and closes the window; false when progress was not saved.</summary>
    private bool Close()
    {
        _viewer?.Dispose();
        _viewer = null;
        try
        {
            _prepared?.Result?.Dispose();
        }
        catch (AggregateException)
        {
            // A replay made ready that failed is not missed at the end.
        }
        _prepared = null;
        LeaveChallenge();
        if (!_replayOnly) _game.WriteSummary();
        bool saved;
        try
        {
            // A window asked for on the command line is for that run only.
            if (_game.IsPlayers && Raylib.IsWindowReady() && _options is { FullScreen: false, WindowSize: null }) KeepGeometry(Scene.Settings);
            // What the writer still holds reaches the disk before the game ends.
            DiskWriter.Flush();
            saved = Program.SaveAtExit(Scene.Settings);
        }
        finally
        {
            if (_drawnTexts is not null && _options.DrawnTextsPath is string drawnPath) WriteDrawnTexts(drawnPath, _drawnTexts);
            _shots?.Dispose();
            _game.Dispose();
            _painter.Dispose();
            Raylib.CloseWindow();
            // The audio device goes after the scene that plays on it.
            _audio?.Dispose();
        }
        return saved;
    }

    private static void WriteDrawnTexts(string path, HashSet<string> texts)
    {
        try
        {
            File.WriteAllLines(path, texts.Order(StringComparer.Ordinal).Select(t => t.Replace("\n", "\\n", StringComparison.Ordinal)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Spokes: the drawn texts cannot be written to {path}: {e.Message}");
        }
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
