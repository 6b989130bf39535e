/*
 * Tests the balancing tool at three levels: as a real process that spreads races over workers,
 * through BalanceOptions.Parse on bad arguments, and through BalanceTable.Render on results
 * written by hand. Only the first test runs races; the other two work in memory.
 */
using System.Diagnostics;
using Spokes.Balance;

namespace Spokes.Balance.Tests;

/// <summary>The balancing tool: its worker processes, its refusals and the figures of its table.</summary>
public sealed class BalanceToolTests
{
    [Fact]
    public async Task Races_spread_over_worker_processes_all_come_back_into_the_table()
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "Spokes.Balance.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Two seeds on two levels, each raced with "good" and once more for the rival alone, make
        // the 8 races expected below. A band of 1 gives each level its own row.
        foreach (var a in new[] { tool, "--seeds", "2", "--levels", "4-5", "--band", "1", "--workers", "3", "--strokes", "good" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read before the wait, since a child that fills an unread pipe would
        // block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        var text = await output;
        Assert.True(p.ExitCode == 0, await errors);
        Assert.Contains("| 4-4 | good | 2 |", text);
        Assert.Contains("| 5-5 | good | 2 |", text);
        Assert.Contains("| 4-4 | 2 |", text);
        Assert.Contains("| 5-5 | 2 |", text);
        Assert.Contains("8 races in", text);
    }

    /// <summary>
    /// Each pair fails on a different rule, such as a backwards range, a reserved or unknown
    /// stroke, a missing field, or a worker index equal to its count.
    /// </summary>
    [Theory]
    [InlineData("--seeds", "0")]
    [InlineData("--levels", "6-4")]
    [InlineData("--strokes", "tap")]
    [InlineData("--strokes", "wiggle")]
    [InlineData("--rival", "12,5,4,15,-660")]
    [InlineData("--rival", "12,5,10,15")]
    [InlineData("--worker", "3/3")]
    [InlineData("--frames", "9")]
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
}
