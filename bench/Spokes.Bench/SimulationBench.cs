using System.Diagnostics;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// Whole races headless on the virtual clock at 60 frames per second, from the tap on Play to
/// the finish (or the rival's win): simulated seconds per wall second.
/// </summary>
internal static class SimulationBench
{
    public sealed record Result(Samples SpeedUp, Samples AetherBound, Samples RaceSeconds, int Finished, int Races, double SimSeconds, double WallSeconds);

    /// <summary>The same races in several processes at once: the sum of their speeds while all of them race, and each one's.</summary>
    public sealed record Parallel(int Processes, double Total, Samples PerProcess);

    public const string ChildFlag = "--races-child";

    /// <summary>How many processes race at once for the parallel figure: one per core of the machine the goal was set on.</summary>
    public const int Processes = 8;

    /// <summary>A race that has not ended after this much game time is cut off (a stuck climber).</summary>
    public const float MaxRaceSeconds = 180f;

    /// <summary>
    /// <paramref name="races"/> races after <paramref name="warmups"/> set aside: the first seconds
    /// of a process run while the compiler is still optimising the hot paths, which took a few races.
    /// </summary>
    public static Result Run(int races, int warmups = 3, int firstSeed = 100)
    {
        double simTotal = 0, wallTotal = 0;
        var speed = new Samples(races);
        var bound = new Samples(races);
        var lengths = new Samples(races);
        int finished = 0;
        for (int i = -warmups; i < races; i++)
        {
            using var race = BenchGame.New(BenchGame.FirstRivalLevel + Math.Max(0, i), firstSeed + i);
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
            simTotal += sim;
            wallTotal += wall;
            bound.Add(sim / ((race.Scene.Physics.AetherTicks - aether0) / (double)Stopwatch.Frequency));
            lengths.Add(sim);
            if (ended && race.State is State.Finish or State.Lost) finished++;
        }
        return new Result(speed, bound, lengths, finished, races, simTotal, wallTotal);
    }

    /// <summary>
    /// <paramref name="processes"/> children race at once, each on its own seeds; the figure is the
    /// sum of their simulated seconds per wall second, each measured over its own races.
    /// </summary>
    public static Parallel? RunInProcesses(int processes, int racesEach, out string? error)
    {
        error = null;
        var tasks = new Task<Dictionary<string, double>?>[processes];
        var errors = new string?[processes];
        for (int k = 0; k < processes; k++)
        {
            int child = k;
            var psi = ChildProcess.Self(ChildFlag, racesEach.ToString(System.Globalization.CultureInfo.InvariantCulture), (1000 + 100 * child).ToString(System.Globalization.CultureInfo.InvariantCulture));
            tasks[k] = Task.Run(() =>
            {
                var f = ChildProcess.RunForFigures(psi, TimeSpan.FromMinutes(10), out var e);
                errors[child] = e;
                return f;
            });
        }
        Task.WaitAll(tasks);
        double total = 0;
        var per = new Samples(processes);
        for (int k = 0; k < processes; k++)
        {
            var f = tasks[k].Result;
            if (f is null)
            {
                error = errors[k];
                return null;
            }
            double speed = f["sim"] / f["wall"];
            total += speed;
            per.Add(speed);
        }
        return new Parallel(processes, total, per);
    }

    /// <summary>
    /// The same races as <see cref="RunInProcesses"/> on <paramref name="threads"/> threads of this
    /// process at once (each scene holds its own game): the sum of their speeds and each one's.
    /// </summary>
    public static Parallel RunInThreads(int threads, int racesEach)
    {
        var results = new Result[threads];
        var start = new Barrier(threads);
        var workers = new Thread[threads];
        for (int k = 0; k < threads; k++)
        {
            int t = k;
            workers[k] = new Thread(() =>
            {
                start.SignalAndWait();
                results[t] = Run(racesEach, firstSeed: 1000 + 100 * t);
            });
            workers[k].Start();
        }
        foreach (var w in workers) w.Join();
        double total = 0;
        var per = new Samples(threads);
        foreach (var r in results)
        {
            double speed = r.SimSeconds / r.WallSeconds;
            total += speed;
            per.Add(speed);
        }
        return new Parallel(threads, total, per);
    }

    /// <summary>A child of <see cref="RunInProcesses"/>: its races, then "name value" lines.</summary>
    public static int RunChild(int races, int firstSeed, TextWriter output)
    {
        var r = Run(races, firstSeed: firstSeed);
        output.WriteLine(System.FormattableString.Invariant($"sim {r.SimSeconds}"));
        output.WriteLine(System.FormattableString.Invariant($"wall {r.WallSeconds}"));
        return 0;
    }
}
