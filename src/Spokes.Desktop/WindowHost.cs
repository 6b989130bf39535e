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
        if (options.ScriptPath is not null)
        {
            script = ScriptRunner.Load(options, Console.Error);
            if (script is null) return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Read before the window opens: the settings say whether it has anti-aliasing.
        var settings = Program.OpenSettings(options.DataDir);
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
        if (script is not null)
        {
            // The script's finger is the scene's pointer: the mouse takes no part.
            session = new GameSession(new GameSessionOptions
            {
                Level = options.Level - 1,
                Seed = options.Seed,
                Settings = settings,
                Ads = options.Ads,
            });
            scene = session.Scene;
            if (!ScriptDriver.CheckButtons(script, session.Refs, Console.Error))
            {
                session.Dispose();
                Raylib.CloseWindow();
                return 2;
            }
            driver = new ScriptDriver(session, Console.Out, script);
        }
        else
        {
            scene = Program.CreateScene(options, settings, out _);
            pointer = RaylibPointer.FromEnvironment();
            scene.Pointer = pointer;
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
                if (driver is not null && !driver.BeforeFrame()) break;
                session?.BeforeFrame();
                pointer?.Poll();
                scene.ScreenWidth = Raylib.GetScreenWidth();
                scene.ScreenHeight = Raylib.GetScreenHeight();
                // A script plays on the virtual clock, a sixtieth of a second a frame, as it does headless:
                // the same frames, the same physics steps, the same report.
                scene.RunFrame(driver is not null ? ScriptFrameSeconds : FrameSeconds(Raylib.GetFrameTime(), Raylib.IsWindowMinimized()));

                Raylib.BeginDrawing();
                painter.Draw(scene);
                pause.Draw();
                frame++;
                bool last = options.Frames is int n && frame >= n;
                if (last && options.ScreenshotPath is string path) save(path);
                shots?.BeforeShow(save);
                Raylib.EndDrawing();
                if (frame == 1 && options.ReportFirstFrame) ReportFirstFrame();
                scene.EndFrame();
                session?.AfterFrame();
                driver?.AfterFrame();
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
    /// The frame's time for the scene: none while the window is minimized, so a race waits for
    /// the player instead of running on unseen, and never more than a tenth of a second, so the
    /// frame after a stall (a dragged or restored window) does not leap ahead.
    /// </summary>
    internal static float FrameSeconds(float frameTime, bool minimized) =>
        minimized || !float.IsFinite(frameTime) || frameTime < 0 ? 0f : Math.Min(frameTime, MaxFrameSeconds);

    internal const float MaxFrameSeconds = 0.1f;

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
