using System.Numerics;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// A fingerprint of whole races for checking that a change to the physics leaves every result as
/// it was: every body's pose and velocities after every frame, hashed bit for bit, for a few
/// levels, seeds and strokes (the longest one among them). Run it before and after the change
/// and compare the lines.
/// </summary>
internal static class PoseHash
{
    public const string Flag = "--pose-hash";

    public static int Run(TextWriter output)
    {
        var strokes = new (string Name, Vector2[] Points)[]
        {
            ("arc", BenchGame.Arc()),
            ("diagonal", BenchGame.Diagonal()),
            ("longest", StrokeBench.Longest()),
        };
        ulong all = Offset;
        foreach (int level in new[] { 3, 5, 8 })
        {
            foreach (int seed in new[] { 1, 2 })
            {
                foreach (var (name, points) in strokes)
                {
                    ulong hash = Race(level, seed, points, out int frames, out var outcome);
                    all = Mix(all, hash);
                    output.WriteLine($"level {level} seed {seed} {name,-8} {frames,5} frames {outcome,-10} {hash:x16}");
                }
            }
        }
        output.WriteLine($"all {all:x16}");
        return 0;
    }

    private const ulong Offset = 14695981039346656037UL;

    private static ulong Mix(ulong hash, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash ^= (value >> (8 * i)) & 0xff;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    private static ulong Mix(ulong hash, float value) => Mix(hash, (ulong)BitConverter.SingleToUInt32Bits(value));

    private static ulong Race(int level, int seed, Vector2[] stroke, out int frames, out State outcome)
    {
        using var race = BenchGame.New(level, seed);
        race.StartRace(stroke);
        ulong hash = Offset;
        frames = 0;
        const int maxFrames = 60 * 120;
        while (race.State == State.Play && frames < maxFrames)
        {
            race.Frame();
            frames++;
            foreach (var body in race.Scene.Physics.AetherWorld.BodyList)
            {
                hash = Mix(hash, body.Position.X);
                hash = Mix(hash, body.Position.Y);
                hash = Mix(hash, body.Rotation);
                hash = Mix(hash, body.LinearVelocity.X);
                hash = Mix(hash, body.LinearVelocity.Y);
                hash = Mix(hash, body.AngularVelocity);
            }
            hash = Mix(hash, (ulong)race.Scene.Physics.TouchingPairCount);
        }
        outcome = race.State;
        return hash;
    }
}
