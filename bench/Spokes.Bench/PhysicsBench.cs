using System.Diagnostics;
using System.Numerics;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// The physics step of a race against Aether's own step of the same world. Our step is the whole
/// of what the scene does per step (every FixedUpdate, applying queued changes, moving bodies to
/// their objects, Aether's step, writing poses back, contact reports, routines that wait for the
/// step); the bare step is Aether's own World.Step, diagnostics timing and all. The same race is
/// run twice side by side, the twin stepping with Aether's own World.Step throughout, so that
/// each side's code is as warm as it would be in a program of its own: the two races are the
/// same bit for bit, and after every frame of each one step is timed, ours in the race and
/// Aether's own inside the twin's.
/// </summary>
internal static class PhysicsBench
{
    public sealed record Result(string Stroke, Samples Ours, Samples Bridge, Samples Bare, int Bodies, int Races, double OursBytesPerStep, double BareBytesPerStep);

    /// <summary>Steps timed on one side before the other side takes its turn.</summary>
    private const int Block = 50;

    /// <summary>The strokes raced, by the names the rows give them.</summary>
    public static readonly string[] Strokes = ["arc", "zigzag", "longest"];

    /// <summary>
    /// A fresh process takes a few thousand steps to compile its hot paths at full speed (on one
    /// core, the compiler's thread takes turns with the race): every stroke is raced both ways
    /// first, so no row pays for it and the first row is not slower than the last.
    /// </summary>
    public static void WarmUp()
    {
        foreach (var stroke in Strokes) Run(0, stroke, warmupPairs: 1500);
    }

    public static Result Run(int pairs, string stroke = "arc", int warmupPairs = 400)
    {
        var shape = BenchGame.Stroke(stroke);
        var ours = new Samples(pairs);
        var bridge = new Samples(pairs);
        var bare = new Samples(pairs);
        int bodies = 0, races = 0, seed = 11;
        long oursBytes = 0, bareBytes = 0;
        GameSession? race = null, twin = null;
        try
        {
            for (int taken = -warmupPairs; taken < pairs;)
            {
                if (race is null || twin is null || race.State != State.Play)
                {
                    race?.Dispose();
                    twin?.Dispose();
                    (race, twin) = (Start(shape, seed, own: false), Start(shape, seed, own: true));
                    seed++;
                    races++;
                }
                // The two take turns by blocks of steps over the same frames of the same race, so
                // each side's code is warm for its own block; the race ends in both at one frame.
                int block = Math.Min(Block, pairs - taken);
                for (int k = 0; k < block && race.State == State.Play; k++)
                {
                    race.Frame();
                    long a = TimeOurs(race.Scene, out long ma);
                    long c = TimeBridge(race.Scene);
                    bodies = Math.Max(bodies, race.Scene.Physics.BodyCount);
                    if (taken + k < 0) continue;
                    oursBytes += ma;
                    ours.Add(Ticks.ToMicroseconds(a));
                    bridge.Add(Ticks.ToMicroseconds(c));
                }
                int done = 0;
                for (; done < block && twin.State == State.Play; done++)
                {
                    twin.Frame();
                    long b = TimeBare(twin.Scene, out long mb);
                    if (taken + done < 0) continue;
                    bareBytes += mb;
                    bare.Add(Ticks.ToMicroseconds(b));
                }
                taken += done;
            }
        }
        finally
        {
            race?.Dispose();
            twin?.Dispose();
        }
        return new Result(stroke, ours, bridge, bare, bodies, races, oursBytes / (double)pairs, bareBytes / (double)pairs);
    }

    /// <summary>A race on generated level 4 against the rival, its arms grown; with <paramref name="own"/> it steps with Aether's own World.Step.</summary>
    private static GameSession Start(Vector2[] shape, int seed, bool own)
    {
        var race = BenchGame.New(BenchGame.FirstRivalLevel, seed);
        race.Scene.Physics.AethersOwnStep = own;
        race.Scene.Physics.MeasureAetherStep = own;
        race.StartRace(shape);
        // The arms grow one piece a step: let them reach their full length first.
        race.Frames(Math.Max(60, shape.Length * 2));
        return race;
    }

    private static long TimeOurs(Spokes.Platform.Scene scene, out long bytes)
    {
        long m0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        scene.PhysicsStep(scene.Clock.FixedDeltaTime);
        long t1 = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - m0;
        return t1 - t0;
    }

    /// <summary>Aether's own World.Step inside the twin's step (the rest of its step keeps it the race's twin).</summary>
    private static long TimeBare(Spokes.Platform.Scene scene, out long bytes)
    {
        var physics = scene.Physics;
        long ticks = physics.AetherTicks, allocated = physics.AetherAllocatedBytes;
        scene.PhysicsStep(scene.Clock.FixedDeltaTime);
        bytes = physics.AetherAllocatedBytes - allocated;
        ticks = physics.AetherTicks - ticks;
        // The twin's own extra step for the race's bridge step, so the two stay one race.
        physics.Step(scene.Clock.FixedDeltaTime);
        return ticks;
    }

    private static long TimeBridge(Spokes.Platform.Scene scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        scene.Physics.Step(scene.Clock.FixedDeltaTime);
        return Stopwatch.GetTimestamp() - t0;
    }
}

internal static class Ticks
{
    public static double ToMicroseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public static double ToMilliseconds(long ticks) => ticks * 1e3 / Stopwatch.Frequency;
}
