using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Draws one fixed race frame and saves it as a PNG: generated level 4 with the rival, an arc of
/// arms drawn, both climbers waiting at the start. Played on the virtual clock, so the picture
/// depends on the drawer alone. Only the sky and the world are drawn: the interface over them
/// changes with its texts and fonts, and is not what this picture guards. The picture test runs it.
/// </summary>
internal static class PictureProbe
{
    public const string Flag = "--picture-probe";
    public const int Width = 540;
    public const int Height = 960;

    private const string Script = """
        60  press Play
        61  wait Start
        120 stroke 0.10,0.50 0.20,0.70 0.35,0.85 0.50,0.90 0.65,0.85 0.80,0.70 0.90,0.50
        130 wait PrePlay timeout 900
        175 end
        """;

    /// <summary>Renders the frame into <paramref name="path"/>; 0 when saved.</summary>
    public static int Run(string path, bool msaa)
    {
        var script = RaceScript.Parse(Script, out var error) ?? throw new InvalidOperationException(error);
        Log.Level = LogLevel.Warning;
        using var session = new GameSession(new GameSessionOptions { Level = 3, Seed = 3 });
        var scene = session.Scene;
        using (var driver = new ScriptDriver(session, TextWriter.Null, script))
        {
            while (driver.BeforeFrame())
            {
                session.Frame();
                driver.AfterFrame();
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Spokes picture");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Spokes: the window could not be opened.");
            return 1;
        }
        try
        {
            using var painter = new FramePainter();
            scene.ScreenWidth = Raylib.GetScreenWidth();
            scene.ScreenHeight = Raylib.GetScreenHeight();
            // The first frames compile shaders and fill caches; the second is the picture.
            for (int i = 0; i < 2; i++)
            {
                Raylib.BeginDrawing();
                painter.DrawWorld(scene);
                Raylib.EndDrawing();
            }
            Raylib.BeginDrawing();
            painter.DrawWorld(scene);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            bool saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!saved) Console.Error.WriteLine($"Spokes: could not write {path}");
            return saved ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
