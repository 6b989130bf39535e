using System.Diagnostics;
using System.Numerics;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// What the shape of the arms costs the physics: the race's whole physics step (every
/// FixedUpdate, our layer, Aether's step) with the longest stroke the panel takes against the
/// same with a simple arc, on the same level and seeds, both climbers racing, the arms grown;
/// and the limit of the longest stroke's step: Aether's World.Step alone on the very same world.
/// </summary>
internal static class StrokeBench
{
    public sealed record Result(Samples Arc, Samples Longest, Samples LongestBare, int ArcPieces, int LongestPieces);

    public static Result Run(int steps)
    {
        // Warm up first, so neither side pays for the compiler.
        Measure(BenchGame.Arc(), 3000, out _);
        Measure(Longest(), 500, out _);
        var arc = Measure(BenchGame.Arc(), steps, out int arcPieces);
        var longest = Measure(Longest(), steps, out int longestPieces);
        var bare = Measure(Longest(), steps, out _, bare: true);
        return new Result(arc, longest, bare, arcPieces, longestPieces);
    }

    /// <summary>Times one physics step after each frame: the scene's whole step, or with <paramref name="bare"/> Aether's World.Step alone.</summary>
    private static Samples Measure(Vector2[] shape, int steps, out int pieces, bool bare = false)
    {
        var samples = new Samples(steps);
        pieces = 0;
        int seed = 51;
        GameSession? race = null;
        try
        {
            while (samples.Count < steps)
            {
                if (race is null || race.State != State.Play)
                {
                    race?.Dispose();
                    race = BenchGame.New(BenchGame.FirstRivalLevel, seed++);
                    race.StartRace(shape);
                    // The arms grow one piece a step: let them reach their full length first.
                    race.Frames(shape.Length * 2);
                    continue;
                }
                race.Frame();
                var scene = race.Scene;
                pieces = Math.Max(pieces, ShoulderFixtures(race));
                long t0 = Stopwatch.GetTimestamp();
                if (bare) scene.Physics.AetherWorld.Step(scene.Clock.FixedDeltaTime);
                else scene.PhysicsStep(scene.Clock.FixedDeltaTime);
                samples.Add(Ticks.ToMicroseconds(Stopwatch.GetTimestamp() - t0));
            }
        }
        finally
        {
            race?.Dispose();
        }
        return samples;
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
