using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>The window: initialise, loop (input, update, draw), de-initialise.</summary>
internal static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(HostOptions options)
    {
        // Paths from the command line are resolved before the working directory moves (below).
        string? screenshotPath = options.ScreenshotPath is string given ? Path.GetFullPath(given) : null;
        var scene = Program.CreateScene(options);
        KeepRaylibCapturesWithTheData(scene.Settings.FilePath);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Spokes");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Spokes: the window could not be opened. Run with --headless, or under xvfb-run.");
            scene.Dispose();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);

        using var audio = RaylibAudio.Attach(scene);
        var pointer = RaylibPointer.FromEnvironment();
        scene.Pointer = pointer;
        var world = new WorldDrawer();
        var backdrop = new BackdropDrawer();
        var text = new TextRenderer();
        var worldText = new WorldTextDrawer(text);
        var ui = new UiDrawer(text);
        var adDrawer = new AdDrawer(text);
        var pause = new PauseMenu(text);
        int frame = 0;
        bool quit = false;
        try
        {
            while (!quit)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) pause.Toggle(scene);
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
                if (pause.HandleInput(scene)) quit = true;
                if (pause.IsOpen) pause.Apply(scene);
                pointer.Poll();
                scene.ScreenWidth = Raylib.GetScreenWidth();
                scene.ScreenHeight = Raylib.GetScreenHeight();
                scene.RunFrame(FrameSeconds(Raylib.GetFrameTime(), Raylib.IsWindowMinimized()));

                Raylib.BeginDrawing();
                var cam = DrawList.MainCamera(scene);
                Raylib.ClearBackground(WorldDrawer.ToRaylib(cam?.Background ?? Platform.Color.Black));
                backdrop.Draw(scene);
                world.Draw(scene);
                worldText.Draw(scene, world);
                ui.Draw(scene);
                adDrawer.Draw(scene);
                pause.Draw();
                frame++;
                bool last = options.Frames is int n && frame >= n;
                if (last && screenshotPath is not null) SaveScreenshot(screenshotPath);
                Raylib.EndDrawing();
                scene.EndFrame();
                if (last) break;
            }
        }
        finally
        {
            scene.Settings.Save();
            scene.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// The frame's time for the scene: none while the window is minimized, so a race waits for
    /// the player instead of running on unseen, and never more than a tenth of a second, so the
    /// frame after a stall (a dragged or restored window) does not leap ahead.
    /// </summary>
    internal static float FrameSeconds(float frameTime, bool minimized) =>
        minimized || !float.IsFinite(frameTime) || frameTime < 0 ? 0f : Math.Min(frameTime, MaxFrameSeconds);

    internal const float MaxFrameSeconds = 0.1f;

    /// <summary>
    /// raylib's own keys write files into the working directory it finds when the window opens
    /// (F12 a screenshot, Ctrl+F12 a GIF recording): a mashed keyboard must not litter wherever
    /// the game was started from, so those files go beside the saved progress.
    /// </summary>
    private static void KeepRaylibCapturesWithTheData(string? settingsFile)
    {
        var dir = settingsFile is null ? null : Path.GetDirectoryName(settingsFile);
        if (string.IsNullOrEmpty(dir)) return;
        try
        {
            Directory.CreateDirectory(dir);
            Directory.SetCurrentDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not writable: the settings will say so once; captures stay where they would have been.
        }
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Shapes drawn since the last flush are still in raylib's batch, not yet on screen.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }
}
