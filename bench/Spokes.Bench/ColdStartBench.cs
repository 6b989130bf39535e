/*
 * Launches the game once per trial, one after another, and gathers launch-to-first-frame times in
 * seconds; a single failed trial ends the run with null and a reason, dropping the samples already
 * taken.
 */
using System.Diagnostics;
using System.Globalization;
using Spokes.Desktop;

namespace Spokes.Bench;

/// <summary>
/// The game's executable from process start to the end of its first EndDrawing: the time
/// between starting the process and reading the line it prints right after that frame.
/// </summary>
internal static class ColdStartBench
{
    public static Samples? Run(string display, int trials, out string? error)
    {
        error = null;
        var seconds = new Samples(trials);
        // The process id keeps benches running at the same time apart; the trials of one run share
        // this directory, so later ones find what earlier ones left there.
        var dataDir = Path.Combine(Path.GetTempPath(), "spokes-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            for (int i = 0; i < trials; i++)
            {
                var psi = ChildProcess.Game("--frames", "1", "--report-first-frame", "--data-dir", dataDir);
                psi.Environment["DISPLAY"] = display;
                long t0 = Stopwatch.GetTimestamp();
                using var p = Process.Start(psi)!;
                // Drained in the background, since a child blocked on a full error pipe would
                // never finish.
                var stderr = p.StandardError.ReadToEndAsync();
                string? line;
                long t1 = 0;
                // Reading goes on to the end of the output after the match, so the child cannot
                // stall on a full pipe; zero marks "not seen yet".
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
                // The cast avoids integer division: 1,500 ticks at 1,000 per second give 1.5, not
                // 1.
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
