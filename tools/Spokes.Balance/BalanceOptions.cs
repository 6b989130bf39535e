using System.Globalization;

using Spokes.Game;

namespace Spokes.Balance;

internal sealed class BalanceOptions
{
    public int Seeds { get; private set; } = 30;

    /// <summary>True once --seeds was given; the piece trials race fewer seeds by default.</summary>
    public bool SeedsGiven { get; private set; }

    /// <summary>Race each stroke alone over each kind of piece and seam obstacle on its own, instead of whole courses.</summary>
    public bool Pieces { get; private set; }

    /// <summary>The kinds the piece trials race; null: every kind in the game's pools.</summary>
    public IReadOnlyList<string>? Kinds { get; private set; }

    public int Copies { get; private set; } = PieceTrials.DefaultCopies;

    /// <summary>Race the redrawing player once on this level and seed, and print each stroke it draws and why.</summary>
    public (int Level, int Seed)? TraceRace { get; private set; }

    /// <summary>A second set of seeds and learning seeds to race after the first, never used for tuning.</summary>
    public (int FirstSeed, int LearnFirstSeed)? Fresh { get; private set; }

    /// <summary>A file for every race's result, one line each, to look into afterwards.</summary>
    public string? Raw { get; private set; }
    public int FirstSeed { get; private set; } = 1;
    public int FirstLevel { get; private set; } = 4;
    public int LastLevel { get; private set; } = 15;
    public int Band { get; private set; } = 3;
    public IReadOnlyList<BalanceStroke> Strokes { get; private set; } = BalanceStrokes.Varied;
    public int Workers { get; private set; } = Environment.ProcessorCount;

    /// <summary>Race in child processes instead of threads of this one (each scene holds its own game, so threads are the default).</summary>
    public bool Processes { get; private set; }
    /// <summary>
    /// Seconds of game time, measured on the scene's clock and not on the wall clock.
    /// </summary>
    public float TimeLimit { get; private set; } = 120f;
    public bool Help { get; private set; }

    /// <summary>A tuning raced at every level instead of the game's curve, for trying numbers.</summary>
    public RivalTuning? Tuning { get; private set; }

    /// <summary>The rival held to a crawl, so a stroke's own finish time shows; for choosing strokes.</summary>
    public static readonly RivalTuning Crawl = new(0.2f, 0.2f, 5, 15, -420f);
    /// <summary>
    /// Index runs from 0 to Count - 1; null when no --worker argument was given.
    /// </summary>
    public (int Index, int Count)? Worker { get; private set; }

    /// <summary>The redrawing player's plan; none until learnt (or given with --plan).</summary>
    public RedrawPlan? Plan { get; private set; }

    /// <summary>Seeds of the piece trials the plan is learnt from: never the seeds the figures are measured on.</summary>
    public int LearnSeeds { get; private set; } = 12;

    public int LearnFirstSeed { get; private set; } = 900001;

    /// <summary>
    /// Every race of the run, in a fixed order, per level and seed: each stroke against the rival
    /// and alone, the rival alone, and the redrawing player once it has a plan.
    /// </summary>
    public List<(int Level, int Seed, BalanceStroke Stroke, RaceMode Mode)> Jobs()
    {
        var jobs = new List<(int, int, BalanceStroke, RaceMode)>();
        for (int level = FirstLevel; level <= LastLevel; level++)
            for (int seed = FirstSeed; seed < FirstSeed + Seeds; seed++)
            {
                foreach (var s in Strokes)
                {
                    jobs.Add((level, seed, s, RaceMode.Race));
                    jobs.Add((level, seed, s, RaceMode.Alone));
                }
                jobs.Add((level, seed, BalanceStrokes.Tap, RaceMode.Race));
                if (Plan is not null) jobs.Add((level, seed, BalanceStrokes.Redrawing, RaceMode.Race));
            }
        return jobs;
    }

    public static BalanceOptions Parse(string[] args)
    {
        var o = new BalanceOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--help":
                    o.Help = true;
                    break;
                case "--player-alone":
                    o.Tuning = Crawl;
                    break;
                case "--rival":
                {
                    var v = Value();
                    var f = v.Split(',');
                    var inv = CultureInfo.InvariantCulture;
                    if (f.Length != 5 || !float.TryParse(f[0], inv, out float behind) || !float.TryParse(f[1], inv, out float ahead)
                        || !int.TryParse(f[2], inv, out int min) || !int.TryParse(f[3], inv, out int max) || !float.TryParse(f[4], inv, out float spin))
                        throw new FormatException($"--rival: '{v}' is not B,A,MIN,MAX,W");
                    var t = new RivalTuning(behind, ahead, min, max, spin);
                    if (!t.IsValid) throw new FormatException($"--rival: '{v}' is out of range");
                    o.Tuning = t;
                    break;
                }
                case "--plan":
                    o.Plan = RedrawPlan.Parse(Value());
                    break;
                case "--learn-seeds":
                    o.LearnSeeds = Positive(Value(), "--learn-seeds");
                    break;
                case "--learn-first-seed":
                    o.LearnFirstSeed = Whole(Value(), "--learn-first-seed");
                    break;
                case "--seeds":
                    o.Seeds = Positive(Value(), "--seeds");
                    o.SeedsGiven = true;
                    break;
                case "--pieces":
                    o.Pieces = true;
                    break;
                case "--kinds":
                {
                    var list = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(k => k.Replace('_', ' ')).Distinct().ToList();
                    if (list.Count == 0) throw new FormatException("--kinds: the list is empty");
                    o.Kinds = list;
                    break;
                }
                case "--trace":
                {
                    var v = Value().Split(',');
                    if (v.Length != 2) throw new FormatException("--trace takes LEVEL,SEED");
                    o.TraceRace = (Positive(v[0], "--trace"), Whole(v[1], "--trace"));
                    break;
                }
                case "--fresh":
                {
                    var v = Value().Split(',');
                    if (v.Length != 2) throw new FormatException("--fresh takes FIRST,LEARN-FIRST");
                    o.Fresh = (Whole(v[0], "--fresh"), Whole(v[1], "--fresh"));
                    break;
                }
                case "--raw":
                    o.Raw = Value();
                    break;
                case "--copies":
                    o.Copies = Positive(Value(), "--copies");
                    break;
                case "--first-seed":
                    o.FirstSeed = Whole(Value(), "--first-seed");
                    break;
                case "--band":
                    o.Band = Positive(Value(), "--band");
                    break;
                case "--workers":
                    o.Workers = Positive(Value(), "--workers");
                    break;
                case "--processes":
                    o.Processes = true;
                    break;
                case "--time-limit":
                    o.TimeLimit = Positive(Value(), "--time-limit");
                    break;
                case "--levels":
                {
                    var v = Value();
                    var parts = v.Split('-');
                    o.FirstLevel = Positive(parts[0], "--levels");
                    o.LastLevel = parts.Length == 2 ? Positive(parts[1], "--levels") : parts.Length == 1 ? o.FirstLevel : throw new FormatException($"--levels: '{v}' is not A-B");
                    if (o.LastLevel < o.FirstLevel) throw new FormatException($"--levels: '{v}' runs backwards");
                    break;
                }
                case "--strokes":
                {
                    var list = new List<BalanceStroke>();
                    foreach (var name in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        var s = BalanceStrokes.Find(name);
                        if (s is null || s == BalanceStrokes.Tap || s == BalanceStrokes.Redrawing) throw new FormatException($"--strokes: no stroke named '{name}'");
                        if (!list.Contains(s)) list.Add(s);
                    }
                    if (list.Count == 0) throw new FormatException("--strokes: the list is empty");
                    o.Strokes = list;
                    break;
                }
                case "--worker":
                {
                    var v = Value().Split('/');
                    if (v.Length != 2) throw new FormatException("--worker takes I/N");
                    int count = Positive(v[1], "--worker"), index = Whole(v[0], "--worker");
                    if (index >= count) throw new FormatException("--worker: I must be below N");
                    o.Worker = (index, count);
                    break;
                }
                default:
                    throw new FormatException($"unknown argument '{args[i]}'");
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so signs and spaces are refused and the result is never
    /// negative. A number too large for an int fails with the same message.
    /// </summary>
    private static int Whole(string s, string flag) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"{flag}: '{s}' is not a whole number");

    /// <summary>
    /// Adds only the refusal of zero, since Whole has already ruled out negatives.
    /// </summary>
    private static int Positive(string s, string flag)
    {
        int v = Whole(s, flag);
        return v > 0 ? v : throw new FormatException($"{flag}: '{s}' must be above 0");
    }
}
