/*
 * Parses the command line, runs the soak in one of three ways and turns the outcome into the
 * process exit code. With one job, or whenever one scene is replayed, Main calls SoakRunner
 * directly. With several jobs it splits the races over threads, or over child processes that start
 * this same program with a smaller race count and a shard of their own. Both split paths start
 * every job first, then wait in job order, so summaries never interleave. A separate mode saves
 * settings in a loop until the process is killed.
 */
using System.Globalization;

namespace Spokes.Soak;

/// <summary>The soak runner's command line: many seeded races headless, a summary, exit 0 when nothing was found.</summary>
internal static class Program
{
    private const string Usage = """
        Usage: dotnet run -c Release --project tools/Spokes.Soak -- [options]
          --races N            races to play (default 1000)
          --seed N             seed of the whole soak (default 1); the same seed plays the same races
          --race-seconds S     game time after which a race without an outcome is checked for a
                               player who can still draw (default 45)
          --races-per-scene N  races in one scene before a fresh one is built (default 10)
          --levels A-B         the levels the scenes start at, zero-based (default 0-12)
          --session K          replay only scene K of the schedule (as named in a fault)
          --jobs N             split the races over N threads of this process, each with its
                               own checks (its races counted from 1), and add up their
                               summaries; exit 0 when every one passed. The threads share one
                               heap, so they take no heap samples: --processes takes them
          --processes          with --jobs: N processes of this command instead, each with its
                               own checks and heap samples
          --trace              with --session: print every state change and gesture
          --quiet              no progress lines, only the summary
        Exit code 0 when every race passed its checks, 1 when a fault was found, 2 for bad options.
        """;

    private static int Main(string[] args)
    {
        // A helper for the crash test of the settings file: save a growing level until killed.
        if (args.Length == 2 && args[0] == "--save-until-killed") return SaveUntilKilled(args[1]);
        int races = 1000, seed = 1, perScene = 10, first = 0, last = 12;
        int? session = null;
        // Shard 0 of 1 stands for the whole schedule, so an unsplit run needs no special case.
        int jobs = 1, shard = 0, shards = 1;
        float seconds = 45f;
        bool quiet = false, trace = false, processes = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Null when the option is the last argument. The parsers below reject null, so a
            // missing value ends in exit code 2.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = true;
            switch (a)
            {
                case "--races": ok = Int(value, 1, out races); i++; break;
                // Parsed here and not through Int because a seed may be negative.
                case "--seed": ok = value is not null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed); i++; break;
                case "--race-seconds":
                    // NaN fails the comparison with zero, and the finite check turns away
                    // infinity, which the comparison would let through.
                    ok = value is not null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0 && float.IsFinite(seconds);
                    i++;
                    break;
                case "--races-per-scene": ok = Int(value, 1, out perScene); i++; break;
                case "--levels":
                    // A range must split into exactly two parts: "3-7" gives 3 and 7, "4-4" is a
                    // single level, while "5" (one part) and "-1-3" (three parts) are rejected.
                    var parts = value?.Split('-') ?? [];
                    ok = parts.Length == 2 && Int(parts[0], 0, out first) && Int(parts[1], 0, out last) && first <= last;
                    i++;
                    break;
                case "--session": ok = Int(value, 0, out int k); session = k; i++; break;
                case "--jobs": ok = Int(value, 1, out jobs); i++; break;
                case "--shard":
                    // RunJobs passes this to its children as index/count. The index is zero-based,
                    // so "3/4" is the last of four and "4/4" is rejected.
                    var sp = value?.Split('/') ?? [];
                    ok = sp.Length == 2 && Int(sp[0], 0, out shard) && Int(sp[1], 1, out shards) && shard < shards;
                    i++;
                    break;
                case "--quiet": quiet = true; break;
                case "--processes": processes = true; break;
                case "--trace": trace = true; break;
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default: ok = false; break;
            }
            if (!ok)
            {
                Console.Error.WriteLine($"Spokes.Soak: bad option near '{a}'");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        // Must come before the thread branch, which does not look at the processes flag. A chosen
        // session makes both branches fall through to a single run.
        if (jobs > 1 && session is null && processes) return RunJobs(args, jobs, races);
        var options = new SoakOptions
        {
            Races = races, Seed = seed, RaceSeconds = seconds, RacesPerScene = perScene,
            FirstLevel = first, LastLevel = last, OnlySession = session, Trace = trace ? Console.Out : null,
            Shard = shard, ShardCount = shards,
        };
        if (jobs > 1 && session is null) return RunJobThreads(options, jobs, races);
        var report = SoakRunner.Run(options, quiet ? null : Console.Out);
        Console.WriteLine(report.Summary());
        // Passed needs no faults, at least the wanted number of races and heap growth within its
        // bound, so a soak that stops early also exits with 1.
        return report.Passed ? 0 : 1;
    }

    /// <summary>
    /// Runs the jobs on threads of this process, each on its share of the scenes (each scene holds
    /// its own game, so they race side by side), and prints their summaries in job order.
    /// </summary>
    private static int RunJobThreads(SoakOptions options, int jobs, int races)
    {
        // Each thread writes just the slot of its own job, and the main thread reads a slot only
        // after joining that thread, so the arrays need no lock.
        var reports = new SoakReport?[jobs];
        var errors = new Exception?[jobs];
        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            // The lambda needs its own copy: the loop variable is shared by all iterations and may
            // have moved on by the time a thread stores its result.
            int job = j;
            // The first jobs take the remainder, one race each: 10 races over 4 jobs give 3, 3, 2
            // and 2.
            int share = races / jobs + (j < races % jobs ? 1 : 0);
            var mine = new SoakOptions
            {
                Races = share, Seed = options.Seed, RaceSeconds = options.RaceSeconds, RacesPerScene = options.RacesPerScene,
                FirstLevel = options.FirstLevel, LastLevel = options.LastLevel, Shard = job, ShardCount = jobs, HeapEvery = 0,
            };
            threads[j] = new Thread(() =>
            {
                // An exception escaping a thread would end the whole process and the other jobs
                // with it, so it is kept and printed in that job's place.
                try
                {
                    reports[job] = SoakRunner.Run(mine);
                }
                catch (Exception e)
                {
                    errors[job] = e;
                }
            })
            { Name = $"soak job {job}" };
            threads[j].Start();
        }
        int failed = 0;
        for (int j = 0; j < jobs; j++)
        {
            threads[j].Join();
            // A job that threw left no report, and the null counts as failed.
            bool passed = reports[j]?.Passed == true;
            Console.WriteLine($"--- job {j + 1} of {jobs} (scenes k with k mod {jobs} = {j}), {(passed ? "passed" : "failed")}");
            Console.WriteLine(reports[j]?.Summary() ?? $"the job stopped: {errors[j]}");
            if (!passed) failed++;
        }
        Console.WriteLine(failed == 0 ? $"ALL {jobs} JOBS PASSED" : $"{failed} OF {jobs} JOBS FAILED");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Runs this command once per job on its share of the scenes, all at once, and prints their summaries.</summary>
    private static int RunJobs(string[] args, int jobs, int races)
    {
        var self = typeof(Program).Assembly.Location;
        var passOn = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Drops the option together with its value. Without --jobs a child runs as a single
            // job and does not start children in turn, even though --processes is passed on.
            if (args[i] is "--jobs" or "--races") { i++; continue; }
            passOn.Add(args[i]);
        }
        var children = new List<(System.Diagnostics.Process Process, Task<string> Output)>();
        for (int j = 0; j < jobs; j++)
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(self);
            foreach (var a in passOn) start.ArgumentList.Add(a);
            int share = races / jobs + (j < races % jobs ? 1 : 0);
            // Appended after the passed-on options because the parser lets the last occurrence
            // win.
            foreach (var a in new[] { "--races", share.ToString(CultureInfo.InvariantCulture), "--shard", $"{j}/{jobs}", "--quiet" }) start.ArgumentList.Add(a);
            var p = System.Diagnostics.Process.Start(start)!;
            // Reading starts at once, since a child that fills the output pipe would block and the
            // wait for its exit would never end.
            children.Add((p, p.StandardOutput.ReadToEndAsync()));
        }
        int failed = 0;
        for (int j = 0; j < jobs; j++)
        {
            var (p, output) = children[j];
            p.WaitForExit();
            Console.WriteLine($"--- job {j + 1} of {jobs} (scenes k with k mod {jobs} = {j}), exit {p.ExitCode}");
            Console.Write(output.Result);
            if (p.ExitCode != 0) failed++;
        }
        Console.WriteLine(failed == 0 ? $"ALL {jobs} JOBS PASSED" : $"{failed} OF {jobs} JOBS FAILED");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Keeps the "saving" line to one per process.
    /// </summary>
    private static bool _told;

    private static int SaveUntilKilled(string directory)
    {
        var settings = Spokes.Platform.StoredSettings.Open(directory);
        // Continues from the stored level, so a restart after a kill carries on counting. The loop
        // ends only when a save fails, and the level wraps to 0 after the largest int.
        for (int level = settings.GetInt("Level") + 1; ; level = level == int.MaxValue ? 0 : level + 1)
        {
            settings.SetInt("Level", level);
            if (!settings.Save()) return 1;
            // Tells the test that saving has begun; from then on it may kill at any moment.
            if (!_told)
            {
                _told = true;
                Console.WriteLine("saving");
                Console.Out.Flush();
            }
        }
    }

    /// <summary>
    /// Accepts plain digits only: a sign, a space, null or a number too large for an int fails, as
    /// does a value below the minimum.
    /// </summary>
    private static bool Int(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;
}
