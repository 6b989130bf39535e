using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Spokes.Desktop;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// Race frames in a real window, drawn by the game's own painter: the whole frame (pointer,
/// behaviours, physics, drawing, presenting) against the floor of any frame on this display,
/// clearing the window and presenting it, taken in turn. Also the world section's CPU time and
/// the draw calls of each frame. Runs in a child process on the virtual display, one window size
/// and multisampling setting per child, unthrottled (no target frame rate, no vertical sync),
/// and prints its figures as "name value" lines.
/// </summary>
internal static class FrameBench
{
    public const string ChildFlag = "--frame-child";
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>The window sizes measured: the game's own, and the usual desktop ones.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(Width, Height), (1280, 720), (1920, 1080)];

    /// <summary>The strokes raced: a short arc (today's rows), a middling zig-zag, the longest the panel takes.</summary>
    public static readonly string[] Strokes = ["arc", "zigzag", "longest"];

    /// <summary>Every stroke at every size, without and with multisampling, each in a child of its own.</summary>
    public static IEnumerable<(string Stroke, int Width, int Height, bool Msaa)> Setups()
    {
        foreach (var stroke in Strokes)
            foreach (var (w, h) in Sizes)
                foreach (bool msaa in new[] { false, true })
                    yield return (stroke, w, h, msaa);
    }

    /// <summary>The child's side: opens the window, measures, prints.</summary>
    public static int RunChild(int pairs, int width, int height, bool msaa, string stroke, TextWriter output, bool traceDrawing = false)
    {
        using var trace = traceDrawing ? new AllocationTrace() : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Spokes bench");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("error the window could not be opened");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        DrawStats.Install();
        var full = new Samples(pairs);
        var floor = new Samples(pairs);
        var world = new Samples(pairs);
        var draws = new Samples(pairs);
        var gather = new Samples(pairs);
        var bytes = new Samples(pairs);
        var ours = new Samples(pairs);
        var cpu = new Samples(pairs);
        var armTriangles = new Samples(pairs);
        var readBacks = new Samples(pairs);
        var painter = new FramePainter();
        var pointer = new RaylibPointer();
        GameSession? race = null;
        int seed = 31;
        int warmup = 120;
        var steady = new SteadyFrames();
        BenchGame.WarmUp(seed++);
        try
        {
            for (int i = -warmup; i < pairs; i++)
            {
                if (race is null || race.State != State.Play)
                {
                    race?.Dispose();
                    race = NewRace(seed++, painter, pointer, BenchGame.Stroke(stroke));
                    steady.Restart(race);
                }
                long a, b, alloc, aether;
                DrawStats.Reset();
                long cpu0 = ThreadClock.Nanoseconds();
                if ((i & 1) == 0)
                {
                    if (trace is not null) trace.On = i >= 0;
                    a = FullFrame(race, pointer, out alloc, out aether);
                    if (trace is not null) trace.On = false;
                    b = Floor();
                }
                else
                {
                    b = Floor();
                    a = FullFrame(race, pointer, out alloc, out aether);
                }
                long spent = ThreadClock.Nanoseconds() - cpu0;
                bool steadyFrame = steady.After(race);
                if (i < 0) continue;
                cpu.Add(spent / 1e6);
                armTriangles.Add(DrawStats.ArmTriangles);
                readBacks.Add(DrawStats.ReadBacks);
                full.Add(Ticks.ToMilliseconds(a));
                floor.Add(Ticks.ToMilliseconds(b));
                world.Add(Ticks.ToMilliseconds(DrawStats.WorldTicks));
                gather.Add(Ticks.ToMilliseconds(DrawStats.GatherTicks));
                draws.Add(DrawStats.MeshDraws + DrawStats.BatchDraws);
                // Bytes over the same frames as the headless figure counts.
                if (!steadyFrame) continue;
                bytes.Add(alloc);
                ours.Add(alloc - aether);
            }
        }
        finally
        {
            race?.Dispose();
            painter.Dispose();
            DrawStats.Uninstall();
            Raylib.CloseWindow();
        }
        trace?.Print(output);
        Write(output, "full", full);
        Write(output, "floor", floor);
        Write(output, "world", world);
        Write(output, "draws", draws);
        Write(output, "gather", gather);
        Write(output, "bytes", bytes);
        Write(output, "ours", ours);
        Write(output, "cpu", cpu);
        Write(output, "armtris", armTriangles);
        Write(output, "readbacks", readBacks);
        return 0;
    }

    private static GameSession NewRace(int seed, FramePainter painter, RaylibPointer pointer, System.Numerics.Vector2[] stroke)
    {
        var race = BenchGame.New(BenchGame.FirstRivalLevel, seed);
        var scene = race.Scene;
        scene.Physics.MeasureAetherStep = true;
        race.Loop.AfterFrame = () =>
        {
            Raylib.BeginDrawing();
            painter.Draw(scene);
            Raylib.EndDrawing();
        };
        // The session's finger starts the race; in the measured frames the real mouse is polled, as in the game.
        race.StartRace(stroke);
        // The arms grow a piece a step: the measured frames carry them whole.
        race.Frames(Math.Max(60, 2 * stroke.Length));
        scene.Pointer = pointer;
        return race;
    }

    private static long FullFrame(GameSession race, RaylibPointer pointer, out long bytes, out long aether)
    {
        var scene = race.Scene;
        long a0 = scene.Physics.AetherAllocatedBytes;
        long m0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        pointer.Poll();
        scene.ScreenWidth = Raylib.GetScreenWidth();
        scene.ScreenHeight = Raylib.GetScreenHeight();
        race.Frame();
        long t1 = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - m0;
        aether = scene.Physics.AetherAllocatedBytes - a0;
        return t1 - t0;
    }

    /// <summary>The least any frame costs on this display: clear the window (as cheaply as the GL clears), present it.</summary>
    private static long Floor()
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        GraphicsDevice.Clear(Color.SkyBlue);
        Raylib.EndDrawing();
        return Stopwatch.GetTimestamp() - t0;
    }

    private static void Write(TextWriter output, string name, Samples s)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.median {s.Median}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.p99 {s.P99}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.mean {s.Mean}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.max {s.Max}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.count {s.Count}"));
    }

    /// <summary>
    /// The frame rows of the table and nothing else, <paramref name="pairs"/> pairs per window
    /// setting, for looking at the drawing alone (a minute or two instead of the whole bench).
    /// </summary>
    public static int RunOnly(int pairs, TextWriter output)
    {
        var table = new Table();
        using var display = VirtualDisplay.Open(out var displayError);
        if (display is null)
        {
            Console.Error.WriteLine($"Spokes.Bench: no display for the frames: {displayError}");
            return 1;
        }
        AddRows(table, display.Name, pairs);
        table.Print(output, quick: false);
        return 0;
    }

    /// <summary>Measures every window setting on <paramref name="display"/>, each in a child of its own, into the table's frame rows.</summary>
    public static void AddRows(Table table, string display, int pairs)
    {
        foreach (var (stroke, w, h, msaa) in Setups())
        {
            Console.Error.WriteLine($"window frames at {w}x{h}{(msaa ? " with 4x MSAA" : "")}, {stroke}, on display {display}...");
            var frames = RunInChild(display, pairs, w, h, msaa, stroke, out var frameError);
            if (frames is null) table.Missing(2, $"   race frame at {w}x{h}{(msaa ? ", 4x MSAA" : "")}{Table.StrokeSuffix(stroke)}", frameError!);
            else table.Frames(frames, w, h, msaa, stroke);
        }
    }

    /// <summary>The parent's side: runs the child on <paramref name="display"/> and reads its figures.</summary>
    public static Dictionary<string, double>? RunInChild(string display, int pairs, int width, int height, bool msaa, string stroke, out string? error)
    {
        var psi = ChildProcess.Self(ChildFlag, pairs.ToString(CultureInfo.InvariantCulture),
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), msaa ? "msaa" : "nomsaa", stroke);
        psi.Environment["DISPLAY"] = display;
        return ChildProcess.RunForFigures(psi, TimeSpan.FromMinutes(5), out error);
    }
}
