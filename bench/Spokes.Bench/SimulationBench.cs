using System.Diagnostics;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// Whole races headless on the virtual clock at 60 frames per second, from the tap on Play to
/// the finish (or the rival's win): simulated seconds per wall second.
/// </summary>
internal static class SimulationBench
{
    public sealed record Result(Samples SpeedUp, Samples AetherBound, Samples RaceSeconds, int Finished, int Races);

    /// <summary>A race that has not ended after this much game time is cut off (a stuck climber).</summary>
    public const float MaxRaceSeconds = 180f;

    public static Result Run(int races, int warmups = 1)
    {
        var speed = new Samples(races);
        var bound = new Samples(races);
        var lengths = new Samples(races);
        int finished = 0;
        for (int i = -warmups; i < races; i++)
        {
            using var race = BenchGame.New(BenchGame.FirstRivalLevel + Math.Max(0, i), 100 + i);
            // Reaching the menu builds the level: that is the game starting, not the race.
            race.RunUntil(r => r.State == State.Menu, 600);
            race.Scene.Physics.MeasureAetherStep = true;
            long aether0 = race.Scene.Physics.AetherTicks;
            float t0 = race.Scene.Clock.Time;
            long w0 = Stopwatch.GetTimestamp();
            race.StartRace(BenchGame.Arc());
            bool ended = race.RunUntil(r => r.State is State.Finish or State.Lost || r.Scene.Clock.Time - t0 > MaxRaceSeconds, int.MaxValue);
            long w1 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            double sim = race.Scene.Clock.Time - t0;
            double wall = (w1 - w0) / (double)Stopwatch.Frequency;
            speed.Add(sim / wall);
            bound.Add(sim / ((race.Scene.Physics.AetherTicks - aether0) / (double)Stopwatch.Frequency));
            lengths.Add(sim);
            if (ended && race.State is State.Finish or State.Lost) finished++;
        }
        return new Result(speed, bound, lengths, finished, races);
    }
}
