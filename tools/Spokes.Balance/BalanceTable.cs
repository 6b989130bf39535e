/*
 * Turns the raw race results into the report text. Render writes a table with one row for each
 * band and chosen stroke, then a second one for the tap stroke that counts rival finishes. Both
 * filter the full result list through Select and leave the cells to Percent and Median, which show
 * a dash when there is nothing to measure. Numbers are formatted with the invariant culture, so
 * the report doesn't change with the machine's settings.
 */
using System.Globalization;
using System.Text;

namespace Spokes.Balance;

/// <summary>The results of a run as two Markdown tables, one row per band of levels (and stroke).</summary>
internal static class BalanceTable
{
    public static string Render(BalanceOptions options, IReadOnlyList<RaceResult> results)
    {
        var sb = new StringBuilder();
        Line(sb, $"{options.Seeds} seeds (from {options.FirstSeed}) per level and stroke, levels {options.FirstLevel}-{options.LastLevel}, a race times out after {options.TimeLimit:F0} s.");
        sb.AppendLine();
        sb.AppendLine("| levels | stroke | races | player wins | player's median finish (s) | rival's median finish when it wins (s) | falls per race | timed out |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|");
        foreach (var (from, to) in Bands(options))
            foreach (var stroke in options.Strokes)
            {
                var races = Select(results, from, to, stroke.Name);
                int won = 0, timedOut = 0, falls = 0;
                var wins = new List<float>();
                var losses = new List<float>();
                foreach (var r in races)
                {
                    falls += r.Falls;
                    // Each race lands in one of three groups, and a timed-out race adds no time,
                    // so it doesn't pull either median.
                    if (r.End == RaceEnd.Won) { won++; wins.Add(r.Seconds); }
                    else if (r.End == RaceEnd.Lost) losses.Add(r.Seconds);
                    else timedOut++;
                }
                Line(sb, $"| {from}-{to} | {stroke.Name} | {races.Count} | {Percent(won, races.Count)} | {Median(wins)} | {Median(losses)} | {(races.Count == 0 ? 0 : (float)falls / races.Count):F2} | {timedOut} |");
            }

        sb.AppendLine();
        sb.AppendLine("The rival alone (the player taps, grows no arms and stays at the start):");
        sb.AppendLine();
        sb.AppendLine("| levels | races | rival finished | rival's median finish (s) |");
        sb.AppendLine("|---|---:|---:|---:|");
        foreach (var (from, to) in Bands(options))
        {
            var races = Select(results, from, to, BalanceStrokes.Tap.Name);
            var times = new List<float>();
            foreach (var r in races)
                if (r.End == RaceEnd.Lost) times.Add(r.Seconds);
            Line(sb, $"| {from}-{to} | {races.Count} | {Percent(times.Count, races.Count)} | {Median(times)} |");
        }
        sb.AppendLine();
        sb.AppendLine("Strokes: " + string.Join("; ", options.Strokes.Select(s => $"{s.Name}, {s.Description}")) + ".");
        return sb.ToString();
    }

    private static IEnumerable<(int From, int To)> Bands(BalanceOptions o)
    {
        // The last band is cut short at LastLevel: levels 4 to 20 in threes end with 19-20. Band
        // must be positive, or the loop would not move on.
        for (int from = o.FirstLevel; from <= o.LastLevel; from += o.Band) yield return (from, Math.Min(o.LastLevel, from + o.Band - 1));
    }

    private static List<RaceResult> Select(IReadOnlyList<RaceResult> results, int from, int to, string stroke) =>
        results.Where(r => r.Level >= from && r.Level <= to && r.Stroke == stroke).ToList();

    private static string Percent(int n, int of) => of == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * n / of:F0} %");

    /// <summary>
    /// Sorts the caller's list in place. An even count averages the middle two: 1, 2, 3, 10 gives
    /// 2.5.
    /// </summary>
    private static string Median(List<float> values)
    {
        if (values.Count == 0) return "-";
        values.Sort();
        int m = values.Count / 2;
        float median = values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) / 2f;
        return median.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Taking a FormattableString keeps the arguments unformatted until the invariant culture is
    /// applied; a string parameter would format them in the current culture first.
    /// </summary>
    private static void Line(StringBuilder sb, FormattableString s) => sb.AppendLine(FormattableString.Invariant(s));
}
