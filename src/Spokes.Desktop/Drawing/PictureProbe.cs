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
    public const string TextFlag = "--text-probe";
    public const string ResultFlag = "--result-probe";
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>
    /// The window is filled with this before the picture's frame is drawn: the frame clears only
    /// the depth where the sky covers, so any pixel left in it is one the frame never drew.
    /// </summary>
    public static readonly Raylib_cs.Color Unpainted = new(255, 0, 255, 255);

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
        // The reference pictures show the course this seed laid out before courses had seeds of their own.
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 3, Seed = 3, LegacyCourses = true });
        var scene = session.Scene;
        using (var driver = new ScriptDriver(session, TextWriter.Null, script))
        {
            while (driver.BeforeFrame())
            {
                session.Frame();
                driver.AfterFrame();
            }
        }

        return Shoot(scene, path, Width, Height, msaa);
    }

    private const string WinScript = """
        0  press Play
        5  stroke 0.10,0.50 0.20,0.70 0.35,0.85 0.50,0.90 0.65,0.85 0.80,0.70 0.90,0.50
        10 wait Finish timeout 9000
        100 end
        """;

    private const string LoseScript = """
        0  press Play
        5  stroke 0.5,0.5
        10 wait Lost timeout 12000
        100 end
        """;

    /// <summary>
    /// The world of a result screen at any window size: level 1 won (<paramref name="won"/>) or
    /// level 4 lost to the rival, a second and a half after the result, so the picture test can
    /// check the world reaches every edge of every window shape.
    /// </summary>
    public static int RunResult(string path, int width, int height, bool won)
    {
        var script = RaceScript.Parse(won ? WinScript : LoseScript, out var error) ?? throw new InvalidOperationException(error);
        Log.Level = LogLevel.Warning;
        using var session = new GameSession(new GameSessionOptions { LevelIndex = won ? 0 : 3, Seed = 5, ScreenWidth = width, ScreenHeight = height, NoAdverts = true });
        using (var driver = new ScriptDriver(session, TextWriter.Null, script))
        {
            while (driver.BeforeFrame())
            {
                session.Frame();
                driver.AfterFrame();
            }
        }
        // The test checks the land at the window's edges against the course's ground colour.
        var finish = session.Scene.FindAll<FinishScr>(includeInactive: false).Find(f => f.GameObject.ActiveInHierarchy);
        if (finish?._groundRenderers[0]?.Material is Spokes.Platform.Material ground)
            Console.WriteLine(FormattableString.Invariant($"ground {ground.Color.R:0.000} {ground.Color.G:0.000} {ground.Color.B:0.000}"));
        return Shoot(session.Scene, path, width, height, msaa: false);
    }

    private static int Shoot(Scene scene, string path, int width, int height, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Spokes picture");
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
            // The first frames compile shaders and fill caches; the next is the picture.
            for (int i = 0; i < 2; i++)
            {
                Raylib.BeginDrawing();
                painter.DrawWorld(scene);
                Raylib.EndDrawing();
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Unpainted);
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

    private static readonly (string Text, float Size, float X, float Y)[] Texts =
    [
        ("Dancing Bear", 26f, 40f, 40f),
        ("Draw Arms!", 40f, 60f, 120f),
        ("Level complete!", 34.5f, 30.3f, 220.6f),
        ("Танцующий медведь", 22f, 20f, 300f),
        ("two lines\nof text", 18f, 300f, 40f),
        // Numbers, as the race clock shows them: laid out from their characters when composed.
        // No larger than the rest, which would load the fonts larger for every text.
        ("10.7", 40f, 300.4f, 120.6f),
        ("1,5", 31.5f, 320f, 300f),
    ];

    /// <summary>Where the numbers of the text picture are, as x, y, width, height.</summary>
    public static readonly (int X, int Y, int W, int H)[] NumberBoxes = [(292, 112, 96, 60), (312, 292, 56, 46)];

    private static readonly Raylib_cs.Color Rim = new(36, 30, 60, 130);
    private static readonly Raylib_cs.Color Shadow = new(0, 0, 0, 150);
    private static readonly Raylib_cs.Color Fill = new(255, 250, 240, 255);

    /// <summary>
    /// The same texts, each with a shadow, a rim and a fill, drawn glyph by glyph into one PNG,
    /// through the text cache layer by layer into the second, and composed into one quad by the
    /// cache into the third: the text test compares them.
    /// </summary>
    public static int RunText(string direct, string cached, string? composed = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height / 2, "Spokes text picture");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Spokes: the window could not be opened.");
            return 1;
        }
        try
        {
            using var text = new TextRenderer();
            using var cache = new TextCache(text);
            bool ok = true;
            int passes = composed is null ? 2 : 3;
            for (int pass = 0; pass < passes; pass++)
            {
                // A frame first, so fonts are loaded before the picture is taken; composed, a few
                // more, as a number's characters are made a few a frame.
                int frames = pass == 2 ? 12 : 2;
                for (int frame = 0; frame < frames; frame++)
                {
                    Raylib.BeginDrawing();
                    cache.BeginFrame();
                    Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 210, 255));
                    foreach (var (value, size, x, y) in Texts)
                    {
                        var at = new System.Numerics.Vector2(x, y);
                        if (pass == 2)
                        {
                            cache.Draw(value, at, size, TextLook.Of(new System.Numerics.Vector2(0.4f, 1.5f), Shadow, 1.3f, Rim, Fill), 255);
                            continue;
                        }
                        // As the interface draws them: the shadow, the rim all round, the fill.
                        for (int i = 0; i < 10; i++)
                        {
                            var offset = i == 0 ? new System.Numerics.Vector2(0.4f, 1.5f)
                                : i < 9 ? new System.Numerics.Vector2(MathF.Cos((i - 1) * MathF.PI / 4f), MathF.Sin((i - 1) * MathF.PI / 4f)) * 1.3f
                                : default;
                            var colour = i == 0 ? Shadow : i < 9 ? Rim : Fill;
                            if (pass == 0) text.Draw(value, at + offset, size, colour);
                            else cache.Draw(value, at + offset, size, colour);
                        }
                    }
                    Rlgl.DrawRenderBatchActive();
                    if (frame == frames - 1)
                    {
                        var image = Raylib.LoadImageFromScreen();
                        ok &= Raylib.ExportImage(image, pass == 0 ? direct : pass == 1 ? cached : composed!);
                        Raylib.UnloadImage(image);
                    }
                    Raylib.EndDrawing();
                }
            }
            return ok ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
