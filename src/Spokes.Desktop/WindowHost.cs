using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>The window: initialise, loop (input, update, draw), de-initialise.</summary>
internal static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Run(HostOptions options)
    {
        RaceScript? script = null;
        ReplayHeader? replay = null;
        if (options.ScriptPath is not null)
        {
            script = ScriptRunner.Load(options, Console.Error, out replay);
            if (script is null) return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Read before the window opens: the settings say whether it has anti-aliasing.
        // A replay keeps what its race wins in memory, as in a script run, not in the player's progress.
        var settings = replay is not null ? StoredSettings.InMemory() : Program.OpenSettings(options.DataDir);
        var antialiasing = Antialiasing.OpenWindow(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint, options.Msaa, settings,
            () => InitWindowWithCapturesIn(options.DataDir ?? StoredSettings.DefaultDirectory()));
        if (!Raylib.IsWindowReady())
        {
            settings.Dispose();
            Console.Error.WriteLine("Spokes: the window could not be opened. Run with --headless, or under xvfb-run.");
            return 1;
        }
        Icons.SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);

        GameSession? session = null;
        ScriptDriver? driver = null;
        Scene scene;
        RaylibPointer? pointer = null;
        ReplayRecorder? recorder = null;
        ReplayButtonScr? replayButton = null;
        AudioRefs sound;
        if (script is not null)
        {
            // The script's finger is the scene's pointer: the mouse takes no part.
            session = new GameSession(ScriptRunner.SessionOptions(options, replay, seedless: null, settings));
            scene = session.Scene;
            if (!ScriptDriver.CheckButtons(script, session.Refs, Console.Error))
            {
                session.Dispose();
                Raylib.CloseWindow();
                return 2;
            }
            driver = new ScriptDriver(session, Console.Out, script);
            sound = session.Refs.Audio;
        }
        else
        {
            scene = Program.CreateScene(options, settings, out var refs);
            pointer = RaylibPointer.FromEnvironment();
            scene.Pointer = pointer;
            // Every race the player runs is kept as a replay beside the saved progress.
            recorder = new ReplayRecorder(scene, refs, settings.IsReadOnly || settings.FilePath is null ? null : Path.GetDirectoryName(settings.FilePath));
            replayButton = refs.Ui.ReplayButton;
            sound = refs.Audio;
        }
        // A player who started the game from a launcher never sees standard error: the title says it.
        if (scene.Settings.IsReadOnly) Raylib.SetWindowTitle("Spokes (not saving: another copy of the game is running)");
        using var audio = RaylibAudio.Attach(scene);
        using var shots = options.ShotsDir is string shotsDir ? new StateShots(shotsDir) : null;
        // A picture that could not be written ends the run with a message and exit 1, after the rest is saved.
        string? failedWrite = null;
        Action<string> save = path => failedWrite ??= SaveScreenshot(path);
        var painter = new FramePainter();
        var pause = new PauseMenu(painter.Text, antialiasing);
        int frame = 0;
        bool quit = false;
        bool watching = replay is null;
        double owed = 0;
        bool saved = true;
        try
        {
            while (!quit)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) pause.Toggle(scene);
                // Borderless, at the monitor's size: raylib's exclusive fullscreen keeps the window's
                // 540x960 as the screen size on a larger framebuffer and draws the game shifted and cut.
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (pause.HandleInput(scene)) quit = true;
                if (pause.IsOpen) pause.Apply(scene);
                // In the pause menu the race stands still and silent; the music plays on, lower.
                sound.Race.Held = pause.IsOpen;
                sound.Music.Gain = pause.IsOpen ? PausedMusicGain : 1f;
                // A replay shown in the window ends at any key or click, as a film does.
                if (replay is not null && watching && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                scene.ScreenWidth = Raylib.GetScreenWidth();
                scene.ScreenHeight = Raylib.GetScreenHeight();
                // The game runs whole frames of a sixtieth of a second of its own, however fast the
                // display goes, so that a race in the window is a race a script can play again; a
                // script gets exactly one a frame. Nothing runs while the pause menu is open.
                int due = driver is not null ? 1 : pause.IsOpen ? 0 : GameFramesDue(ref owed, FrameSeconds(Raylib.GetFrameTime(), Raylib.IsWindowMinimized()));
                bool ended = false;
                for (int f = 0; f < due; f++)
                {
                    if (driver is not null && !driver.BeforeFrame())
                    {
                        ended = true;
                        break;
                    }
                    session?.BeforeFrame();
                    pointer?.Poll();
                    // The earlier races play unheard, or their jingles would all sound at once.
                    scene.AudioSilenced = replay is not null && !watching;
                    scene.RunFrame(ScriptFrameSeconds);
                    // A replay's earlier races run unseen, as fast as they go, up to the race it shows;
                    // a frame now and then is still drawn, so the window stays alive.
                    bool unseen = replay is not null && !watching;
                    if (unseen && scene.Clock.FrameCount > replay!.RaceFrame) watching = true;
                    if (unseen && scene.Clock.FrameCount % 240 != 0)
                    {
                        EndGameFrame(scene, session, driver);
                        f--;
                        continue;
                    }
                    if (f < due - 1) EndGameFrame(scene, session, driver);
                }
                // A script that has ended still draws its last frame once, so --screenshot gets it.
                if (!ended && replayButton is not null && replayButton.TakeRequest() && recorder is not null)
                {
                    // The replay plays in a window of its own, with its own sound: this one keeps quiet meanwhile.
                    audio?.Suspend(true);
                    WatchReplay(recorder, options, scene);
                    audio?.Suspend(false);
                }
                audio?.Pump();

                Raylib.BeginDrawing();
                painter.Draw(scene);
                pause.Draw();
                frame++;
                bool last = ended || options.Frames is int n && frame >= n;
                if (last && options.ScreenshotPath is string path) save(path);
                if (!ended) shots?.BeforeShow(save);
                Raylib.EndDrawing();
                if (frame == 1 && options.ReportFirstFrame) ReportFirstFrame();
                if (due > 0 && !ended) EndGameFrame(scene, session, driver);
                if (last) break;
            }
        }
        finally
        {
            if (driver is not null)
            {
                driver.WriteSummary();
                driver.Dispose();
            }
            recorder?.Dispose();
            saved = Program.SaveAtExit(scene.Settings);
            if (session is not null) session.Dispose();
            else scene.Dispose();
            painter.Dispose();
            Raylib.CloseWindow();
        }
        if (failedWrite is not null)
        {
            Console.Error.WriteLine($"Spokes: {failedWrite}");
            return 1;
        }
        return saved ? 0 : 1;
    }

    /// <summary>
    /// Whole game frames owed after <paramref name="seconds"/> more of real time. A display
    /// frame within an eighth of a sixtieth counts as exactly one, so a 60 Hz display runs one game
    /// frame a frame without jitter; a stall runs at most six and drops the rest.
    /// </summary>
    internal static int GameFramesDue(ref double owed, float seconds)
    {
        if (MathF.Abs(seconds - ScriptFrameSeconds) < ScriptFrameSeconds / 8) seconds = ScriptFrameSeconds;
        owed += seconds;
        int due = (int)(owed / ScriptFrameSeconds + 1e-6);
        owed -= due * (double)ScriptFrameSeconds;
        if (owed < 0) owed = 0;
        if (due > 6)
        {
            due = 6;
            owed = 0;
        }
        return due;
    }

    private static void EndGameFrame(Scene scene, GameSession? session, ScriptDriver? driver)
    {
        scene.EndFrame();
        session?.AfterFrame();
        driver?.AfterFrame();
    }

    /// <summary>
    /// Plays the race just run again in a copy of the game of its own (its own process, so the
    /// game here stays exactly as it is), with the player's progress left alone, then returns.
    /// </summary>
    private static void WatchReplay(ReplayRecorder recorder, HostOptions options, Scene scene)
    {
        if (recorder.LastReplay is not string text || Environment.ProcessPath is not string exe) return;
        var dir = Directory.CreateTempSubdirectory("spokes-replay-");
        try
        {
            var file = Path.Combine(dir.FullName, "replay.txt");
            File.WriteAllText(file, text);
            var start = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false };
            // The game may run as "dotnet Spokes.dll": the same host, the same entry.
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is string dll) start.ArgumentList.Add(dll);
            foreach (var arg in new[] { "--replay", file, "--data-dir", Path.Combine(dir.FullName, "data") }) start.ArgumentList.Add(arg);
            if (options.Msaa is bool msaa)
            {
                start.ArgumentList.Add("--msaa");
                start.ArgumentList.Add(msaa ? "on" : "off");
            }
            using var child = System.Diagnostics.Process.Start(start);
            if (child is null) return;
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            child.WaitForExit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"The replay cannot be shown: {e.Message}.");
        }
        finally
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            scene.InputBlocked = false;
            try
            {
                dir.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The frame's time for the scene: none while the window is minimized, so a race waits for
    /// the player instead of running on unseen, and never more than a tenth of a second, so the
    /// frame after a stall (a dragged or restored window) does not leap ahead.
    /// </summary>
    internal static float FrameSeconds(float frameTime, bool minimized) =>
        minimized || !float.IsFinite(frameTime) || frameTime < 0 ? 0f : Math.Min(frameTime, MaxFrameSeconds);

    internal const float MaxFrameSeconds = 0.1f;

    /// <summary>The music's level while the pause menu is open.</summary>
    internal const float PausedMusicGain = 0.4f;

    /// <summary>The frame of a script or a replay: the virtual clock's, whatever the display's rate.</summary>
    internal const float ScriptFrameSeconds = 1f / 60f;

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

    /// <summary>The line the benchmark's cold-start probe waits for.</summary>
    public const string FirstFrameLine = "first-frame-drawn";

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
