/*
 * Turns a run's race results into Markdown text: a settings line, the target figures, a row per
 * band of levels and stroke, and the rival's times when alone. Render drives this. It gets the
 * target figures from Targets, then goes through the level bands, filters the result list for one
 * band, stroke and race mode at a time, and reduces what is left to counts, shares and medians.
 * RenderSets calls Targets once for each of two runs and pairs the figures by position. The class
 * holds no state between calls, and numbers are formatted with the invariant culture so that
 * reports from differently configured machines match.
 */
using System.Globalization;
using System.Text;

namespace Spokes.Balance;

/// <summary>The results of a run as Markdown tables: the targets, then one row per band of levels and stroke.</summary>
internal static class BalanceTable
{
    public static string Render(BalanceOptions options, IReadOnlyList<RaceResult> results)
    {
        var sb = new StringBuilder();
        Line(sb, $"{options.Seeds} seeds (from {options.FirstSeed}) per level and stroke, levels {options.FirstLevel}-{options.LastLevel}, a race times out after {options.TimeLimit:F0} s.");
        // The plan's presence decides two things: this paragraph appears, and the redrawing player
        // joins the stroke rows further down.
        if (options.Plan is { } plan)
        {
            sb.AppendLine();
            Line(sb, $"The redrawing player's plan (learnt from each kind alone, seeds {options.LearnFirstSeed}-{options.LearnFirstSeed + options.LearnSeeds - 1}): {plan.Summary()}. In full, with the second stroke it tries where the first stood still twice: `--plan {plan.Format()}`.");
        }
        sb.AppendLine();
        sb.AppendLine("| figure | measured | target | met |");
        sb.AppendLine("|---|---:|---|---|");
        foreach (var f in Targets(options, results)) Line(sb, $"| {f.Name} | {f.Measured} | {f.Target} | {f.Met} |");
        sb.AppendLine();
        sb.AppendLine("| levels | stroke | races | player wins | player's median finish (s) | rival's median finish when it wins (s) | falls per race | timed out | alone: finished | alone: median (s) | alone: stalled for good with arms | alone: arms worn away | alone: stood 12 s+ with arms, then went on |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // The redrawing player isn't looked up in options.Strokes; it is appended here, and its
        // rows are then filled by matching its name against the results like those of the other
        // strokes.
        var strokes = options.Strokes.Concat(options.Plan is null ? [] : new[] { BalanceStrokes.Redrawing });
        foreach (var (from, to) in Bands(options))
            foreach (var stroke in strokes)
            {
                var races = Select(results, from, to, stroke.Name, RaceMode.Race);
                int won = 0, timedOut = 0, falls = 0;
                var wins = new List<float>();
                var losses = new List<float>();
                foreach (var r in races)
                {
                    // Falls count whatever the race's end, so the average below is per race run,
                    // not per race finished.
                    falls += r.Falls;
                    // Seconds means the player's time after a win and the rival's after a loss,
                    // hence two lists. Ends other than these two land in the timed-out count.
                    if (r.End == RaceEnd.Won) { won++; wins.Add(r.Seconds); }
                    else if (r.End == RaceEnd.Lost) losses.Add(r.Seconds);
                    else timedOut++;
                }
                var alone = Select(results, from, to, stroke.Name, RaceMode.Alone);
                var aloneWins = alone.Where(r => r.End == RaceEnd.Won).Select(r => r.Seconds).ToList();
                // The placeholder must keep five cells, one for each "alone" column of the header,
                // or the row would come out short when no solo races were run.
                string aloneCells = alone.Count == 0 ? "- | - | - | - | -"
                    : $"{Percent(aloneWins.Count, alone.Count)} | {Median(aloneWins)} | {alone.Count(r => r.End == RaceEnd.Stalled)} | {alone.Count(r => r.End == RaceEnd.WornAway)} | {alone.Sum(r => r.Stands)}";
                // The zero check keeps a band without races from dividing 0 by 0, which would
                // print NaN.
                Line(sb, $"| {from}-{to} | {stroke.Name} | {races.Count} | {Percent(won, races.Count)} | {Median(wins)} | {Median(losses)} | {(races.Count == 0 ? 0 : (float)falls / races.Count):F2} | {timedOut} | {aloneCells} |");
            }

        sb.AppendLine();
        sb.AppendLine("The rival alone (the player taps, grows no arms and stays at the start):");
        sb.AppendLine();
        sb.AppendLine("| levels | races | rival finished | rival's median finish (s) |");
        sb.AppendLine("|---|---:|---:|---:|");
        foreach (var (from, to) in Bands(options))
        {
            var races = Select(results, from, to, BalanceStrokes.Tap.Name, RaceMode.Race);
            // A tapping player never leaves the start, so the races that give a time here are
            // those the rival finished; their count over the races is the rival's finishing share.
            var times = RivalAloneTimes(races);
            Line(sb, $"| {from}-{to} | {races.Count} | {Percent(times.Count, races.Count)} | {Median(times)} |");
        }
        sb.AppendLine();
        sb.AppendLine("Strokes: " + string.Join("; ", options.Strokes.Select(s => $"{s.Name}, {s.Description}")) + ".");
        return sb.ToString();
    }

    /// <summary>One figure of the targets: what was measured, as text and (a share) in points, the target and whether it is met.</summary>
    internal sealed record Figure(string Name, string Measured, double? Points, string Target, string Met);

    /// <summary>
    /// Both sets' figures side by side, with how far apart each share is: the second set is one
    /// never tuned on, and should agree with the first within five points.
    /// </summary>
    public static string RenderSets(BalanceOptions first, IReadOnlyList<RaceResult> firstResults, BalanceOptions second, IReadOnlyList<RaceResult> secondResults)
    {
        // Seed ranges are printed with both ends included: first seed 101 with 20 seeds reads
        // 101-120.
        static string Seeds(BalanceOptions o) => string.Create(CultureInfo.InvariantCulture,
            $"seeds {o.FirstSeed}-{o.FirstSeed + o.Seeds - 1}, plan learnt on {o.LearnFirstSeed}-{o.LearnFirstSeed + o.LearnSeeds - 1}");
        var sb = new StringBuilder();
        Line(sb, $"| figure | target | {Seeds(first)} | {Seeds(second)} | apart | met |");
        sb.AppendLine("|---|---|---:|---:|---:|---|");
        var a = Targets(first, firstResults);
        var b = Targets(second, secondResults);
        int within = 0, compared = 0;
        // Pairing by index relies on Targets adding the same figures in the same order whatever
        // the results hold. A figure added there only under some condition would misalign the two
        // sets or overrun the shorter list.
        for (int i = 0; i < a.Count; i++)
        {
            string apart = "-";
            // Only shares carry Points. Counts, medians and shares with no races behind them are
            // null, so they show "-" and stay out of the "within of compared" total.
            if (a[i].Points is double x && b[i].Points is double y)
            {
                compared++;
                // The test uses the unrounded gap while the cell shows it rounded: 5.4 points
                // prints as 5 but isn't counted as agreeing.
                if (Math.Abs(x - y) <= 5) within++;
                apart = string.Create(CultureInfo.InvariantCulture, $"{Math.Abs(x - y):F0}");
            }
            // One verdict is shown when the sets agree, and both, first set first, when they
            // differ, as in "yes / no".
            string met = a[i].Met == b[i].Met ? a[i].Met : $"{a[i].Met} / {b[i].Met}";
            Line(sb, $"| {a[i].Name} | {a[i].Target} | {a[i].Measured} | {b[i].Measured} | {apart} | {met} |");
        }
        sb.AppendLine();
        Line(sb, $"{within} of {compared} shares agree within 5 points.");
        return sb.ToString();
    }

    /// <summary>The figures the game is balanced to, each with its target and whether it is met.</summary>
    internal static List<Figure> Targets(BalanceOptions options, IReadOnlyList<RaceResult> results)
    {
        var figures = new List<Figure>();
        var strokes = options.Strokes;

        // Null means no such races were run, which keeps missing data apart from a true 0 %. With
        // 12 races and 3 wins it gives 25.
        double? WinRate(string stroke, int from, int to)
        {
            var races = Select(results, from, to, stroke, RaceMode.Race);
            return races.Count == 0 ? null : 100.0 * races.Count(r => r.End == RaceEnd.Won) / races.Count;
        }

        (string Name, double Rate)? Best(int from, int to)
        {
            (string, double)? best = null;
            // The strict comparison leaves a tie with the stroke listed first, and strokes without
            // races are passed over. The result is null when none has raced in these levels.
            foreach (var s in strokes)
                if (WinRate(s.Name, from, to) is double w && (best is null || w > best.Value.Item2)) best = (s.Name, w);
            return best;
        }

        // A null value prints "-" for both the measurement and the verdict, and drops the note.
        // The target is tested on the unrounded value, so 80.3 shows as "80 %" yet misses a limit
        // of 80.
        void Row(string figure, double? value, string target, Func<double, bool> met, string? note = null)
        {
            string measured = value is double v ? string.Create(CultureInfo.InvariantCulture, $"{v:F0} %{(note is null ? "" : $" ({note})")}") : "-";
            figures.Add(new Figure(figure, measured, value, target, value is double x ? (met(x) ? "yes" : "no") : "-"));
        }

        var best46 = Best(4, 6);
        Row("best single stroke, levels 4-6", best46?.Rate, "50-80 %", v => v is >= 50 and <= 80, best46?.Name);
        var best1315 = Best(13, 15);
        Row("best single stroke, levels 13-15", best1315?.Rate, "25-50 %", v => v is >= 25 and <= 50, best1315?.Name);
        var redraw = WinRate(BalanceStrokes.Redrawing.Name, 13, 15);
        // Both conditions must hold: with the best single stroke at 45 %, the redrawing player
        // needs 65-85 %. Without a single-stroke rate to compare with, the answer is "no".
        Row("redrawing player, levels 13-15", redraw, "60-85 %, and 20 points above the best single stroke",
            v => v is >= 60 and <= 85 && best1315 is { } b && v >= b.Rate + 20);

        // A stroke 1.5x slower alone: on each course, the strokes whose time alone is 1.35-1.65 times the
        // fastest stroke's alone on that course, and how often they win that course's race.
        foreach (var (from, to, target, least) in new[] { (4, 6, "at least 15 %", 15.0), (7, 9, "at least 5 %", 5.0) })
        {
            var (won, raced, strokesIn) = SlowerWins(results, from, to, 1.35f, 1.65f);
            Row($"a stroke 1.5x slower alone, levels {from}-{to}", raced == 0 ? null : 100.0 * won / raced, target, v => v >= least,
                string.Create(CultureInfo.InvariantCulture, $"{won} of {raced} races; {strokesIn}"));
        }

        // Losses of the four best strokes (by wins, levels 4-9) that the stroke, racing as it does alone,
        // would have won: its time alone beats the time the rival crossed in that very race. The rival's
        // shapes are drawn at random, so its time alone (the tap race) is another rival; beside it.
        var four = strokes.Select(s => (s.Name, Rate: WinRate(s.Name, 4, 9) ?? 0)).OrderByDescending(x => x.Rate).Take(4).Select(x => x.Name).ToHashSet();
        // Keyed by course, that is level and seed, so a loss can be set against the rival's tap
        // race on the same course.
        var rivalAlone = new Dictionary<(int, int), float>();
        foreach (var r in results)
            if (r.Stroke == BalanceStrokes.Tap.Name && r.Mode == RaceMode.Race && r.End == RaceEnd.Lost) rivalAlone[(r.Level, r.Seed)] = r.Seconds;
        // Holds only solo races that were finished; a missing key therefore means the stroke has
        // no finishing time of its own there.
        var aloneTimes = new Dictionary<(int, int, string), float>();
        foreach (var r in results)
            if (r.Mode == RaceMode.Alone && r.End == RaceEnd.Won) aloneTimes[(r.Level, r.Seed, r.Stroke)] = r.Seconds;
        int lost = 0, beatsThisRival = 0, beatsRivalAlone = 0;
        foreach (var r in results)
        {
            if (r.Mode != RaceMode.Race || r.End != RaceEnd.Lost || r.Level > 9 || !four.Contains(r.Stroke)) continue;
            // Counted before the solo time is looked up, so a loss by a stroke that didn't finish
            // alone still enlarges the divisor. It can't be counted as a race the stroke would
            // have won.
            lost++;
            if (!aloneTimes.TryGetValue((r.Level, r.Seed, r.Stroke), out float own)) continue;
            if (own < r.Seconds) beatsThisRival++;
            // A course with no recorded time for the rival alone counts as beaten, since there is
            // no time to lose to.
            if (!rivalAlone.TryGetValue((r.Level, r.Seed), out float rival) || own < rival) beatsRivalAlone++;
        }
        // No losses at all gives 0 %, which meets the target, rather than the "-" used for missing
        // data in the rows above. For example, 3 of 12 gives 25 % and just passes.
        Row("losses of the four best strokes that the stroke wins alone, levels 4-9", lost == 0 ? 0 : 100.0 * beatsThisRival / lost, "at most 25 %", v => v <= 25,
            string.Create(CultureInfo.InvariantCulture, $"{beatsThisRival} of {lost}; {string.Join(", ", four)}; against the rival alone: {(lost == 0 ? 0 : 100.0 * beatsRivalAlone / lost):F0} %"));

        // One stroke may stall on several courses, so strokes are counted once each and races
        // separately. The verdict rests on the races: a single stall makes it "no".
        var stalls = results.Where(r => r.Mode == RaceMode.Alone && r.End == RaceEnd.Stalled).ToList();
        int alone = results.Count(r => r.Mode == RaceMode.Alone);
        int stalling = stalls.Select(r => r.Stroke).Distinct().Count();
        figures.Add(new Figure("strokes of the set that stall for good (alone, no redraw) with arms left",
            Invariant($"{stalling} of {strokes.Count} strokes ({stalls.Count} of {alone} alone races)"), null, "0", stalls.Count == 0 ? "yes" : "no"));
        int stands = results.Where(r => r.Mode == RaceMode.Alone).Sum(r => r.Stands);
        figures.Add(new Figure("(beside it) stands of 12 s or more with arms that went on later", Invariant($"{stands} in {alone} alone races"), null, "-", "-"));

        var bandMedians = Bands(options).Select(b => MedianOrNull(RivalAloneTimes(Select(results, b.From, b.To, BalanceStrokes.Tap.Name, RaceMode.Race)))).ToList();
        // Each band is compared with the next: 40, 35, 30 passes, while 40, 40, 30 fails because
        // equal medians don't fall. A band without a median fails too. The count check is needed
        // because All is true for an empty sequence, so a lone band would otherwise pass.
        bool falls = bandMedians.Count > 1 && bandMedians.Zip(bandMedians.Skip(1)).All(p => p.First is float a && p.Second is float b && b < a);
        figures.Add(new Figure("rival median time alone, band by band",
            string.Join(" / ", bandMedians.Select(m => m is float f ? f.ToString("F1", CultureInfo.InvariantCulture) : "-")) + " s", null, "falls band by band", falls ? "yes" : "no"));
        return figures;
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is set; a plain string
    /// parameter would arrive already formatted in the current culture.
    /// </summary>
    private static string Invariant(FormattableString s) => FormattableString.Invariant(s);

    /// <summary>
    /// The races of strokes <paramref name="low"/> to <paramref name="high"/> times slower alone than
    /// the fastest stroke alone on the same course (level and seed), levels <paramref name="from"/>-<paramref name="to"/>:
    /// how many were won, of how many, and the strokes they were, most first.
    /// </summary>
    internal static (int Won, int Raced, string Strokes) SlowerWins(IReadOnlyList<RaceResult> results, int from, int to, float low, float high)
    {
        // The redrawing player is left out because it changes stroke along the way, so its time
        // would distort the fastest single stroke. Only finished solo races have a time to
        // compare.
        var alone = results.Where(r => r.Mode == RaceMode.Alone && r.End == RaceEnd.Won && r.Level >= from && r.Level <= to && r.Stroke != BalanceStrokes.Redrawing.Name)
            .GroupBy(r => (r.Level, r.Seed)).ToDictionary(g => g.Key, g => g.ToList());
        // ToDictionary throws on a repeated key, so results may hold at most one race per level,
        // seed and stroke.
        var races = results.Where(r => r.Mode == RaceMode.Race).ToDictionary(r => (r.Level, r.Seed, r.Stroke));
        int won = 0, raced = 0;
        var count = new Dictionary<string, int>();
        foreach (var (course, finished) in alone)
        {
            // Groups exist only for courses with at least one finisher, so Min has something to
            // work on.
            float fastest = finished.Min(r => r.Seconds);
            foreach (var r in finished)
            {
                float ratio = r.Seconds / fastest;
                // Both bounds are included. With limits 1.35 and 1.65 and a fastest time of 40 s,
                // a stroke taking 60 s (1.5) counts and one taking 70 s (1.75) doesn't. Strokes
                // that never raced the rival on this course are skipped as well.
                if (ratio < low || ratio > high || !races.TryGetValue((course.Level, course.Seed, r.Stroke), out var race)) continue;
                raced++;
                if (race.End == RaceEnd.Won) won++;
                count[r.Stroke] = count.GetValueOrDefault(r.Stroke) + 1;
            }
        }
        // Names break ties between equal counts, so the text doesn't depend on dictionary order.
        // At most four strokes are listed, though the totals cover them all.
        return (won, raced, string.Join(", ", count.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal).Take(4).Select(k => $"{k.Key} {k.Value}")));
    }

    private static List<float> RivalAloneTimes(List<RaceResult> taps) => taps.Where(r => r.End == RaceEnd.Lost).Select(r => r.Seconds).ToList();

    private static IEnumerable<(int From, int To)> Bands(BalanceOptions o)
    {
        // The last band is cut short at LastLevel: levels 1-10 in bands of 4 give 1-4, 5-8 and
        // 9-10. Band must be positive, or the loop would not advance.
        for (int from = o.FirstLevel; from <= o.LastLevel; from += o.Band) yield return (from, Math.Min(o.LastLevel, from + o.Band - 1));
    }

    /// <summary>
    /// Both level bounds are included, and the stroke name must match exactly, case and all.
    /// </summary>
    private static List<RaceResult> Select(IReadOnlyList<RaceResult> results, int from, int to, string stroke, RaceMode mode) =>
        results.Where(r => r.Level >= from && r.Level <= to && r.Stroke == stroke && r.Mode == mode).ToList();

    /// <summary>
    /// The 100.0 makes the division floating-point; 1 of 3 gives "33 %", where whole-number
    /// division of the counts would give 0.
    /// </summary>
    private static string Percent(int n, int of) => of == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * n / of:F0} %");

    /// <summary>
    /// Keeps the number for the band-by-band comparison, where Median would give only text.
    /// </summary>
    private static float? MedianOrNull(List<float> values) => values.Count == 0 ? null : MedianValue(values);

    private static float MedianValue(List<float> values)
    {
        // Sorts the caller's own list in place, so pass one whose order no longer matters. It must
        // not be empty. For 30, 10, 20, 40 the middle pair after sorting is 20 and 30, giving 25.
        values.Sort();
        int m = values.Count / 2;
        return values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) / 2f;
    }

    private static string Median(List<float> values) =>
        values.Count == 0 ? "-" : MedianValue(values).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// The parameter type matters: it lets numbers inside the row's interpolated text be formatted
    /// here with a decimal point, whatever the machine's culture.
    /// </summary>
    private static void Line(StringBuilder sb, FormattableString s) => sb.AppendLine(FormattableString.Invariant(s));
}
