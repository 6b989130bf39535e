using System.Globalization;
using System.Numerics;
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Balance;

/// <summary>A kind of ground piece or seam obstacle the generated courses draw from.</summary>
internal sealed record PieceKind(string Name, bool IsObstacle, string Pool, float Length);

/// <summary>
/// One stroke alone over a course of one kind: the copies it crossed (seconds each, NaN where it
/// stood) and how the race ended; <paramref name="Afresh"/>: drawn anew before each copy.
/// </summary>
internal readonly record struct TrialResult(string Kind, int Seed, string Stroke, RaceEnd End, float[] Crossings, bool Afresh = false);

/// <summary>
/// Each stroke alone, drawn once, over a course of one kind only: the usual run-up, then a few
/// copies of the kind with flat ground of a seeded length before each (so the arms meet each copy
/// at another turn), then the finish. A seam obstacle stands at the seams of flat runs. This is
/// where the strokes are told apart, one kind at a time, before whole courses mix them.
/// </summary>
internal static class PieceTrials
{
    public const int DefaultSeeds = 4;
    public const int DefaultCopies = 3;

    /// <summary>Generated level the trials are raced on (its own pieces are cleared away; the rival is taken away).</summary>
    private const int Level = 4;

    private const float MinGap = 2f, MaxGap = 6f, RunOut = 4f;

    private static readonly Vector3 ObstacleLift = new(0, 0.5f, 0);

    /// <summary>Every kind the game's pools hold, gentle pieces first, each once, in pool order.</summary>
    public static List<PieceKind> Kinds()
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = Level - 1, Seed = 1, NoAdverts = true });
        using var scope = session.Scene.Enter();
        var m = session.Refs.Levels.Manager;
        var kinds = new List<PieceKind>();
        void Add(GameObject[] pool, string name)
        {
            foreach (var t in pool)
            {
                if (kinds.Any(k => k.Name == t.Name)) continue;
                var end = t.Transform.Find(LevelsManagerScr.EndPositionName);
                kinds.Add(new PieceKind(t.Name, end is null, name, end is null ? 3f : end.LocalPosition.X));
            }
        }
        Add(m._groundPieces, "gentle");
        Add(m._junctionObjects, "gentle");
        Add(m._demandingPieces, "demanding");
        Add(m._demandingJunctions, "demanding");
        return kinds;
    }

    /// <summary>The kinds every course is mostly made of: open ground for the redrawing player; empty means all.</summary>
    public static IReadOnlyCollection<string>? Gentle(IReadOnlyList<PieceKind> kinds)
    {
        var gentle = kinds.Where(k => k.Pool == "gentle").Select(k => k.Name).ToList();
        return gentle.Count == 0 ? null : gentle;
    }

    public static TrialResult Run(string kind, int seed, int copies, BalanceStroke stroke, float timeLimit, bool afresh = false)
    {
        var r = BalanceRace.Run(Level, seed, stroke, timeLimit, null, RaceMode.Alone, null, s => Lay(s, kind, seed, copies), afresh);
        var crossings = new List<float>();
        foreach (var (_, seconds) in r.Pieces ?? []) crossings.Add(seconds);
        // Long arms meet a copy before the body reaches it: a race that stopped short of the next copy stopped at it.
        if (r.End != RaceEnd.Won && crossings.Count < copies && (crossings.Count == 0 || !float.IsNaN(crossings[^1]))) crossings.Add(float.NaN);
        return new TrialResult(kind, seed, stroke.Name, r.End, [.. crossings], afresh);
    }

    /// <summary>Clears the generated course past the run-up and lays the trial of <paramref name="kind"/> in its place.</summary>
    public static List<CourseStretch> Lay(GameSession session, string kind, int seed, int copies)
    {
        using var scope = session.Scene.Enter();
        var scene = session.Scene;
        var m = session.Refs.Levels.Manager;
        var level = m.currentLevel ?? throw new InvalidOperationException("no course was built");
        var template = m._groundPieces.Concat(m._junctionObjects).Concat(m._demandingPieces).Concat(m._demandingJunctions)
            .FirstOrDefault(t => t.Name == kind) ?? throw new InvalidOperationException($"no piece or obstacle named '{kind}'");
        bool obstacle = template.Transform.Find(LevelsManagerScr.EndPositionName) is null;

        float from = LevelsBuilder.StartPosPosition.X;
        foreach (var child in level.Transform.Children.ToList())
            if (child.Position.X >= from - 0.01f) scene.Destroy(child.GameObject);

        var material = m.materials.Length > 0 ? m.materials[0] : new Material("Ground", Color.FromHex("#7A6A55"));
        var random = new Random(seed);
        var at = new Vector3(from, 0, 0);
        var stretches = new List<CourseStretch>();
        for (int i = 0; i < copies; i++)
        {
            float gap = MinGap + (MaxGap - MinGap) * random.NextSingle();
            at = EndOf(scene.Instantiate(CoursePieces.FlatRun(material, gap), at, Quaternion.Identity, level.Transform));
            if (obstacle)
            {
                scene.Instantiate(template, at + ObstacleLift, Quaternion.Identity, level.Transform);
                stretches.Add(new CourseStretch(kind, at.X - 1.5f, at.X + 1.5f));
                // The obstacle stands on the seam: flat ground on both sides of it.
                at = EndOf(scene.Instantiate(CoursePieces.FlatRun(material, CoursePieces.Lead), at, Quaternion.Identity, level.Transform));
            }
            else
            {
                var piece = scene.Instantiate(template, at, Quaternion.Identity, level.Transform);
                var end = EndOf(piece);
                stretches.Add(new CourseStretch(kind, at.X, end.X));
                at = end;
            }
        }
        at = EndOf(scene.Instantiate(CoursePieces.FlatRun(material, RunOut), at, Quaternion.Identity, level.Transform));
        m.finishObj = scene.Instantiate(m._finish!, at, Quaternion.Identity, level.Transform);
        return stretches;
    }

    private static Vector3 EndOf(GameObject piece) => piece.Transform.Find(LevelsManagerScr.EndPositionName)!.Position;

    /// <summary>
    /// Races every job on <paramref name="workers"/> threads, one scene each: every stroke drawn
    /// once, and drawn afresh before each copy (as the redrawing player draws for a kind).
    /// </summary>
    public static List<TrialResult> RunAll(IReadOnlyList<string> kinds, IReadOnlyList<BalanceStroke> strokes, int firstSeed, int seeds, int copies,
        float timeLimit, int workers)
    {
        var jobs = new List<(string Kind, int Seed, BalanceStroke Stroke, bool Afresh)>();
        foreach (var afresh in new[] { false, true })
            foreach (var k in kinds)
                for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
                    foreach (var s in strokes)
                        jobs.Add((k, seed, s, afresh));
        var results = new List<TrialResult>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = workers }, job =>
        {
            var r = Run(job.Kind, job.Seed, copies, job.Stroke, timeLimit, job.Afresh);
            lock (results) results.Add(r);
        });
        // Threads finish in any order; the table and the plan read them in job order.
        var order = kinds.ToList();
        return [.. results.OrderBy(r => r.Afresh).ThenBy(r => order.IndexOf(r.Kind)).ThenBy(r => r.Seed).ThenBy(r => IndexOf(strokes, r.Stroke))];
    }

    private static int IndexOf(IReadOnlyList<BalanceStroke> strokes, string name)
    {
        for (int i = 0; i < strokes.Count; i++)
            if (strokes[i].Name == name) return i;
        return -1;
    }

    /// <summary>What one stroke did on one kind: copies met and passed, the median crossing, how its races ended.</summary>
    internal readonly record struct Cell(int Met, int Passed, float Median, int Races, int Stood, int Worn, int Fell)
    {
        public float PassShare => Met == 0 ? 0f : (float)Passed / Met;
    }

    public static Cell Summarise(IEnumerable<TrialResult> results)
    {
        int met = 0, races = 0, stood = 0, worn = 0, fell = 0;
        var times = new List<float>();
        foreach (var r in results)
        {
            races++;
            foreach (var c in r.Crossings)
            {
                met++;
                if (!float.IsNaN(c)) times.Add(c);
            }
            if (r.End == RaceEnd.Stalled) stood++;
            else if (r.End == RaceEnd.WornAway) worn++;
            else if (r.End == RaceEnd.Fell) fell++;
        }
        times.Sort();
        float median = times.Count == 0 ? float.NaN : times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2f;
        return new Cell(met, times.Count, median, races, stood, worn, fell);
    }

    /// <summary>The table: a row per kind, a column per stroke, the median seconds across one copy and what went wrong.</summary>
    public static string Render(IReadOnlyList<PieceKind> kinds, IReadOnlyList<BalanceStroke> strokes, IReadOnlyList<TrialResult> results,
        int firstSeed, int seeds, int copies, RedrawPlan? plan)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(string.Create(inv, $"Each stroke alone over {copies} copies of one kind (flat ground of {MinGap:F0}-{MaxGap:F0} units before each), seeds {firstSeed}-{firstSeed + seeds - 1}."));
        sb.AppendLine("A cell: median seconds across one copy; when not every copy was passed, passed/met and how the races ended (s: stood still 12 s with arms, w: arms worn away, f: fell).");
        sb.AppendLine();
        sb.AppendLine("Drawn once:");
        sb.AppendLine();
        Matrix(sb, kinds, strokes, results.Where(r => !r.Afresh).ToList(), null);
        var afresh = results.Where(r => r.Afresh).ToList();
        if (afresh.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine(string.Create(inv, $"Drawn afresh before each copy, when the redrawing player would ({BalanceRace.LookAhead} units before its hard part): what a stroke drawn for a kind does there."));
            sb.AppendLine();
            Matrix(sb, kinds, strokes, afresh, plan);
        }
        sb.AppendLine();
        sb.AppendLine("Passed by (strokes drawn once that passed at least two thirds of the copies they met):");
        sb.AppendLine();
        sb.AppendLine("| kind | strokes passing | share of the set |");
        sb.AppendLine("|---|---|---:|");
        foreach (var k in kinds)
        {
            var own = results.Where(r => r.Kind == k.Name && !r.Afresh).ToList();
            if (own.Count == 0) continue;
            var passing = strokes.Where(s => Summarise(own.Where(r => r.Stroke == s.Name)).PassShare >= 2f / 3f).Select(s => s.Name).ToList();
            sb.AppendLine(string.Create(inv, $"| {k.Name} | {string.Join(", ", passing)} | {100.0 * passing.Count / strokes.Count:F0} % |"));
        }
        if (plan is not null)
        {
            sb.AppendLine();
            sb.AppendLine($"The redrawing player's plan from these tables: {plan.Summary()}. The plan column: its stroke for the kind, then the one it tries where that stood still twice.");
        }
        return sb.ToString();
    }

    private static void Matrix(StringBuilder sb, IReadOnlyList<PieceKind> kinds, IReadOnlyList<BalanceStroke> strokes, List<TrialResult> results, RedrawPlan? plan)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append("| kind (length) | pool |");
        foreach (var s in strokes) sb.Append(' ').Append(s.Name).Append(" |");
        if (plan is not null) sb.Append(" plan |");
        sb.AppendLine();
        sb.Append("|---|---|");
        foreach (var _ in strokes) sb.Append("---:|");
        if (plan is not null) sb.Append("---|");
        sb.AppendLine();
        foreach (var k in kinds)
        {
            var own = results.Where(r => r.Kind == k.Name).ToList();
            if (own.Count == 0) continue;
            sb.Append(string.Create(inv, $"| {k.Name} ({(k.IsObstacle ? "seam" : k.Length.ToString("F1", inv))}) | {k.Pool} |"));
            foreach (var s in strokes) sb.Append(' ').Append(Format(Summarise(own.Where(r => r.Stroke == s.Name)))).Append(" |");
            if (plan is not null) sb.Append(' ').Append(plan.For(k.Name).Name).Append(", then ").Append(plan.Second(k.Name).Name).Append(" |");
            sb.AppendLine();
        }
    }

    private static string Format(Cell c)
    {
        var inv = CultureInfo.InvariantCulture;
        string time = float.IsNaN(c.Median) ? "-" : c.Median.ToString("F1", inv);
        if (c.Passed == c.Met && c.Stood + c.Worn + c.Fell == 0) return time;
        var sb = new StringBuilder(time).Append(string.Create(inv, $" {c.Passed}/{c.Met}"));
        if (c.Stood > 0) sb.Append(string.Create(inv, $" s{c.Stood}"));
        if (c.Worn > 0) sb.Append(string.Create(inv, $" w{c.Worn}"));
        if (c.Fell > 0) sb.Append(string.Create(inv, $" f{c.Fell}"));
        return sb.ToString();
    }
}
