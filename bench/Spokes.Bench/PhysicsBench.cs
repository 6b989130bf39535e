using System.Diagnostics;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// The physics step of a race against Aether's own step of the very same world. Our step is the
/// whole of what the scene does per step (every FixedUpdate, applying queued changes, moving
/// bodies to their objects, Aether's step, writing poses back, contact reports, routines that
/// wait for the step); the bare step is Aether's World.Step alone on that world. The two are
/// taken in turn, a pair after every frame of the race, so they see the same bodies and contacts.
/// </summary>
internal static class PhysicsBench
{
    public sealed record Result(Samples Ours, Samples Bridge, Samples Bare, int Bodies, int Races, double OursBytesPerStep, double BareBytesPerStep);

    public static Result Run(int pairs, int warmupPairs = 400)
    {
        var ours = new Samples(pairs);
        var bridge = new Samples(pairs);
        var bare = new Samples(pairs);
        int bodies = 0, races = 0, seed = 11;
        long oursBytes = 0, bareBytes = 0;
        GameSession? race = null;
        try
        {
            for (int i = -warmupPairs; i < pairs; i++)
            {
                if (race is null || race.State != State.Play)
                {
                    race?.Dispose();
                    race = BenchGame.New(BenchGame.FirstRivalLevel, seed++);
                    race.StartRace(BenchGame.Arc());
                    race.Frames(60);
                    races++;
                }
                race.Frame();
                var scene = race.Scene;
                var world = scene.Physics.AetherWorld;
                float dt = scene.Clock.FixedDeltaTime;
                bodies = Math.Max(bodies, world.BodyList.Count);
                // Alternate the order so neither side always runs on a warm cache.
                long a, b, c, ma, mb;
                if ((i & 1) == 0)
                {
                    a = TimeOurs(scene, dt, out ma);
                    b = TimeBare(world, dt, out mb);
                    c = TimeBridge(scene, dt);
                }
                else
                {
                    c = TimeBridge(scene, dt);
                    b = TimeBare(world, dt, out mb);
                    a = TimeOurs(scene, dt, out ma);
                }
                if (i < 0) continue;
                oursBytes += ma;
                bareBytes += mb;
                ours.Add(Ticks.ToMicroseconds(a));
                bare.Add(Ticks.ToMicroseconds(b));
                bridge.Add(Ticks.ToMicroseconds(c));
            }
        }
        finally
        {
            race?.Dispose();
        }
        return new Result(ours, bridge, bare, bodies, races, oursBytes / (double)pairs, bareBytes / (double)pairs);
    }

    private static long TimeOurs(Spokes.Platform.Scene scene, float dt, out long bytes)
    {
        long m0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        scene.PhysicsStep(dt);
        long t1 = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - m0;
        return t1 - t0;
    }

    private static long TimeBare(nkast.Aether.Physics2D.Dynamics.World world, float dt, out long bytes)
    {
        long m0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - m0;
        return t1 - t0;
    }

    private static long TimeBridge(Spokes.Platform.Scene scene, float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        scene.Physics.Step(dt);
        return Stopwatch.GetTimestamp() - t0;
    }
}

internal static class Ticks
{
    public static double ToMicroseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public static double ToMilliseconds(long ticks) => ticks * 1e3 / Stopwatch.Frequency;
}
