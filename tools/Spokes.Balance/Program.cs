/*
 * Races strokes over a range of levels and seeds and prints the results as Markdown tables, or
 * runs one of three side modes: a worker's share, single-piece trials, or one traced race. A
 * normal run goes from Main to RunSet, which learns a plan unless one was given, adds it to the
 * arguments and hands them to RunWorkers. The jobs are then raced on threads or in child processes
 * of this same program, which send results back as text lines. ResultLine writes and reads those
 * lines, and both paths pass results through it, so the tables do not depend on which was used.
 */
using System.Diagnostics;
using System.Globalization;
using Spokes.Balance;



/// <summary>
/// Settings travel in two forms: the parsed options and the raw argument list. Additions such as a
/// learnt plan, fresh seeds or a worker index are appended to the list and parsed again, so a value
/// changed only on an options object would not reach the workers.
/// </summary>
internal static class BalanceProgram
{
    /// <summary>
    /// Printed to standard output for --help and to standard error after a parse error. The
    /// indentation of the closing quotes is stripped from each line, so moving them changes the
    /// printed text.
    /// </summary>
    private const string Usage = """
        Spokes.Balance: races N seeds x a set of strokes over a range of levels, headless, on
        parallel threads (or processes), and prints the player's win rate and both climbers'
        finish times per band of levels as Markdown tables. 

          --seeds N          seeds per level and stroke (default 30)
          --first-seed N     the first seed (default 1); level L, seed S races the game's
                             seed L x 1000000 + S (in the game: --level L --seed that)
          --levels A-B       level numbers, 1 is the first (default 4-15)
          --band N           levels per band (default 3)
          --strokes LIST     comma-separated stroke names (default the varied set of 16)
          --pieces           race each stroke alone over each kind of piece and seam obstacle
                             on its own (--copies N in a row, default 3; --seeds default 4)
                             and print kind x stroke: seconds across one copy, passed, stood
          --kinds LIST       with --pieces: only these kinds (comma-separated, _ for a space)
          --learn-seeds N    seeds of the piece trials the redrawing player's plan is learnt
                             from (default 12, from --learn-first-seed, default 900001)
          --plan K=S,...     the redrawing player's plan instead of learning one: the stroke
                             for each kind of stretch, *=S for open ground; in full
                             K=FIRST/SECOND~FINE..., as a run prints it
          --workers N        parallel threads (default: the number of cores)
          --processes        race in N child processes instead of threads
          --time-limit S     seconds of game time before a race counts as timed out (default 120)
          --player-alone     hold the rival to a crawl, to time the strokes on their own
          --rival B,A,MIN,MAX,W  race this tuning at every level instead of the game's curve: speed
                             caps behind and ahead (units/s), shape interval MIN to MAX-1 s, spin (deg/s)
          --trace L,S        race the redrawing player once on level L, seed S, and print
                             every stroke it draws, where and why
          --fresh F,L        then the same run again on a fresh set of seeds from F, learning
                             from L, and both sets' figures side by side
          --raw FILE         also write every race's result to FILE, a line each (the
                             fresh set's to FILE.fresh)
          --help             this text
        """;

    /// <summary>
    /// Returns 0 on success, 1 when a worker failed, and 2 for arguments that do not parse or an
    /// unknown piece kind.
    /// </summary>
    public static int Main(string[] args)
    {
        BalanceOptions options;
        try
        {
            options = BalanceOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Spokes.Balance: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Tested before the other modes because a child process gets its parent's whole argument
        // list plus --worker. With --processes or --fresh still in that list, a child that got
        // past this line would start children of its own.
        if (options.Worker is (int index, int count)) return RunWorker(options, index, count);
        if (options.Pieces) return RunPieces(options);
        if (options.TraceRace is (int traceLevel, int traceSeed)) return RunTrace(options, traceLevel, traceSeed);

        var clock = Stopwatch.StartNew();
        // A null set means a worker failed and the reason is already on standard error, so only
        // the exit code is left to give.
        if (RunSet(options, args, options.Raw) is not { } set) return 1;
        var (raced, results, learnt) = set;
        int raceCount = results.Count;
        if (options.Fresh is (int freshSeed, int freshLearn))
        {
            // The fresh set: the same run on seeds and learning seeds never used for tuning.
            string[] freshArgs = [.. args, "--first-seed", Invariant($"{freshSeed}"), "--learn-first-seed", Invariant($"{freshLearn}")];
            // The new seeds are appended after the user's own arguments, which relies on Parse
            // letting a later value replace an earlier one. The first set's learnt plan is not in
            // args, so the fresh set learns its own unless --plan was given, in which case both
            // sets race that plan.
            if (RunSet(BalanceOptions.Parse(freshArgs), freshArgs, options.Raw is { } raw ? raw + ".fresh" : null) is not { } fresh) return 1;
            var (freshRaced, freshResults, freshLearnt) = fresh;
            raceCount += freshResults.Count;
            Console.WriteLine(BalanceTable.RenderSets(raced, results, freshRaced, freshResults));
            Console.WriteLine("## The first set");
            Console.WriteLine();
            Console.WriteLine(BalanceTable.Render(raced, results));
            WriteLearnt(learnt);
            Console.WriteLine("## The fresh set");
            Console.WriteLine();
            Console.WriteLine(BalanceTable.Render(freshRaced, freshResults));
            WriteLearnt(freshLearnt);
        }
        else
        {
            Console.WriteLine(BalanceTable.Render(raced, results));
            WriteLearnt(learnt);
        }
        clock.Stop();
        // The clock also covers the plan's learning trials, but raceCount holds only the table
        // races, so learning lowers the printed rate.
        Console.WriteLine(Invariant(
            $"{raceCount} races in {clock.Elapsed.TotalSeconds:F0} s on {options.Workers} {(options.Processes ? "processes" : "threads")} ({raceCount / clock.Elapsed.TotalSeconds:F1} races/s)."));
        return 0;
    }

    /// <summary>
    /// Formats with the invariant culture, so 12.5 keeps its point on a machine whose locale writes
    /// 12,5.
    /// </summary>
    private static string Invariant(FormattableString s) => FormattableString.Invariant(s);

    private static void WriteLearnt(string? learnt)
    {
        // Null when the plan came from --plan, as no trials were run that could explain it.
        if (learnt is null) return;
        Console.WriteLine("Where the redrawing player's plan comes from:");
        Console.WriteLine();
        Console.WriteLine(learnt);
    }

    /// <summary>One set of seeds: the plan learnt first (unless given), then every race; the options the races ran with and their results.</summary>
    private static (BalanceOptions Raced, List<RaceResult> Results, string? Learnt)? RunSet(BalanceOptions options, string[] args, string? raw)
    {
        // Stays the caller's array when a plan was given; otherwise it is replaced by a copy with
        // the plan added, leaving args itself unchanged.
        string[] raceArgs = args;
        string? learnt = null;
        if (options.Plan is null)
        {
            // First each kind alone on seeds of its own, to learn which stroke crosses it best.
            var kinds = PieceTrials.Kinds();
            // Uses the learning seeds, not the race seeds, so the plan is not picked on the seeds
            // it is then judged by, as long as the two ranges are kept apart.
            var trials = PieceTrials.RunAll(kinds.Select(k => k.Name).ToList(), options.Strokes, options.LearnFirstSeed, options.LearnSeeds, options.Copies, options.TimeLimit, options.Workers);
            var plan = RedrawPlan.FromTrials(trials, options.Strokes, PieceTrials.Gentle(kinds));
            // The plan goes on as text because a child process can receive it only as an argument.
            // Threads parse the same text, so Format has to write what Parse can read back.
            raceArgs = [.. args, "--plan", plan.Format()];
            learnt = PieceTrials.Render(kinds, options.Strokes, trials, options.LearnFirstSeed, options.LearnSeeds, options.Copies, plan);
        }
        var results = RunWorkers(options, raceArgs);
        if (results is null) return null;
        // Workers add results in whatever order races end, so they are sorted before writing to
        // make files from two runs comparable line by line. Ordinal comparison keeps the stroke
        // order independent of locale.
        if (raw is not null)
            File.WriteAllLines(raw, results.OrderBy(r => r.Level).ThenBy(r => r.Seed).ThenBy(r => r.Stroke, StringComparer.Ordinal).ThenBy(r => r.Mode).Select(ResultLine.Format));
        // Parsed from raceArgs rather than returning options, so that the caller's copy includes
        // the learnt plan.
        return (BalanceOptions.Parse(raceArgs), results, learnt);
    }

    /// <summary>The redrawing player once, every stroke it draws written out: to see that it draws as a player would.</summary>
    private static int RunTrace(BalanceOptions options, int level, int seed)
    {
        var plan = options.Plan;
        if (plan is null)
        {
            var kinds = PieceTrials.Kinds();
            var trials = PieceTrials.RunAll(kinds.Select(k => k.Name).ToList(), options.Strokes, options.LearnFirstSeed, options.LearnSeeds, options.Copies, options.TimeLimit, options.Workers);
            plan = RedrawPlan.FromTrials(trials, options.Strokes, PieceTrials.Gentle(kinds));
        }
        Console.WriteLine($"The redrawing player on level {level}, seed {seed} (the game's seed {BalanceRace.GameSeed(level, seed)}); plan: {plan.Summary()}.");
        // Trace is static, shared by whatever races run in this process. It is set only after the
        // learning trials and cleared after this single race, so it is on for this race alone.
        BalanceRace.Trace = Console.WriteLine;
        var r = BalanceRace.Run(level, seed, BalanceStrokes.Redrawing, options.TimeLimit, options.Tuning, RaceMode.Race, plan);
        BalanceRace.Trace = null;
        Console.WriteLine(Invariant($"{r.End} after {r.Seconds:F1} s, {r.Redraws} strokes after the first, {r.Falls} falls."));
        return 0;
    }

    /// <summary>
    /// Races the piece trials as the main output. The plan built from them is only printed with the
    /// table; no race here uses it.
    /// </summary>
    private static int RunPieces(BalanceOptions options)
    {
        var clock = Stopwatch.StartNew();
        var kinds = PieceTrials.Kinds();
        if (options.Kinds is { } wanted)
        {
            // Names must match exactly, including case. One unknown name stops the run before any
            // race starts, and the message lists the valid kinds.
            var unknown = wanted.Where(w => kinds.All(k => k.Name != w)).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine($"Spokes.Balance: no piece or obstacle named {string.Join(", ", unknown.Select(u => $"'{u}'"))}; the kinds are: {string.Join(", ", kinds.Select(k => k.Name))}");
                return 2;
            }
            // Filters the full list, so the kinds keep their own order and a name given twice
            // appears once.
            kinds = kinds.Where(k => wanted.Contains(k.Name)).ToList();
        }
        // Piece trials have a smaller default than level races (4 against 30 in the usage text),
        // so the parsed Seeds value counts only if the user gave it.
        int seeds = options.SeedsGiven ? options.Seeds : PieceTrials.DefaultSeeds;
        var results = PieceTrials.RunAll(kinds.Select(k => k.Name).ToList(), options.Strokes, options.FirstSeed, seeds, options.Copies, options.TimeLimit, options.Workers);
        var plan = RedrawPlan.FromTrials(results, options.Strokes, PieceTrials.Gentle(kinds));
        clock.Stop();
        Console.WriteLine(PieceTrials.Render(kinds, options.Strokes, results, options.FirstSeed, seeds, options.Copies, plan));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{results.Count} races in {clock.Elapsed.TotalSeconds:F0} s on {options.Workers} threads ({results.Count / clock.Elapsed.TotalSeconds:F1} races/s)."));
        return 0;
    }

    /// <summary>Runs every job whose number modulo <paramref name="count"/> is <paramref name="index"/>, one result line each.</summary>
    private static int RunWorker(BalanceOptions options, int index, int count)
    {
        var jobs = options.Jobs();
        // Striding shares the jobs without any coordination: with 10 jobs and a count of 4, index
        // 1 takes jobs 1, 5 and 9. Indexes 0 to count - 1 together cover each job once, provided
        // all workers build the same job list in the same order.
        for (int j = index; j < jobs.Count; j += count)
        {
            var (level, seed, stroke, mode) = jobs[j];
            var r = BalanceRace.Run(level, seed, stroke, options.TimeLimit, options.Tuning, mode, stroke == BalanceStrokes.Redrawing ? options.Plan : null);
            Console.Out.WriteLine(ResultLine.Format(r));
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// The worker count and the choice of threads or processes come from options; what is raced
    /// comes from args, which may hold a learnt plan that options lacks.
    /// </summary>
    private static List<RaceResult>? RunWorkers(BalanceOptions options, string[] args) =>
        options.Processes ? RunWorkerProcesses(options, args) : RunWorkerThreads(options, args);

    /// <summary>The workers as threads of this process, each racing every job its index picks: one scene each, side by side.</summary>
    private static List<RaceResult>? RunWorkerThreads(BalanceOptions options, string[] args)
    {
        var worker = BalanceOptions.Parse(args);
        var jobs = worker.Jobs();
        // Shared by the threads, and also the lock that guards failure.
        var results = new List<RaceResult>();
        Exception? failure = null;
        var threads = new List<Thread>();
        for (int i = 0; i < options.Workers; i++)
        {
            // The loop variable is shared by all the lambdas, so a thread that read i directly
            // could see a later value and race another worker's jobs.
            int index = i;
            var thread = new Thread(() =>
            {
                try
                {
                    for (int j = index; j < jobs.Count; j += options.Workers)
                    {
                        var (level, seed, stroke, mode) = jobs[j];
                        var r = BalanceRace.Run(level, seed, stroke, worker.TimeLimit, worker.Tuning, mode, stroke == BalanceStrokes.Redrawing ? worker.Plan : null);
                        // Held to the worker line's precision, so threads and processes give the same tables.
                        if (!ResultLine.TryParse(ResultLine.Format(r), out r)) throw new InvalidOperationException("a race result does not read back");
                        lock (results) results.Add(r);
                    }
                }
                catch (Exception e)
                {
                    // Caught here because an unhandled exception on a thread would end the
                    // process. Only the first is kept; the failing worker drops the rest of its
                    // jobs while the others run on.
                    lock (results) failure ??= e;
                }
            })
            { IsBackground = true, Name = $"balance worker {index}" };
            threads.Add(thread);
            thread.Start();
        }
        // After the joins no thread touches results or failure, so both are read without the lock.
        foreach (var t in threads) t.Join();
        // One failure discards the whole set, since tables built from part of the jobs would
        // mislead.
        if (failure is null) return results;
        Console.Error.WriteLine($"Spokes.Balance: a worker failed: {failure}");
        return null;
    }

    private static List<RaceResult>? RunWorkerProcesses(BalanceOptions options, string[] args)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var prefix = new List<string>();
        // Started as "dotnet Spokes.Balance.dll", a worker needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            prefix.Add(typeof(BalanceProgram).Assembly.Location);

        var results = new List<RaceResult>();
        var processes = new List<(Process Process, Task<string> Errors)>();
        var readers = new List<Task>();
        for (int i = 0; i < options.Workers; i++)
        {
            // Redirecting the streams requires UseShellExecute to be false.
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix) info.ArgumentList.Add(a);
            foreach (var a in args) info.ArgumentList.Add(a);
            info.ArgumentList.Add("--worker");
            // Tells the child its share as index/count: with 4 workers the first gets 0/4 and the
            // last 3/4.
            info.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{i}/{options.Workers}"));
            var p = Process.Start(info) ?? throw new InvalidOperationException("could not start a worker");
            // Reading errors starts at once, because a child that filled an undrained error pipe
            // would block and its output would never end.
            processes.Add((p, p.StandardError.ReadToEndAsync()));
            // One reader per child, so all the pipes are drained side by side. The lambda may use
            // p directly because it is declared inside the loop body, new for each pass.
            readers.Add(Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) is not null)
                {
                    // Lines that are not race results are passed over, so other text on a child's
                    // output does not stop the reading.
                    if (!ResultLine.TryParse(line, out var r)) continue;
                    lock (results) results.Add(r);
                }
            }));
        }
        // Each reader ends when its child's output closes, so results is complete from here on.
        Task.WaitAll(readers.ToArray());
        bool failed = false;
        foreach (var (p, errors) in processes)
        {
            // Output can close shortly before the process is gone, and ExitCode throws until it
            // has exited.
            p.WaitForExit();
            if (p.ExitCode == 0) continue;
            failed = true;
            Console.Error.WriteLine($"Spokes.Balance: a worker failed with exit code {p.ExitCode}:\n{errors.Result}");
        }
        return failed ? null : results;
    }
}

/// <summary>A race result as one line of a worker's output.</summary>
internal static class ResultLine
{
    private const string Tag = "race";

    /// <summary>
    /// Fields are split on single spaces, so a stroke name or piece list containing a space would
    /// break the line. Seconds are cut to two decimals: 12.346 is sent as 12.35. A new field must
    /// be added here and in TryParse, along with the field count there.
    /// </summary>
    public static string Format(RaceResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{Tag} {r.Level} {r.Seed} {r.Stroke} {r.End} {r.Seconds:F2} {r.Falls} {r.Redraws} {r.Mode} {BalanceRace.FormatPieces(r.Pieces)} {r.Stands}");

    /// <summary>
    /// Returns false, with result left at its default, for a wrong field count, a wrong tag or any
    /// field that does not parse; it does not throw for these. The stroke name is taken as it
    /// stands, without checking that it is known.
    /// </summary>
    public static bool TryParse(string line, out RaceResult result)
    {
        result = default;
        var f = line.Split(' ');
        if (f.Length != 11 || f[0] != Tag) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(f[1], inv, out int level) || !int.TryParse(f[2], inv, out int seed)
            || !Enum.TryParse<RaceEnd>(f[4], out var end) || !float.TryParse(f[5], inv, out float seconds)
            || !int.TryParse(f[6], inv, out int falls) || !int.TryParse(f[7], inv, out int redraws)
            || !Enum.TryParse<RaceMode>(f[8], out var mode) || BalanceRace.ParsePieces(f[9]) is not { } pieces
            || !int.TryParse(f[10], inv, out int stands)) return false;
        result = new RaceResult(level, seed, f[3], end, seconds, falls, redraws, mode, pieces, stands);
        return true;
    }
}
