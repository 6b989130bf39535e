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
        if (options.Plan is { } plan)
        {
            sb.AppendLine();
            Line(sb, $"The redrawing player's plan (learnt alone on {options.LearnSeeds} seeds from {options.LearnFirstSeed} per level): {plan.Format().Replace(",", ", ")}.");
        }
        sb.AppendLine();
        Targets(sb, options, results);
        sb.AppendLine();
        sb.AppendLine("| levels | stroke | races | player wins | player's median finish (s) | rival's median finish when it wins (s) | falls per race | timed out | alone: finished | alone: median (s) | alone: stood still with arms | alone: arms worn away |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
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
                    falls += r.Falls;
                    if (r.End == RaceEnd.Won) { won++; wins.Add(r.Seconds); }
                    else if (r.End == RaceEnd.Lost) losses.Add(r.Seconds);
                    else timedOut++;
                }
                var alone = Select(results, from, to, stroke.Name, RaceMode.Alone);
                var aloneWins = alone.Where(r => r.End == RaceEnd.Won).Select(r => r.Seconds).ToList();
                string aloneCells = alone.Count == 0 ? "- | - | - | -"
                    : $"{Percent(aloneWins.Count, alone.Count)} | {Median(aloneWins)} | {alone.Count(r => r.End == RaceEnd.Stalled)} | {alone.Count(r => r.End == RaceEnd.WornAway)}";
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
            var times = RivalAloneTimes(races);
            Line(sb, $"| {from}-{to} | {races.Count} | {Percent(times.Count, races.Count)} | {Median(times)} |");
        }
        sb.AppendLine();
        sb.AppendLine("Strokes: " + string.Join("; ", options.Strokes.Select(s => $"{s.Name}, {s.Description}")) + ".");
        return sb.ToString();
    }

    /// <summary>The figures the game is balanced to, each with its target and whether it is met.</summary>
    private static void Targets(StringBuilder sb, BalanceOptions options, IReadOnlyList<RaceResult> results)
    {
        sb.AppendLine("| figure | measured | target | met |");
        sb.AppendLine("|---|---:|---|---|");
        var strokes = options.Strokes;

        double? WinRate(string stroke, int from, int to)
        {
            var races = Select(results, from, to, stroke, RaceMode.Race);
            return races.Count == 0 ? null : 100.0 * races.Count(r => r.End == RaceEnd.Won) / races.Count;
        }

        (string Name, double Rate)? Best(int from, int to)
        {
            (string, double)? best = null;
            foreach (var s in strokes)
                if (WinRate(s.Name, from, to) is double w && (best is null || w > best.Value.Item2)) best = (s.Name, w);
            return best;
        }

        void Row(string figure, double? value, string target, Func<double, bool> met, string? note = null)
        {
            string measured = value is double v ? string.Create(CultureInfo.InvariantCulture, $"{v:F0} %{(note is null ? "" : $" ({note})")}") : "-";
            Line(sb, $"| {figure} | {measured} | {target} | {(value is double x ? (met(x) ? "yes" : "no") : "-")} |");
        }

        var best46 = Best(4, 6);
        Row("best single stroke, levels 4-6", best46?.Rate, "50-80 %", v => v is >= 50 and <= 80, best46?.Name);
        var best1315 = Best(13, 15);
        Row("best single stroke, levels 13-15", best1315?.Rate, "25-50 %", v => v is >= 25 and <= 50, best1315?.Name);
        var redraw = WinRate(BalanceStrokes.Redrawing.Name, 13, 15);
        Row("redrawing player, levels 13-15", redraw, "60-85 %, and 20 points above the best single stroke",
            v => v is >= 60 and <= 85 && best1315 is { } b && v >= b.Rate + 20);

        // The stroke about one and a half times slower alone than the fastest, by median finish time alone, levels 4-9.
        var aloneMedian = new Dictionary<string, float>();
        foreach (var s in strokes)
        {
            var times = Select(results, 4, 9, s.Name, RaceMode.Alone).Select(r => r.End == RaceEnd.Won ? r.Seconds : float.MaxValue).ToList();
            if (times.Count > 0) aloneMedian[s.Name] = MedianValue(times);
        }
        if (aloneMedian.Count > 0)
        {
            float fastest = aloneMedian.Values.Min();
            var slower = aloneMedian.Where(k => k.Value < float.MaxValue).OrderBy(k => MathF.Abs(k.Value / fastest - 1.5f)).First();
            string name = string.Create(CultureInfo.InvariantCulture, $"{slower.Key}, {slower.Value / fastest:F2}x");
            Row("a stroke 1.5x slower alone, levels 4-6", WinRate(slower.Key, 4, 6), "at least 15 %", v => v >= 15, name);
            Row("a stroke 1.5x slower alone, levels 7-9", WinRate(slower.Key, 7, 9), "at least 5 %", v => v >= 5, name);
        }

        // Losses of the four best strokes (by wins, levels 4-9) in races the stroke wins alone.
        var four = strokes.Select(s => (s.Name, Rate: WinRate(s.Name, 4, 9) ?? 0)).OrderByDescending(x => x.Rate).Take(4).Select(x => x.Name).ToHashSet();
        var rivalAlone = new Dictionary<(int, int), float>();
        foreach (var r in results)
            if (r.Stroke == BalanceStrokes.Tap.Name && r.Mode == RaceMode.Race && r.End == RaceEnd.Lost) rivalAlone[(r.Level, r.Seed)] = r.Seconds;
        var aloneTimes = new Dictionary<(int, int, string), float>();
        foreach (var r in results)
            if (r.Mode == RaceMode.Alone && r.End == RaceEnd.Won) aloneTimes[(r.Level, r.Seed, r.Stroke)] = r.Seconds;
        int lost = 0, lostButFaster = 0;
        foreach (var r in results)
        {
            if (r.Mode != RaceMode.Race || r.End != RaceEnd.Lost || r.Level > 9 || !four.Contains(r.Stroke)) continue;
            lost++;
            if (aloneTimes.TryGetValue((r.Level, r.Seed, r.Stroke), out float own) && (!rivalAlone.TryGetValue((r.Level, r.Seed), out float rival) || own < rival)) lostButFaster++;
        }
        Row("losses of the four best strokes that the stroke wins alone, levels 4-9", lost == 0 ? 0 : 100.0 * lostButFaster / lost, "at most 25 %", v => v <= 25,
            string.Create(CultureInfo.InvariantCulture, $"{lostButFaster} of {lost}; {string.Join(", ", four)}"));

        int stalled = results.Count(r => r.Mode == RaceMode.Alone && r.End == RaceEnd.Stalled);
        int alone = results.Count(r => r.Mode == RaceMode.Alone);
        Line(sb, $"| strokes of the set that stall for good (alone, no redraw) with arms left | {stalled} of {alone} alone races | 0 | {(stalled == 0 ? "yes" : "no")} |");

        var bandMedians = Bands(options).Select(b => MedianOrNull(RivalAloneTimes(Select(results, b.From, b.To, BalanceStrokes.Tap.Name, RaceMode.Race)))).ToList();
        bool falls = bandMedians.Count > 1 && bandMedians.Zip(bandMedians.Skip(1)).All(p => p.First is float a && p.Second is float b && b < a);
        Line(sb, $"| rival median time alone, band by band | {string.Join(" / ", bandMedians.Select(m => m is float f ? f.ToString("F1", CultureInfo.InvariantCulture) : "-"))} s | falls band by band | {(falls ? "yes" : "no")} |");
    }

    private static List<float> RivalAloneTimes(List<RaceResult> taps) => taps.Where(r => r.End == RaceEnd.Lost).Select(r => r.Seconds).ToList();

    private static IEnumerable<(int From, int To)> Bands(BalanceOptions o)
    {
        for (int from = o.FirstLevel; from <= o.LastLevel; from += o.Band) yield return (from, Math.Min(o.LastLevel, from + o.Band - 1));
    }

    private static List<RaceResult> Select(IReadOnlyList<RaceResult> results, int from, int to, string stroke, RaceMode mode) =>
        results.Where(r => r.Level >= from && r.Level <= to && r.Stroke == stroke && r.Mode == mode).ToList();

    private static string Percent(int n, int of) => of == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * n / of:F0} %");

    private static float? MedianOrNull(List<float> values) => values.Count == 0 ? null : MedianValue(values);

    private static float MedianValue(List<float> values)
    {
        values.Sort();
        int m = values.Count / 2;
        return values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) / 2f;
    }

    private static string Median(List<float> values) =>
        values.Count == 0 ? "-" : MedianValue(values).ToString("F1", CultureInfo.InvariantCulture);

    private static void Line(StringBuilder sb, FormattableString s) => sb.AppendLine(FormattableString.Invariant(s));
}
