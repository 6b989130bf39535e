using System.Diagnostics;
using System.Numerics;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// What the shape of the arms costs the physics: the race's whole physics step (every
/// FixedUpdate, our layer, Aether's step) with the longest stroke the panel takes against the
/// same with a simple arc, on the same level and seeds, both climbers racing, the arms grown;
/// and the limit of the longest stroke's step: Aether's own World.Step in the same race, run
/// with Aether's own step throughout.
/// </summary>
internal static class StrokeBench
{
    public sealed record Result(Samples Arc, Samples Longest, Samples LongestBare, int ArcPieces, int LongestPieces);

    /// <summary>Steps timed in one race before the other side takes its turn.</summary>
    private const int Block = 100;

    /// <summary>Blocks taken from each race, one after another part of it.</summary>
    private const int BlocksPerRace = 10;

    public static Result Run(int steps)
    {
        var arcShape = BenchGame.Arc();
        var longestShape = Longest();
        var arc = new Samples(steps);
        var longest = new Samples(steps);
        var bare = new Samples(steps);
        int arcPieces = 0, longestPieces = 0;
        // Warm up first, so no side pays for the compiler.
        for (int i = 0; i < 4; i++)
        {
            Measure(arcShape, 41 + i, 0, Block, null, bare: false);
            Measure(longestShape, 41 + i, 0, Block, null, bare: false);
            Measure(longestShape, 41 + i, 0, Block, null, bare: true);
        }
        // One race holds the process at a time, so the sides take turns by blocks of steps, in
        // the same parts of the same races: a drift of the machine's speed (other work, the
        // clock) hits them all alike, and the ratio holds from run to run.
        for (int block = 0; arc.Count < steps; block++)
        {
            int seed = 51 + block / BlocksPerRace;
            int skip = block % BlocksPerRace * Block;
            int count = Math.Min(Block, steps - arc.Count);
            arcPieces = Math.Max(arcPieces, Measure(arcShape, seed, skip, count, arc, bare: false));
            longestPieces = Math.Max(longestPieces, Measure(longestShape, seed, skip, count, longest, bare: false));
            Measure(longestShape, seed, skip, count, bare, bare: true);
        }
        return new Result(arc, longest, bare, arcPieces, longestPieces);
    }

    /// <summary>
    /// For a profiler: only race steps with the longest stroke, long blocks of them, so that
    /// little of the profile is the arms growing.
    /// </summary>
    public static Samples RunLongestOnly(int steps)
    {
        var samples = new Samples(steps);
        var shape = Longest();
        for (int race = 0; samples.Count < steps; race++) Measure(shape, 51 + race, 0, Math.Min(1200, steps - samples.Count), samples, bare: false);
        return samples;
    }

    /// <summary>
    /// Races <paramref name="shape"/> on <paramref name="seed"/> (and the next seeds, should a race
    /// end first) and, <paramref name="skip"/> frames after the arms are grown, times one physics
    /// step after each of <paramref name="steps"/> frames: the
    /// scene's whole step, or with <paramref name="bare"/> Aether's own World.Step inside it. Returns the
    /// most shapes the player's shoulders held.
    /// </summary>
    private static int Measure(Vector2[] shape, int seed, int skip, int steps, Samples? samples, bool bare)
    {
        int pieces = 0;
        GameSession? race = null;
        try
        {
            for (int taken = 0; taken < steps;)
            {
                if (race is null || race.State != State.Play)
                {
                    race?.Dispose();
                    race = BenchGame.New(BenchGame.FirstRivalLevel, seed++);
                    // Aether's own step runs the whole bare race, so its code is as warm as ours.
                    race.Scene.Physics.AethersOwnStep = bare;
                    race.Scene.Physics.MeasureAetherStep = bare;
                    race.StartRace(shape);
                    // The arms grow one piece a step: let them reach their full length first.
                    race.Frames(shape.Length * 2);
                    race.Frames(skip);
                    skip = 0;
                    continue;
                }
                race.Frame();
                var scene = race.Scene;
                pieces = Math.Max(pieces, ShoulderFixtures(race));
                long t0 = Stopwatch.GetTimestamp(), aether = scene.Physics.AetherTicks;
                scene.PhysicsStep(scene.Clock.FixedDeltaTime);
                long t1 = Stopwatch.GetTimestamp();
                samples?.Add(Ticks.ToMicroseconds(bare ? scene.Physics.AetherTicks - aether : t1 - t0));
                taken++;
            }
        }
        finally
        {
            race?.Dispose();
        }
        return pieces;
    }

    /// <summary>
    /// The longest stroke the panel takes: as many points as it keeps, each far enough from the
    /// last to count and off the line through its neighbours, so simplifying keeps them all.
    /// </summary>
    public static Vector2[] Longest(int points = UiBuilder.PanelMaxPoints)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
            pts[i] = new Vector2(0.15f + 0.7f * i / (points - 1), (i & 1) == 0 ? 0.40f : 0.47f);
        return pts;
    }

    private static int ShoulderFixtures(GameSession race) =>
        ClimberScr.instance?._shouldersRB is { } rb ? race.Scene.Physics.FixtureCountOf(rb) : 0;
}
