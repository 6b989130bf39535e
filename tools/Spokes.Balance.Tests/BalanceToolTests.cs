using System.Diagnostics;
using Spokes.Balance;

namespace Spokes.Balance.Tests;

/// <summary>The balancing tool: its worker threads and processes, its refusals and the figures of its table.</summary>
public sealed class BalanceToolTests
{
    private static async Task<string> RunTool(params string[] extra)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "Spokes.Balance.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { tool, "--seeds", "2", "--levels", "4-5", "--band", "1", "--workers", "3", "--strokes", "good", "--learn-seeds", "1" }.Concat(extra))
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        var text = await output;
        Assert.True(p.ExitCode == 0, await errors);
        return text;
    }

    [Fact]
    public async Task Races_spread_over_worker_threads_or_processes_all_come_back_into_the_same_table()
    {
        var text = await RunTool();
        Assert.Contains("| 4-4 | good | 2 |", text);
        Assert.Contains("| 5-5 | good | 2 |", text);
        Assert.Contains("| 4-4 | 2 |", text);
        Assert.Contains("| 5-5 | 2 |", text);
        // Per level and seed: the stroke against the rival and alone, the rival alone, the redrawing player.
        Assert.Contains("| 4-4 | redrawing | 2 |", text);
        Assert.Contains("16 races in", text);
        Assert.Contains("on 3 threads", text);

        // The same races in child processes give the same table, line for line, but the timing.
        var inProcesses = await RunTool("--processes");
        Assert.Contains("on 3 processes", inProcesses);
        static string Table(string t) => string.Join('\n', t.Split('\n').Where(l => !l.Contains(" races in ", StringComparison.Ordinal)));
        Assert.Equal(Table(text), Table(inProcesses));
    }

    [Theory]
    [InlineData("--seeds", "0")]
    [InlineData("--levels", "6-4")]
    [InlineData("--strokes", "tap")]
    [InlineData("--strokes", "wiggle")]
    [InlineData("--rival", "12,5,4,15,-660")]
    [InlineData("--rival", "12,5,10,15")]
    [InlineData("--worker", "3/3")]
    [InlineData("--frames", "9")]
    [InlineData("--strokes", "redrawing")]
    [InlineData("--plan", "Log=corner")]
    [InlineData("--plan", "*=wiggle")]
    [InlineData("--plan", "*=flat/wiggle")]
    [InlineData("--plan", "*=*")]
    [InlineData("--plan", "Log=*/flat")]
    [InlineData("--plan", "*=flat,Log=*~wiggle")]
    public void A_bad_argument_is_refused(string flag, string value) =>
        Assert.Throws<FormatException>(() => BalanceOptions.Parse([flag, value]));

    [Fact]
    public void A_band_counts_wins_and_timeouts_and_takes_the_median_of_the_races_each_side_won()
    {
        var options = BalanceOptions.Parse(["--seeds", "4", "--levels", "4-4", "--strokes", "good"]);
        RaceResult[] results =
        [
            new(4, 1, "good", RaceEnd.Won, 20f, 0, 0),
            new(4, 2, "good", RaceEnd.Won, 30f, 2, 0),
            new(4, 3, "good", RaceEnd.Lost, 25f, 0, 1),
            new(4, 4, "good", RaceEnd.TimedOut, 120f, 0, 3),
            new(4, 1, "tap", RaceEnd.Lost, 31f, 0, 0),
            new(4, 2, "tap", RaceEnd.TimedOut, 120f, 0, 0),
        ];
        var table = BalanceTable.Render(options, results);
        // Two wins in four races are 50 %. The wins at 20 and 30 s have a median of 25.0, the one
        // loss is also 25.0, and the timeout's 120 s enters neither.
        Assert.Contains("| 4-4 | good | 4 | 50 % | 25.0 | 25.0 | 0.50 | 1 |", table);
        // Of the two "tap" races only the one that ended at 31 s counts for the time; the timeout
        // is left out.
        Assert.Contains("| 4-4 | 2 | 50 % | 31.0 |", table);
    }

    [Fact]
    public void The_targets_count_stalls_with_arms_losses_the_stroke_wins_alone_and_strokes_half_as_slow_again()
    {
        var options = BalanceOptions.Parse(["--seeds", "2", "--levels", "4-4", "--strokes", "good,medium,poor"]);
        RaceResult[] results =
        [
            // Seed 1: good loses to a rival crossing at 25 s, though alone it needs 20 s; seed 2: the rival of
            // the race crosses at 45 s, after good's 40 s alone, but the rival alone needs only 33 s.
            new(4, 1, "good", RaceEnd.Lost, 25f, 0, 0),
            new(4, 1, "good", RaceEnd.Won, 20f, 0, 0, RaceMode.Alone, [("Log", 1f)]),
            new(4, 2, "good", RaceEnd.Lost, 45f, 0, 0),
            new(4, 2, "good", RaceEnd.Won, 40f, 0, 0, RaceMode.Alone, [("Log", 1f)]),
            new(4, 1, "medium", RaceEnd.Won, 30f, 0, 0),
            new(4, 1, "medium", RaceEnd.Stalled, 50f, 0, 0, RaceMode.Alone, [("Log", float.NaN)]),
            new(4, 2, "medium", RaceEnd.Won, 30f, 0, 0),
            new(4, 2, "medium", RaceEnd.WornAway, 50f, 0, 0, RaceMode.Alone, [("Log", float.NaN)]),
            // Poor is 1.5 times good's time alone on seed 1 (and wins), 1.75 times on seed 2 (out of the window).
            new(4, 1, "poor", RaceEnd.Won, 35f, 0, 0),
            new(4, 1, "poor", RaceEnd.Won, 30f, 0, 0, RaceMode.Alone, [("Log", 2f)], Stands: 2),
            new(4, 2, "poor", RaceEnd.Lost, 45f, 0, 0),
            new(4, 2, "poor", RaceEnd.Won, 70f, 0, 0, RaceMode.Alone, [("Log", 2f)]),
            new(4, 1, "tap", RaceEnd.Lost, 31f, 0, 0),
            new(4, 2, "tap", RaceEnd.Lost, 33f, 0, 0),
        ];
        var table = BalanceTable.Render(options, results);
        Assert.Contains("| losses of the four best strokes that the stroke wins alone, levels 4-9 | 67 % (2 of 3;", table);
        Assert.Contains("against the rival alone: 33 %)", table);
        Assert.Contains("| a stroke 1.5x slower alone, levels 4-6 | 100 % (1 of 1 races; poor 1) |", table);
        Assert.Contains("| stall for good (alone, no redraw) with arms left | 1 of 3 strokes (1 of 6 alone races) | 0 | no |", table.Replace("strokes of the set that ", ""));
        Assert.Contains("| 2 in 6 alone races |", table);
        Assert.Contains("| 4-4 | medium | 2 | 100 % | 30.0 | - | 0.00 | 0 | 0 % | - | 1 | 1 | 0 |", table);
    }

    [Fact]
    public void A_piece_trial_lays_copies_of_one_kind_between_flats_and_times_each()
    {
        var kinds = PieceTrials.Kinds();
        Assert.Contains(kinds, k => k.Name == "Flat Run" && !k.IsObstacle);
        Assert.Contains(kinds, k => k.Name == "Log" && k.IsObstacle);

        using var session = new Spokes.Game.GameSession(new() { LevelIndex = 3, Seed = 1, NoAdverts = true });
        session.Frame();
        var stretches = PieceTrials.Lay(session, "Log", seed: 2, copies: 3);
        Assert.Equal(3, stretches.Count);
        Assert.All(stretches, s => Assert.Equal("Log", s.Kind));
        Assert.True(stretches[0].To < stretches[1].From && stretches[1].To < stretches[2].From);
        Assert.True(session.Refs.Levels.Manager.finishObj!.Transform.Position.X > stretches[2].To);

        // A course read back finds its seam obstacles, those whose solid is a child too (a tall block's).
        using var blocks = new Spokes.Game.GameSession(new() { LevelIndex = 3, Seed = 1, NoAdverts = true });
        blocks.Frame();
        var laid = PieceTrials.Lay(blocks, "Tall Block", seed: 2, copies: 2);
        blocks.Frame();
        Assert.Equal(laid, BalanceRace.Stretches(blocks));

        // Raced: every copy met and passed, each in a plausible time, and the race won.
        var r = PieceTrials.Run("Log", 2, 3, BalanceStrokes.Find("flat")!, 60f);
        Assert.Equal(RaceEnd.Won, r.End);
        Assert.Equal(3, r.Crossings.Length);
        Assert.All(r.Crossings, c => Assert.InRange(c, 0.1f, 3f));
    }

    [Fact]
    public void The_plan_from_the_trials_weighs_copies_not_passed_and_keeps_the_open_ground_stroke_for_small_gains()
    {
        TrialResult T(string kind, string stroke, RaceEnd end, params float[] crossings) => new(kind, 1, stroke, end, crossings);
        TrialResult Afresh(string kind, string stroke, RaceEnd end, params float[] crossings) => new(kind, 1, stroke, end, crossings, Afresh: true);
        var flat = BalanceStrokes.Find("flat")!;
        var loop = BalanceStrokes.Find("loop")!;
        var upright = BalanceStrokes.Find("upright")!;
        TrialResult[] trials =
        [
            T("Flat Run", "flat", RaceEnd.Won, 1.5f, 1.5f),
            T("Flat Run", "loop", RaceEnd.Won, 1.3f, 1.3f),
            T("Flat Run", "upright", RaceEnd.Won, 2.0f, 2.0f),
            // The loop is quickest over the copies it passes but stands at one of them: the upright line passes them all.
            T("High Wall", "flat", RaceEnd.Won, 1.65f, 1.65f),
            T("High Wall", "loop", RaceEnd.Stalled, 0.9f, float.NaN),
            T("High Wall", "upright", RaceEnd.Won, 1.2f, 1.2f),
            // Two tenths of a second is not worth a new drawing.
            T("Bumps", "flat", RaceEnd.Won, 1.1f, 1.1f),
            T("Bumps", "loop", RaceEnd.Won, 1.2f, 1.2f),
            T("Bumps", "upright", RaceEnd.Won, 1.0f, 1.0f),
            // Drawn once, the upright line is quickest through the cave; drawn for it on the way, its
            // arms are not grown in time for every copy, and the flat line, drawn afresh, is the pick.
            T("Low Cave", "flat", RaceEnd.Won, 3.0f, 3.0f),
            T("Low Cave", "loop", RaceEnd.WornAway, float.NaN),
            T("Low Cave", "upright", RaceEnd.Won, 1.0f, 1.0f),
            Afresh("Low Cave", "flat", RaceEnd.Won, 3.2f, 3.2f),
            Afresh("Low Cave", "loop", RaceEnd.WornAway, float.NaN),
            Afresh("Low Cave", "upright", RaceEnd.Stalled, 1.0f, float.NaN),
        ];
        // Open ground is what the gentle kinds ask for: the loop, though the upright line is cheaper over all three.
        var plan = RedrawPlan.FromTrials(trials, [flat, loop, upright], ["Flat Run", "Bumps"]);
        Assert.Equal(loop, plan.OpenGround);
        Assert.Equal(upright, plan.For("High Wall"));
        Assert.Equal(loop, plan.For("Bumps"));
        Assert.Equal(loop, plan.For(null));
        Assert.Equal(flat, plan.For("Low Cave"));
        Assert.Equal(upright, plan.Second("Low Cave"));
        Assert.Equal(upright, RedrawPlan.FromTrials(trials, [flat, loop, upright], ["Flat Run", "Bumps", "High Wall"]).OpenGround);

        // The flat line crosses the wall nearly as well as the upright one: drawn for what comes after, it may stay.
        Assert.True(plan.Fine("High Wall", flat));
        Assert.False(plan.Fine("High Wall", loop));

        // Where the first stroke stood still, the next cheapest there.
        Assert.Equal(flat, plan.Second("High Wall"));
        Assert.Equal(upright, plan.Second("Bumps"));
        Assert.Equal(flat, plan.Second(null));

        // The plan survives its text.
        var again = RedrawPlan.Parse(plan.Format());
        Assert.Equal(plan.Format(), again.Format());
        Assert.Equal(upright, again.For("High Wall"));
        Assert.Equal(loop, again.For("Bumps"));
        Assert.Equal(upright, again.Second("Bumps"));
        Assert.True(again.Fine("High Wall", flat));
        Assert.Equal(loop, again.OpenGround);
    }

    [Theory]
    [InlineData(3f, null, null)] // the wall's face is more than a look-ahead away
    [InlineData(8f, 0, 0)] // drawn for the wall ahead
    [InlineData(14f, 0, 0)] // on the wall the obstacle beyond it waits
    [InlineData(14.6f, 1, 2)] // over the top: for the log at the seam, or past it for the cave beyond
    [InlineData(18.6f, 2, 2)]
    [InlineData(22f, null, null)] // past the cave, open ground
    public void The_redrawing_player_draws_for_the_first_hard_part_ahead_not_yet_passed(float x, int? any, int? asking)
    {
        CourseStretch[] stretches = [new("High Wall", 10f, 17f), new("Log", 15.5f, 18.5f), new("Low Cave", 17f, 24f)];
        Assert.Equal(any, BalanceRace.Ahead(stretches, x));
        // Only the wall and the cave ask for a stroke of their own: the log is crossed with the cave's.
        Assert.Equal(asking, BalanceRace.Ahead(stretches, x, kind => kind != "Log"));
    }
}
