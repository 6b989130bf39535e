using System.Diagnostics;
using System.Globalization;
using Spokes.Desktop;

namespace Spokes.Bench;

/// <summary>
/// The game's executable from process start to the end of its first EndDrawing: the time
/// between starting the process and reading the line it prints right after that frame; and, with
/// no window, to the end of a first race step (a script that taps Play and draws arms, ended as
/// soon as the race runs).
/// </summary>
internal static class ColdStartBench
{
    /// <summary>Starts of the build beside the bench and of the game in <paramref name="packageDir"/>, taken in turn.</summary>
    public sealed record Versus(Samples BuildFrame, Samples PackageFrame, Samples BuildStep, Samples PackageStep);

    public static Versus? RunAgainst(string display, string packageDir, int trials, out string? error)
    {
        var result = new Versus(new Samples(trials), new Samples(trials), new Samples(trials), new Samples(trials));
        for (int i = 0; i < trials; i++)
        {
            // In turn, so a drift of the machine's load hits both alike.
            foreach (bool package in i % 2 == 0 ? new[] { false, true } : new[] { true, false })
            {
                var dir = package ? packageDir : null;
                var frame = Run(display, 1, out error, dir);
                var step = FirstStep(1, out var stepError, dir);
                error ??= stepError;
                if (frame is null || step is null) return null;
                (package ? result.PackageFrame : result.BuildFrame).Add(frame.Median);
                (package ? result.PackageStep : result.BuildStep).Add(step.Median);
            }
        }
        error = null;
        return result;
    }

    /// <summary>Headless starts to the end of the first race step, by the process's exit.</summary>
    public static Samples? FirstStep(int trials, out string? error, string? gameDir = null)
    {
        error = null;
        var seconds = new Samples(trials);
        var dataDir = Path.Combine(Path.GetTempPath(), "spokes-bench-step-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var script = Path.Combine(Path.GetTempPath(), "spokes-bench-step-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".script");
        // The stroke starts the race; the first frame after it steps the physics.
        File.WriteAllText(script, "0 press Play\n2 stroke 0.2,0.5 0.4,0.8 0.6,0.8 0.8,0.5\n7 end\n");
        try
        {
            for (int i = 0; i < trials; i++)
            {
                var psi = ChildProcess.Game(gameDir, "--headless", "--script", script, "--data-dir", dataDir);
                long t0 = Stopwatch.GetTimestamp();
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(30_000))
                {
                    p.Kill(entireProcessTree: true);
                    error = "the headless game did not end its script";
                    return null;
                }
                long t1 = Stopwatch.GetTimestamp();
                if (p.ExitCode != 0 || !stdout.Result.Contains("\"strokes\":1", StringComparison.Ordinal))
                {
                    error = $"the headless script did not run (exit {p.ExitCode}: {ChildProcess.Last(stderr.Result)})";
                    return null;
                }
                seconds.Add((t1 - t0) / (double)Stopwatch.Frequency);
            }
        }
        finally
        {
            File.Delete(script);
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
        return seconds;
    }

    public static Samples? Run(string display, int trials, out string? error, string? gameDir = null)
    {
        error = null;
        var seconds = new Samples(trials);
        var dataDir = Path.Combine(Path.GetTempPath(), "spokes-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            for (int i = 0; i < trials; i++)
            {
                var psi = ChildProcess.Game(gameDir, "--frames", "1", "--report-first-frame", "--data-dir", dataDir);
                psi.Environment["DISPLAY"] = display;
                long t0 = Stopwatch.GetTimestamp();
                using var p = Process.Start(psi)!;
                var stderr = p.StandardError.ReadToEndAsync();
                string? line;
                long t1 = 0;
                while ((line = p.StandardOutput.ReadLine()) is not null)
                {
                    if (t1 == 0 && line == WindowHost.FirstFrameLine) t1 = Stopwatch.GetTimestamp();
                }
                if (!p.WaitForExit(30_000))
                {
                    p.Kill(entireProcessTree: true);
                    error = "the game did not exit after its first frame";
                    return null;
                }
                if (t1 == 0)
                {
                    error = $"the game drew no frame (exit {p.ExitCode}: {ChildProcess.Last(stderr.Result)})";
                    return null;
                }
                seconds.Add((t1 - t0) / (double)Stopwatch.Frequency);
            }
        }
        finally
        {
            try
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return seconds;
    }
}
