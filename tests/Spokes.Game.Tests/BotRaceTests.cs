/*
 * Runs whole races over seeded levels and judges the rival by the outcomes taken together. Race
 * turns a seed into a level and a WholeRace run; each test gathers its outcomes first, builds a
 * report from them, prints it and only then asserts, so the figures are there to read when a check
 * fails. One test sidelines the player to measure the rival alone, the other gives the player a
 * working stroke and compares where both stand at the end.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Spokes.Game;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>The rival over generated levels, with the real scene, physics and referee: alone, and against a good stroke.</summary>
public sealed class BotRaceTests(ITestOutputHelper output)
{
    private const float TimeLimit = 120f;

    /// <summary>
    /// The seed also picks the level: seed % 7 spreads the runs over levels 3 to 9, so seed 8 runs
    /// level 4, which the reports print as 5.
    /// </summary>
    private static WholeRace.Outcome Race(int seed, Vector2[] stroke, bool redraws) =>
        WholeRace.Run(3 + seed % 7, seed, stroke, redraws, TimeLimit);

    private static string Inv(FormattableString s) => FormattableString.Invariant(s);

    [Fact]
    public void Racing_alone_the_rival_finishes_at_least_45_of_50_generated_levels_within_two_minutes()
    {
        var outcomes = new List<WholeRace.Outcome>();
        // A tap gives the player's climber no arms: it stays at the start and the rival races alone.
        for (int seed = 1; seed <= 50; seed++) outcomes.Add(Race(seed, [Vector2.Zero], redraws: false));

        var report = new StringBuilder();
        var times = new List<float>();
        foreach (var o in outcomes)
        {
            // Lost means the rival crossed first, so only these runs have a finishing time.
            if (o.End == State.Lost) times.Add(o.Seconds);
            report.AppendLine(o.End == State.Lost
                ? Inv($"  seed {o.Seed,2}, level {o.Level + 1,2}: {o.Seconds:F1} s")
                : Inv($"  seed {o.Seed,2}, level {o.Level + 1,2}: {o.End} with the rival at x = {o.RivalX:F1} of {o.FinishX:F1}, near {o.NearRival}"));
        }
        // The minimum, median and maximum below are read by index and need this order.
        times.Sort();
        var summary = new StringBuilder();
        summary.AppendLine(Inv($"{times.Count} of {outcomes.Count} finished within {TimeLimit} s"));
        if (times.Count > 0)
        {
            summary.AppendLine(Inv($"finishing times (s): min {times[0]:F1}, median {times[times.Count / 2]:F1}, mean {times.Average():F1}, max {times[^1]:F1}"));
            for (int lo = 0; lo < TimeLimit; lo += 5)
            {
                // Buckets are half open, so a time of exactly 10 s counts under 10 to 15 and not
                // under 5 to 10.
                int n = times.Count(s => s >= lo && s < lo + 5);
                if (n > 0) summary.AppendLine(Inv($"  {lo,3} to {lo + 5,3} s: {new string('#', n)} {n}"));
            }
        }
        output.WriteLine(summary.ToString() + report);

        Assert.All(outcomes, o =>
        {
            // Play marks a run cut off by the time limit; it passes here but lowers the count
            // checked against 45 below.
            Assert.True(o.End is State.Play or State.Lost, Inv($"seed {o.Seed}: the race ended in {o.End}, not by the rival"));
            Assert.True(o.PlayerX < 0f, Inv($"seed {o.Seed}: the tapping player's climber moved off to x = {o.PlayerX:F1}"));
        });
        Assert.True(times.Count >= 45, summary.ToString() + report);
    }

    [Fact]
    public void Against_a_good_stroke_every_race_ends_at_the_finish_with_the_rival_close()
    {
        var outcomes = new List<WholeRace.Outcome>();
        for (int seed = 1; seed <= 20; seed++) outcomes.Add(Race(seed, ClimberFixture.Diagonal(), redraws: true));

        var report = new StringBuilder();
        var gaps = new List<float>();
        foreach (var o in outcomes)
        {
            // Positive when the player is ahead, negative when the rival is.
            gaps.Add(o.PlayerX - o.RivalX);
            report.AppendLine(Inv($"  seed {o.Seed,2}, level {o.Level + 1,2}: {o.End} after {o.Seconds:F1} s, player at {o.PlayerX:F1}, rival at {o.RivalX:F1}"));
        }
        gaps.Sort();
        int won = outcomes.Count(o => o.End == State.Finish);
        // With 20 races this is index 10, the eleventh smallest gap.
        float medianGap = gaps[gaps.Count / 2];
        report.Insert(0, Inv($"the player won {won} of {outcomes.Count}; median lead at the end {medianGap:F1} units\n"));
        output.WriteLine(report.ToString());

        Assert.All(outcomes, o => Assert.True(o.End is State.Finish or State.Lost, Inv($"seed {o.Seed}: no one finished ({o.End})")));
        // A real race: the rival is not left far behind. How often each side wins is balance,
        // measured by tools/Spokes.Balance, not held here.
        Assert.True(medianGap < 30f, report.ToString());
    }
}
