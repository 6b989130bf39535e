using System.Globalization;
using System.Text;
using Spokes.Game;

namespace Spokes.Soak;

/// <summary>How one race ended.</summary>
internal enum RaceEnd
{
    Finish,
    Lost,
    Fall,
    /// <summary>No outcome within the time bound, but a fresh stroke still gave the climber arms.</summary>
    TimedOutStillDrawable,
    /// <summary>No outcome within the time bound and no stroke could be drawn: a fault.</summary>
    Stuck,
    /// <summary>Ended by a fault (an exception, a number that is not finite, a leak).</summary>
    Fault,
}

/// <summary>One thing the soak found wrong, with what it takes to replay it.</summary>
internal sealed record SoakFault(string Kind, int Race, int Session, int Level, string State, string Detail)
{
    public override string ToString() =>
        $"{Kind} in race {Race} (session {Session}, level {Level}, state {State}): {Detail}";
}

/// <summary>What a soak did and found.</summary>
internal sealed class SoakReport
{
    public int Seed { get; init; }
    public int RacesWanted { get; init; }
    public int Races { get; set; }
    public int Sessions { get; set; }
    public long Frames { get; set; }
    public long PhysicsSteps { get; set; }
    public double GameSeconds { get; set; }
    public TimeSpan Wall { get; set; }

    /// <summary>Wall time spent in the soak's own per-frame checks.</summary>
    public TimeSpan CheckTime { get; set; }
    public int CensusChecks { get; set; }
    public int MaxArmPieces { get; set; }
    public int MaxLevelObjects { get; set; }
    public string FixedObjectsSeen { get; set; } = "";
    public int Adverts { get; set; }
    public List<SoakFault> Faults { get; } = new();
    public Dictionary<RaceEnd, int> Ends { get; } = new();
    public SortedDictionary<int, int> RacesByLevel { get; } = new();
    public SortedDictionary<int, int> FinishesByLevel { get; } = new();
    public Dictionary<GestureKind, int> Gestures { get; } = new();
    public Dictionary<State, int> StrokesByState { get; } = new();
    public Dictionary<State, int> ButtonPressesByState { get; } = new();

    /// <summary>The managed heap after a full collection, by the number of races run when it was taken.</summary>
    public SortedDictionary<int, long> Heap { get; } = new();

    public static void Add<TKey>(IDictionary<TKey, int> counts, TKey key, int by = 1) where TKey : notnull =>
        counts[key] = counts.TryGetValue(key, out int n) ? n + by : by;

    /// <summary>Growth of the heap from the sample nearest race 100 to the last one, or null when there are not two.</summary>
    public double? HeapGrowth(out int fromRace, out int toRace)
    {
        fromRace = toRace = 0;
        if (Heap.Count < 2) return null;
        fromRace = -1;
        foreach (var race in Heap.Keys)
            if (fromRace < 0 || Math.Abs(race - 100) < Math.Abs(fromRace - 100)) fromRace = race;
        toRace = Heap.Keys.Last();
        if (toRace <= fromRace) return null;
        return (Heap[toRace] - Heap[fromRace]) / (double)Heap[fromRace];
    }

    public bool HeapWithinBound(double bound = 0.10) => HeapGrowth(out _, out _) is not double g || g <= bound;

    public bool Passed => Faults.Count == 0 && Races >= RacesWanted && HeapWithinBound();

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.AppendLine(c, $"Soak: {Races} races of {RacesWanted} (seed {Seed}) in {Sessions} scenes, {Wall.TotalSeconds:0.0} s wall time ({CheckTime.TotalSeconds:0.0} s of it in the checks)");
        s.AppendLine(c, $"  {Frames} frames, {PhysicsSteps} physics steps, {GameSeconds:0} s of game time");
        s.Append("  ends:");
        foreach (RaceEnd e in Enum.GetValues<RaceEnd>()) s.Append(c, $" {e} {Ends.GetValueOrDefault(e)},");
        s.Length--;
        s.AppendLine();
        s.Append("  races by level:");
        foreach (var (level, n) in RacesByLevel) s.Append(c, $" {level}:{n}/{FinishesByLevel.GetValueOrDefault(level)}won");
        s.AppendLine();
        s.Append("  gestures:");
        foreach (var (kind, n) in Gestures.OrderBy(kv => kv.Key)) s.Append(c, $" {kind} {n},");
        s.Length--;
        s.AppendLine();
        s.Append("  strokes begun in:");
        foreach (var (state, n) in StrokesByState.OrderBy(kv => kv.Key)) s.Append(c, $" {state} {n},");
        s.Length--;
        s.AppendLine();
        s.Append("  buttons pressed in:");
        foreach (var (state, n) in ButtonPressesByState.OrderBy(kv => kv.Key)) s.Append(c, $" {state} {n},");
        s.Length--;
        s.AppendLine();
        s.AppendLine(c, $"  adverts shown: {Adverts}");
        s.AppendLine(c, $"  teardown checks: {CensusChecks}; fixed objects at every rebuild: {FixedObjectsSeen}; at most {MaxLevelObjects} level objects, {MaxArmPieces} pooled arm pieces");
        s.Append("  heap after a full collection:");
        foreach (var (race, bytes) in Heap) s.Append(c, $" race {race}: {bytes / 1024.0 / 1024.0:0.00} MiB;");
        s.AppendLine();
        if (HeapGrowth(out int from, out int to) is double g)
            s.AppendLine(c, $"  heap growth from race {from} to race {to}: {g * 100:+0.0;-0.0;0.0} % (bound +10 %){(g > 0.10 ? "  EXCEEDED" : "")}");
        s.AppendLine(c, $"  faults: {Faults.Count}");
        foreach (var f in Faults.Take(30)) s.AppendLine("    " + f);
        if (Faults.Count > 30) s.AppendLine(c, $"    … and {Faults.Count - 30} more");
        s.AppendLine(Passed ? "SOAK PASSED" : "SOAK FAILED");
        return s.ToString();
    }
}
