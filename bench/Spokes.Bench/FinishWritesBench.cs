using System.Diagnostics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Bench;

/// <summary>
/// The frames around a won race on a real disk: the win writes the progress, the best time, the
/// ghost and the replay, each synced. The worst frame of the second around the Finish against the
/// race's median frame, with those writes inside the physics step and off it, alternated.
/// </summary>
internal static class FinishWritesBench
{
    public sealed record Result(Samples WorstInStep, Samples WorstOffStep, Samples Median, int Rounds);

    public static Result Run(int rounds)
    {
        var inStep = new Samples(rounds);
        var offStep = new Samples(rounds);
        var median = new Samples(2 * rounds);
        // Under /var/tmp: a disk, where /tmp may be memory.
        var root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath() == "/tmp/" && Directory.Exists("/var/tmp") ? "/var/tmp" : Path.GetTempPath(), $"spokes-bench-{Environment.ProcessId}"));
        try
        {
            for (int i = -1; i < rounds; i++)
            {
                foreach (bool off in new[] { false, true })
                {
                    var (worst, med) = Race(Path.Combine(root.FullName, $"{i}-{off}"), off, seed: 40 + Math.Max(i, 0));
                    if (i < 0) continue;
                    (off ? offStep : inStep).Add(worst);
                    median.Add(med);
                }
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
        return new Result(inStep, offStep, median, rounds);
    }

    /// <summary>One won first level; the worst frame time within half a second either side of Finish and the median frame, in ms.</summary>
    private static (double Worst, double Median) Race(string dir, bool offStep, int seed)
    {
        Log.Level = LogLevel.Warning;
        using var race = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = seed, NoAdverts = true, Settings = StoredSettings.OpenAsOnlyWriter(dir) });
        race.Scene.WritesOffStep = offStep;
        using var recorder = new ReplayRecorder(race.Scene, race.Refs, dir);
        race.StartRace(BenchGame.Arc());
        var times = new List<double>();
        int finishAt = -1;
        for (int f = 0; f < 60 * 120 && (finishAt < 0 || f < finishAt + 30); f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            race.Frame();
            times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            if (finishAt < 0 && race.State == State.Finish) finishAt = f;
        }
        DiskWriter.Flush();
        if (finishAt < 0) throw new InvalidOperationException("the bench race was not won");
        double worst = times.Skip(Math.Max(0, finishAt - 30)).Take(61).Max();
        var sorted = times.Order().ToList();
        return (worst, sorted[sorted.Count / 2]);
    }
}
