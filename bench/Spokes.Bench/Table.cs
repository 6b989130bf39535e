/*
 * Gathers benchmark results as ready-formatted rows and notes, and prints them as one
 * pipe-delimited table with the notes listed below. Each reporting method sets the current group,
 * then turns its result into rows, and most add a note on how the figures were taken. Nothing is
 * written until Print, which sorts the rows by group, so groups may be reported in any order.
 * Within a group the call order is kept, and the indented row names rely on it to land under their
 * numbered row. Goals are tested on the raw values, not on the rounded text in the cells.
 */
using System.Globalization;
using System.Text;

namespace Spokes.Bench;

/// <summary>The one table the bench prints: a row per figure, with its limit, their ratio and the goal.</summary>
internal sealed class Table
{
    /// <summary>
    /// Cells hold one string per column, in the order of the header in Print; a row longer than the
    /// header would run past the widths array there.
    /// </summary>
    private readonly List<(int Group, string[] Cells)> _rows = new();
    /// <summary>
    /// Row stamps this on whatever it adds, so a reporting method has to set it before its first
    /// row, or the rows sort under the previous caller's group.
    /// </summary>
    private int _group;
    /// <summary>
    /// Printed in the order they were added; unlike the rows, they are not sorted by group.
    /// </summary>
    private readonly List<string> _notes = new();

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. Rounding happens
    /// only here: a ratio of 1.104 shows as 1.10 and still fails a goal of 1.1.
    /// </summary>
    private static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// A null verdict leaves the last cell blank, for rows that only inform. The goal text and the
    /// verdict are passed separately, so a changed threshold must be changed in both.
    /// </summary>
    private void Row(string figure, string measured, string limit, string ratio, string goal, bool? met) =>
        _rows.Add((_group, [figure, measured, limit, ratio, goal, met switch { true => "yes", false => "NO", null => "" }]));

    public void Physics(PhysicsBench.Result r)
    {
        // Called once per stroke. Only the arc's row carries the number, so the arc has to be
        // reported first for the other strokes to fall below it.
        _group = 1;
        bool arc = r.Stroke == "arc";
        string stroke = StrokeSuffix(r.Stroke);
        double ours = r.Ours.Median, bare = r.Bare.Median, bridge = r.Bridge.Median;
        // With 54 µs for ours and 50 µs for the bare step the ratio is 1.08 and the goal is met;
        // 56 µs gives 1.12 and NO.
        Row($"{(arc ? "1. " : "   ")}physics step of a race{stroke} (median)", $"{F(ours, "0.0")} µs", $"{F(bare, "0.0")} µs Aether's own World.Step", F(ours / bare), "≤ 1.1", ours / bare <= 1.1);
        Row($"   our physics layer alone, no behaviours{stroke}", $"{F(bridge, "0.0")} µs", $"{F(bare, "0.0")} µs", F(bridge / bare), "", null);
        if (arc)
        {
            Row("   99th percentile", $"{F(r.Ours.P99, "0.0")} µs", $"{F(r.Bare.P99, "0.0")} µs", F(r.Ours.P99 / r.Bare.P99), "", null);
            Row("   managed bytes per step (mean)", $"{F(r.OursBytesPerStep, "0")} B", $"{F(r.BareBytesPerStep, "0")} B inside Aether's step", "", "", null);
        }
        _notes.Add($"physics{stroke}: {r.Ours.Count} step pairs over {r.Races} race(s) on generated level 4 with the rival, arms grown, up to {r.Bodies} bodies in the world; the bare step timed in a twin of each race that steps with Aether's own World.Step throughout");
    }

    /// <summary>The row name's ending for a stroke: none for the arc (the rows' old names), else the stroke.</summary>
    public static string StrokeSuffix(string stroke) => stroke switch
    {
        "arc" => "",
        "zigzag" => ", medium zig-zag",
        "longest" => ", longest stroke",
        _ => ", " + stroke,
    };

    /// <summary>
    /// One stroke, window size and multisampling setting, against the floor taken in the same
    /// child; at the game's own size without multisampling, the details of the frame too.
    /// </summary>
    public void Frames(Dictionary<string, double> f, int width, int height, bool msaa, string stroke)
    {
        _group = 2;
        bool first = !_framesSeen;
        _framesSeen = true;
        double full = f["full.median"], floor = f["floor.median"];
        // The order of the tests matters: multisampling wins over the stroke, so an arc with it is
        // held to 1.8, not 2.2. A zig-zag without it, or the longest stroke at another width, has
        // no goal.
        double? goal = msaa ? 1.8 : stroke == "arc" ? 2.2 : stroke == "longest" && width == FrameBench.Width ? 2.5 : null;
        string name = $"{width}x{height}{(msaa ? ", 4x MSAA" : ", no MSAA")}{StrokeSuffix(stroke)}";
        // Without a goal both patterns fail, leaving goal and verdict blank together. The figures
        // read by indexer must be present, or the lookup throws.
        Row($"{(first ? "2." : "  ")} race frame at {name} (median)", $"{F(full)} ms, p99 {F(f["full.p99"])}", $"{F(floor)} ms clear and present, p99 {F(f["floor.p99"])}", F(full / floor),
            goal is double g ? $"≤ {F(g, "0.0")}" : "", goal is double g2 ? full / floor <= g2 : null);
        // Past this point come only the details for the game's own width, so they appear once per
        // stroke rather than once per window setting.
        if (width != FrameBench.Width || msaa) return;
        string of = StrokeSuffix(stroke);
        // Measures the run against itself, not against the floor: a 4 ms median with a 5 ms 99th
        // percentile gives 1.25.
        Row($"   p99 frame / median frame{of}", $"{F(f["full.p99"])} ms", $"{F(full)} ms", F(f["full.p99"] / full), "≤ 1.5", f["full.p99"] / full <= 1.5);
        // The longest stroke gets the tighter budget. The goal also serves as the limit, so here a
        // ratio of at most 1 means the goal is met.
        double worldGoal = stroke == "longest" ? 0.8 : 1.0;
        Row($"   world section, CPU per frame{of} (median)", $"{F(f["world.median"], "0.000")} ms", $"{F(worldGoal, "0.0")} ms", F(f["world.median"] / worldGoal), $"≤ {F(worldGoal, "0.0")} ms", f["world.median"] <= worldGoal);
        Row($"   of it, sorting the shapes into draws{of} (median)", $"{F(f["gather.median"], "0.000")} ms", "", "", "", null);
        Row($"   draw calls per frame{of} (median)", $"{F(f["draws.median"], "0")}", "40", F(f["draws.median"] / 40), "≤ 40", f["draws.median"] <= 40);
        Row($"   draw calls, most in one frame{of}", $"{F(f["draws.max"], "0")}", "", "", "", null);
        // This figure and the next two are optional: a missing key drops the row. The test is for
        // exactly zero, so a mean of 0.0004 prints as 0.000 and is still marked NO.
        if (f.TryGetValue("readbacks.mean", out double readBacks)) Row($"   texts made (each read back from the GL) per frame{of} (mean)", $"{F(readBacks, "0.000")}", "0", "", "0", readBacks == 0);
        if (f.TryGetValue("armtris.median", out double armTriangles)) Row($"   triangles of the arms per frame{of} (median)", $"{F(armTriangles, "0")}", "", "", "", null);
        if (f.TryGetValue("cpu.median", out double cpu)) Row($"   main thread's CPU per frame pair{of} (median)", $"{F(cpu, "0.00")} ms", "", "", "", null);
        Row($"   managed bytes per steady windowed frame{of} (mean)", $"{F(f["bytes.mean"], "0")} B", "0 B", "", "0", f["bytes.mean"] == 0);
        Row($"   of them ours, outside Aether's step{of} (mean)", $"{F(f["ours.mean"], "0.0")} B", "0 B", "", "0", f["ours.mean"] == 0);
        // Tied to one stroke so the same note is not repeated for the others.
        if (stroke == "arc")
            _notes.Add($"frames: {f["full.count"]:0} pairs per stroke and window setting (whole frame, then clearing and presenting alone, in turn), unthrottled, Xvfb with Mesa llvmpipe");
    }

    /// <summary>
    /// Set by the first call to Frames, so only that call's leading row gets the number 2.
    /// </summary>
    private bool _framesSeen;

    public void Allocations(AllocationBench.Result r)
    {
        _group = 3;
        // At least 1, so a run without steady frames gives finite means instead of a division by
        // zero.
        double n = Math.Max(1, r.SteadyFrames);
        // Ours is what remains after Aether's share: 6400 B in total with 6000 B in Aether over
        // 100 frames gives 64, 60 and 4 B per frame.
        double total = r.SteadyTotal / n, aether = r.SteadyAether / n, ours = (r.SteadyTotal - r.SteadyAether) / n;
        Row("3. managed bytes per steady race frame (mean)", $"{F(total, "0")} B", "0 B", "", "0", r.SteadyTotal == 0);
        Row("   inside Aether's World.Step", $"{F(aether, "0")} B", "", "", "", null);
        // Compares the totals rather than the printed mean, so a single byte of ours in the whole
        // run fails the goal.
        Row("   ours: everything else in the frame", $"{F(ours, "0.0")} B", "0 B", "", "0", r.SteadyTotal == r.SteadyAether);
        Row("   frames in which ours allocated", $"{r.FramesOursAllocated} of {r.SteadyFrames}", "", "", "", null);
        Row($"   ours per arm rebuild (stroke + growth, {r.RebuildFrames} frames, median)", $"{F(r.ArmRebuild.Median / 1024, "0.0")} KiB", "", "", "", null);
        Row("   ours per level build (median)", $"{F(r.LevelBuild.Median / 1024, "0.0")} KiB", "", "", "", null);
        foreach (var s in r.Strokes)
        {
            // The cast keeps the fraction, and the guard covers a stroke with no frames.
            double per = s.Total / (double)Math.Max(1, s.Frames);
            Row($"   managed bytes per steady race frame{StrokeSuffix(s.Stroke)} (mean)", $"{F(per, "0.0")} B", "0 B", "", "0", s.Total == 0);
        }
        var session = r.PerSession;
        Row("   a new session and its whole race (mean)", $"{F(session.Bytes / (1024 * 1024), "0.00")} MiB", "", "", "", null);
        Row("   collections per race: gen 0 / gen 1 / gen 2", $"{F(session.Gen0, "0.00")} / {F(session.Gen1, "0.00")} / {F(session.Gen2, "0.00")}", "", "", "", null);
        // The pause figure is a fraction of the races' time: 0.015 prints as 1.5 %.
        Row("   of those races' time, paused in collections", $"{F(100 * session.Paused, "0.0")} %", "", "", "", null);
        foreach (var o in r.Offenders) _notes.Add("our allocation in a steady frame: " + o);
        _notes.Add($"sessions: {session.Races} whole races, each in a new session on one thread; a gen 2 collection counts in gen 0 and gen 1 too");
    }

    public void Simulation(SimulationBench.Result r)
    {
        _group = 4;
        double speed = r.SpeedUp.Median;
        // Higher is better here, so the comparison runs the other way: 450 gives 1.50 and passes.
        Row("4. headless race: simulated s per wall s (median)", $"{F(speed, "0")}", "300", F(speed / 300), "≥ 300", speed >= 300);
        // The same races with nothing but Aether's steps in them: the most our layer could reach.
        double bound = r.AetherBound.Median;
        // The ratio is the share of that bound the whole race reaches: 300 against 500 gives 0.60.
        Row("   the races' Aether steps alone would allow", $"{F(bound, "0")}", "", F(speed / bound), "", null);
        _notes.Add($"races: {r.Races} full race(s) from the tap on Play, {r.Finished} ended by a finish or a loss, median {F(r.RaceSeconds.Median, "0.0")} s of game time each");
    }

    public void SimulationInProcesses(SimulationBench.Parallel r)
    {
        _group = 4;
        Row($"   {r.Processes} processes at once: their sum", $"{F(r.Total, "0")}", "", "", "", null);
        // The samples are speeds, so the lowest quantile is the slowest process.
        Row($"   {r.Processes} processes at once: slowest process", $"{F(r.PerProcess.Quantile(0), "0")}", "", "", "", null);
    }

    /// <summary>The same races on threads of one process; <paramref name="processes"/> (taken just before) is the figure beside it.</summary>
    public void SimulationInThreads(SimulationBench.Parallel r, SimulationBench.Parallel? processes)
    {
        _group = 4;
        // The count in Processes is of threads here. Without the process figure the limit and
        // ratio stay blank; 1800 on threads against 2400 in processes gives 0.75.
        Row($"   {r.Processes} threads of one process: their sum", $"{F(r.Total, "0")}", processes is null ? "" : $"{F(processes.Total, "0")} in processes",
            processes is null ? "" : F(r.Total / processes.Total), "", null);
        Row($"   {r.Processes} threads of one process: slowest thread", $"{F(r.PerProcess.Quantile(0), "0")}", "", "", "", null);
    }

    public void FinishWrites(FinishWritesBench.Result r)
    {
        _group = 4;
        // The window's median frame is the display's: a 60 Hz one, with vertical sync.
        const double frame = 1000.0 / 60;
        // A frame is about 16.67 ms, so the goal allows up to about 33.3 ms; a worst frame of 25
        // ms gives 1.50.
        Row("   worst game frame around Finish, writes off the step", $"{F(r.WorstOffStep.Median, "0.00")} ms", $"{F(frame, "0.00")} ms, a 60 Hz frame", F(r.WorstOffStep.Median / frame), "≤ 2", r.WorstOffStep.Median / frame <= 2);
        Row("   worst game frame around Finish, writes in the step", $"{F(r.WorstInStep.Median, "0.00")} ms", $"{F(frame, "0.00")} ms, a 60 Hz frame", F(r.WorstInStep.Median / frame), "", null);
        Row("   median game frame of those races", $"{F(r.Median.Median, "0.00")} ms", "", "", "", null);
        _notes.Add($"finish writes: {r.Rounds} won first levels each way, alternated, on a disk (progress, best time, ghost, replay; off the step only the ghost and the replay move, the settings still save in the step so the win is kept at once); the worst of the 61 headless game frames around Finish, median over the races; the window adds its drawing to each");
    }

    public void Strokes(StrokeBench.Result r)
    {
        _group = 6;
        double arc = r.Arc.Median, longest = r.Longest.Median;
        Row("6. physics step, longest stroke (median)", $"{F(longest, "0.0")} µs", $"{F(arc, "0.0")} µs with an arc", F(longest / arc), "≤ 2", longest / arc <= 2);
        // Divided by the arc's whole step, like the row above, so the two ratios compare directly:
        // with an arc at 50 µs, a longest step of 90 µs gives 1.80 and its bare step of 80 µs
        // gives 1.60.
        Row("   Aether's World.Step alone, longest stroke", $"{F(r.LongestBare.Median, "0.0")} µs", $"{F(arc, "0.0")} µs with an arc", F(r.LongestBare.Median / arc), "", null);
        Row("   shapes on the player's shoulders", $"{r.LongestPieces}", $"{r.ArcPieces} with an arc", "", "", null);
        _notes.Add($"strokes: {r.Arc.Count} race steps each with the panel's longest stroke and with an arc, arms grown, the rival racing too");
    }

    public void ColdStart(Samples s)
    {
        _group = 5;
        Row("5. cold start to the first drawn frame (median)", $"{F(s.Median, "0.000")} s", "1.0 s", F(s.Median / 1.0), "≤ 1.0 s", s.Median <= 1.0);
        Row("   slowest start", $"{F(s.Max, "0.000")} s", "", "", "", null);
        _notes.Add($"cold start: {s.Count} launches of the game's executable with --frames 1");
    }

    public void StartVersus(ColdStartBench.Versus v, string packageDir)
    {
        _group = 5;
        double frame = v.PackageFrame.Median, step = v.PackageStep.Median;
        // Both conditions must hold: a package at 0.25 s against a build at 0.20 s is under 0.3 s
        // but has a ratio of 1.25, so it is marked NO.
        Row("5. package start to the first drawn frame (median)", $"{F(frame, "0.000")} s", $"{F(v.BuildFrame.Median, "0.000")} s the build's", F(frame / v.BuildFrame.Median), "≤ 1.0, ≤ 0.3 s", frame / v.BuildFrame.Median <= 1.0 && frame <= 0.3);
        Row("   package start to the first race step, headless (median)", $"{F(step, "0.000")} s", $"{F(v.BuildStep.Median, "0.000")} s the build's", F(step / v.BuildStep.Median), "", null);
        _notes.Add($"starts: {v.PackageFrame.Count} of each, the package in {packageDir} and the build beside the bench in turn");
    }

    /// <summary>
    /// The caller gives the group and the full row name, number included, as there is no result to
    /// take them from. The verdict is NO rather than blank, so an unmeasured figure does not pass
    /// unnoticed.
    /// </summary>
    public void Missing(int group, string figure, string why)
    {
        _group = group;
        Row(figure, "not measured", "", "", "", false);
        _notes.Add($"{figure}: not measured, {why}");
    }

    public void Print(TextWriter output, bool quick)
    {
        var header = new[] { "figure", "measured", "limit", "ratio", "goal", "met" };
        var widths = new int[header.Length];
        // OrderBy is stable, which keeps the rows of a group in the order they were added.
        var rows = _rows.OrderBy(r => r.Group).Select(r => r.Cells).ToList();
        // The header is measured too, so a column is never narrower than its title.
        foreach (var row in rows.Prepend(header))
            for (int i = 0; i < row.Length; i++) widths[i] = Math.Max(widths[i], row[i].Length);
        var sb = new StringBuilder();
        // Pads each cell to its column's width, so it may only run once the widths are final.
        void Line(string[] cells)
        {
            sb.Append('|');
            for (int i = 0; i < cells.Length; i++) sb.Append(' ').Append(cells[i].PadRight(widths[i])).Append(" |");
            sb.AppendLine();
        }
        Line(header);
        // The row of dashes under the header lets the output also be read as a Markdown table.
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var row in rows) Line(row);
        output.Write(sb.ToString());
        output.WriteLine();
        output.WriteLine($"{(quick ? "quick run; " : "")}{Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        foreach (var n in _notes) output.WriteLine("- " + n);
    }
}
