using System.Globalization;

namespace Spokes.Bench;

/// <summary>
/// The benchmark command: measures the real game scene and prints one table, each figure beside
/// the limit it is held against (measured in the same run where there is one).
/// <code>dotnet run -c Release --project bench/Spokes.Bench [-- --quick]</code>
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        if (!ChildProcess.Warmed) return ChildProcess.RunWarmed(args);
        if (args.Length >= 6 && args[0] == FrameBench.ChildFlag)
        {
            return FrameBench.RunChild(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture),
                int.Parse(args[3], CultureInfo.InvariantCulture), args[4] == "msaa", args[5], Console.Out, traceDrawing: args.Length == 7 && args[6] == "--trace");
        }

        if (args.Length == 3 && args[0] == AllocationTrace.Flag)
            return AllocationTrace.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), Console.Out);

        if (args.Length == 3 && args[0] == SimulationBench.ChildFlag)
            return SimulationBench.RunChild(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), Console.Out);

        if (args.Length == 1 && args[0] == PoseHash.Flag) return PoseHash.Run(Console.Out);

        // For a profiler: nothing but headless races.
        if (args.Length == 2 && args[0] == "--replay-only")
        {
            var open = ReplayOpenBench.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            Console.WriteLine($"the replay after ten won levels, ready to show: median {open.Median:0.000} s, slowest {open.Max:0.000} s ({open.Count} sessions)");
            return 0;
        }

        if (args.Length == 2 && args[0] == "--finish-only")
        {
            var finishTable = new Table();
            finishTable.FinishWrites(FinishWritesBench.Run(int.Parse(args[1], CultureInfo.InvariantCulture)));
            finishTable.Print(Console.Out, quick: false);
            return 0;
        }

        // The parallel figure both ways: N processes, then N threads of this one, then again.
        if (args.Length == 2 && args[0] == "--parallel-only")
        {
            int each = int.Parse(args[1], CultureInfo.InvariantCulture);
            for (int round = 0; round < 2; round++)
            {
                var inProcesses = SimulationBench.RunInProcesses(SimulationBench.Processes, each, out var why);
                var inThreads = SimulationBench.RunInThreads(SimulationBench.Processes, each);
                Console.WriteLine($"{SimulationBench.Processes} processes: {(inProcesses is null ? why : $"{inProcesses.Total:0}")}; {SimulationBench.Processes} threads: {inThreads.Total:0} simulated s per wall s");
            }
            return 0;
        }

        if (args.Length == 2 && args[0] == "--races-only")
        {
            var only = SimulationBench.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            Console.WriteLine($"{only.SpeedUp.Median:0} simulated seconds per wall second");
            return 0;
        }

        if (args.Length == 2 && args[0] == "--allocs-only")
        {
            var allocTable = new Table();
            allocTable.Allocations(AllocationBench.Run(int.Parse(args[1], CultureInfo.InvariantCulture), 3, 3));
            allocTable.Print(Console.Out, quick: false);
            return 0;
        }

        if (args.Length is 1 or 2 && args[0] == "--frames-only")
            return FrameBench.RunOnly(args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600, Console.Out);

        if (args.Length is 2 or 3 && args[0] == "--physics-only")
        {
            var physicsTable = new Table();
            PhysicsBench.WarmUp();
            foreach (var stroke in args.Length == 3 ? [args[2]] : PhysicsBench.Strokes) physicsTable.Physics(PhysicsBench.Run(int.Parse(args[1], CultureInfo.InvariantCulture), stroke));
            physicsTable.Print(Console.Out, quick: false);
            return 0;
        }

        if (args.Length == 2 && args[0] == "--strokes-only")
        {
            var strokes = StrokeBench.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            Console.WriteLine($"longest stroke {strokes.Longest.Median:0.0} µs ({strokes.LongestPieces} shapes), arc {strokes.Arc.Median:0.0} µs ({strokes.ArcPieces} shapes): {strokes.Longest.Median / strokes.Arc.Median:0.00}x; Aether's World.Step alone with the longest {strokes.LongestBare.Median:0.0} µs");
            return 0;
        }

        if (args.Length == 2 && args[0] == "--longest-only")
        {
            var longestOnly = StrokeBench.RunLongestOnly(int.Parse(args[1], CultureInfo.InvariantCulture));
            Console.WriteLine($"longest stroke {longestOnly.Median:0.0} µs a step (median of {longestOnly.Count})");
            return 0;
        }

        if (args.Length is 2 or 3 && args[0] == "--start-of")
        {
            using var startDisplay = VirtualDisplay.Open(out var startDisplayError);
            if (startDisplay is null)
            {
                Console.Error.WriteLine($"Spokes.Bench: no display for the starts: {startDisplayError}");
                return 1;
            }
            var starts = ColdStartBench.RunAgainst(startDisplay.Name, args[1], args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 7, out var startError);
            if (starts is null)
            {
                Console.Error.WriteLine($"Spokes.Bench: {startError}");
                return 1;
            }
            var startTable = new Table();
            startTable.StartVersus(starts, args[1]);
            startTable.Print(Console.Out, quick: false);
            return 0;
        }

        bool quick = args.Contains("--quick");
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine("""
                Usage: Spokes.Bench [--quick]        the table (--quick: fewer samples, for a smoke run)
                       Spokes.Bench --alloc-trace steady|rebuild|level|session N
                                                     the types allocated in N steady frames, arm rebuilds, level builds or new sessions
                       Spokes.Bench --races-only N   N headless races and nothing else, for a profiler
                       Spokes.Bench --replay-only N  N ten-level sessions, the Replay press until the race is ready
                       Spokes.Bench --finish-only N  N won races, the win's writes in the physics step and off it
                       Spokes.Bench --parallel-only N
                                                     N races each on 8 processes, then on 8 threads, twice
                       Spokes.Bench --physics-only N [arc|zigzag|longest]
                                                     the race's physics step against Aether's own, N step pairs per stroke
                       Spokes.Bench --strokes-only N N race steps with the longest stroke and with an arc
                       Spokes.Bench --longest-only N N race steps with the longest stroke alone, for a profiler
                       Spokes.Bench --pose-hash      a fingerprint of every body's pose in whole races, to hold a physics change to
                       Spokes.Bench --frames-only [N]
                                                     the frame rows alone, N frame pairs per window setting (600)
                       Spokes.Bench --allocs-only N  the bytes of N steady race frames, arm rebuilds and level builds
                       Spokes.Bench --start-of DIR [N]
                                                     N starts (7) of the game in DIR (an unpacked package) and of the
                                                     build beside the bench, in turn: to the first frame and to the first race step
                """);
            return 0;
        }
        foreach (var a in args)
        {
            if (a is "--quick") continue;
            Console.Error.WriteLine($"Spokes.Bench: unknown option '{a}'");
            return 2;
        }
#if DEBUG
        Console.Error.WriteLine("Spokes.Bench: this is a Debug build; run with -c Release for figures that mean something.");
#endif
        var table = new Table();
        int scale = quick ? 1 : 4;

        Console.Error.WriteLine("the physics step against Aether's own, per stroke...");
        PhysicsBench.WarmUp();
        foreach (var stroke in PhysicsBench.Strokes) table.Physics(PhysicsBench.Run(1000 * scale, stroke));

        Console.Error.WriteLine("allocations...");
        var alloc = AllocationBench.Run(900 * scale, 3 * scale, 3 * scale);
        table.Allocations(alloc);

        Console.Error.WriteLine("headless races...");
        var sim = SimulationBench.Run(2 * scale);
        table.Simulation(sim);

        Console.Error.WriteLine($"headless races in {SimulationBench.Processes} processes at once...");
        var parallel = SimulationBench.RunInProcesses(SimulationBench.Processes, 2 * scale, out var parallelError);
        if (parallel is null) table.Missing(4, "   in processes at once", parallelError!);
        else table.SimulationInProcesses(parallel);
        Console.Error.WriteLine($"headless races on {SimulationBench.Processes} threads of this process...");
        table.SimulationInThreads(SimulationBench.RunInThreads(SimulationBench.Processes, 2 * scale), parallel);

        Console.Error.WriteLine("the frames around a won race's writes...");
        table.FinishWrites(FinishWritesBench.Run(quick ? 3 : 10));

        Console.Error.WriteLine("the longest stroke against an arc...");
        table.Strokes(StrokeBench.Run(500 * scale));

        using (var display = VirtualDisplay.Open(out var displayError))
        {
            if (display is null)
            {
                table.Missing(2, "2. race frame", displayError!);
                table.Missing(5, "5. cold start", displayError!);
            }
            else
            {
                FrameBench.AddRows(table, display.Name, 300 * scale);

                Console.Error.WriteLine("cold starts...");
                var cold = ColdStartBench.Run(display.Name, quick ? 3 : 7, out var coldError);
                if (cold is null) table.Missing(5, "5. cold start", coldError!);
                else table.ColdStart(cold);
            }
        }

        table.Print(Console.Out, quick);
        return 0;
    }
}
