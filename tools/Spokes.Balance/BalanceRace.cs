using System.Globalization;
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Balance;

internal enum RaceEnd
{
    Won,
    Lost,
    TimedOut,

    /// <summary>Alone: stood still for good with arms left.</summary>
    Stalled,

    /// <summary>Alone: stood still once jams had cut the arms away.</summary>
    WornAway,

    /// <summary>Alone: fell off the course.</summary>
    Fell,
}

/// <summary>How a race is run.</summary>
internal enum RaceMode
{
    /// <summary>Against the rival; the same stroke drawn again after a fall or two seconds without headway.</summary>
    Race,

    /// <summary>The rival taken away, the stroke drawn once and never again: the stroke's own time, and where it stalls.</summary>
    Alone,
}

/// <summary>
/// One race's result; times are seconds of game time from the start of the last run of the race.
/// <paramref name="Pieces"/> (alone only) holds, per piece of the course in order, its kind and
/// the seconds the climber took across it (NaN: it stood still there for good), and
/// <paramref name="Stands"/> the times it stood still with arms for a while and then went on.
/// </summary>
internal readonly record struct RaceResult(int Level, int Seed, string Stroke, RaceEnd End, float Seconds, int Falls, int Redraws,
    RaceMode Mode = RaceMode.Race, IReadOnlyList<(string Kind, float Seconds)>? Pieces = null, int Stands = 0);

/// <summary>A stretch of the course the climber crosses: a ground piece or the obstacle at a seam.</summary>
internal readonly record struct CourseStretch(string Kind, float From, float To);

/// <summary>
/// One race as a player would race it: press Play, draw the stroke, and whenever the climber has
/// made no headway for two seconds or has fallen off, draw the same stroke again. The redrawing
/// player also draws, ahead of each stretch, the stroke its plan names for that kind of stretch.
/// </summary>
internal static class BalanceRace
{
    private const float StallSeconds = 2f;
    private const float StallDistance = 1f;
    private const int StartFrames = 60 * 30;

    /// <summary>Alone, this long without a unit of headway is a stand a player sees (and would draw again at); worn away, it is the end.</summary>
    private const float StandSeconds = 12f;

    /// <summary>
    /// Alone, a climber with arms that stands still is not given up on: climbers have stood 80 s at
    /// a step and then gone on. It stalled for good when the time runs out with no unit of headway
    /// for this long.
    /// </summary>
    private const float ForGoodSeconds = 30f;

    /// <summary>
    /// How far ahead of the body the redrawing player draws for what comes: long arms reach about
    /// two and a half units ahead, and new ones grow in up to 0.6 s, some three units at speed.
    /// </summary>
    public const float LookAhead = 5.5f;

    /// <summary>The least time between two strokes of the redrawing player, so arms just grown are tried before they are judged.</summary>
    private const float RedrawGap = 0.5f;

    private static readonly string[] Backdrop = ["Far Hills", "Near Hills", "Flat Run", "Finish"];

    /// <summary>Hears every stroke a race on this thread draws, and why (for --trace).</summary>
    [ThreadStatic] public static Action<string>? Trace;

    /// <summary>
    /// The game's seed for a level and seed of the tool. A course is laid from the first draw of the
    /// game's seed, so one seed for every level would race the same course at levels 4, 5 and 6
    /// (and at 13 on); each level gets seeds of its own. In the game: --level L --seed (this).
    /// </summary>
    public static int GameSeed(int level, int seed) => unchecked(level * 1_000_000 + seed);

    public static RaceResult Run(int level, int seed, BalanceStroke stroke, float timeLimit, RivalTuning? tuning = null,
        RaceMode mode = RaceMode.Race, RedrawPlan? plan = null, Func<GameSession, List<CourseStretch>>? lay = null, bool afresh = false)
    {
        var previousLog = Log.Level;
        Log.Level = LogLevel.Warning;
        try
        {
            using var session = new GameSession(new GameSessionOptions { LevelIndex = level - 1, Seed = GameSeed(level, seed), NoAdverts = true });
            if (tuning is RivalTuning t) UseTuning(session, t);
            List<CourseStretch>? laid = null;
            if (lay is not null)
            {
                // The menu builds the course in the first frame; a course of the tool's own replaces it before Play.
                session.Frame();
                laid = lay(session);
                session.Frame();
            }
            if (session.Press("Play") != PressResult.Pressed || !session.WaitFor(State.Start, 60))
                throw new InvalidOperationException($"level {level}, seed {seed}: Play did not start the level");
            // Half a second for the panel to come up, as a player's eye would take.
            session.Frames(30);
            if (mode == RaceMode.Alone) session.Refs.Levels.Manager.multiplayerOnScene!.SetActive(false);
            var stretches = laid ?? Stretches(session);
            var drawn = plan is null ? stroke : plan.For(Ahead(stretches, PlayerX(session), kind => plan.ByKind.ContainsKey(kind)) is int first ? stretches[first].Kind : null);
            session.Stroke(drawn.Points);
            Note(session, stretches, 0f, "at the start", drawn);
            if (!session.WaitFor(State.Play, StartFrames)) throw new InvalidOperationException($"level {level}, seed {seed}: the race never started");
            return mode == RaceMode.Alone
                // A piece trial asks what a player would see: a stand is a copy not passed.
                ? RunAlone(session, level, seed, stroke, timeLimit, stretches, giveUp: lay is not null, afresh)
                : RunRace(session, level, seed, stroke, timeLimit, stretches, plan, drawn);
        }
        finally
        {
            Log.Level = previousLog;
        }
    }

    private static RaceResult RunRace(GameSession session, int level, int seed, BalanceStroke stroke, float timeLimit,
        List<CourseStretch> stretches, RedrawPlan? plan, BalanceStroke drawn)
    {
        bool redraws = stroke.Points.Length > 1 || plan is not null;
        var clock = session.Scene.Clock;
        float start = clock.Time, runStart = start, lastStroke = start;
        float checkAt = start + StallSeconds, lastX = PlayerX(session);
        int redrawn = 0, most = 0;
        int? stretch = null;
        // Where the redrawing player last stood still (-1: open ground) and how often in a row there.
        int standAt = int.MinValue, standsHere = 0;
        // Easy stretches take whatever arms come: the player draws for the next stretch that asks for its own stroke.
        Func<string, bool> asks = kind => plan?.ByKind.ContainsKey(kind) == true;
        BalanceStroke Wanted(float at)
        {
            // The plan's stroke stood here twice: this kind's second stroke, then the first again, by turns.
            int? here = Ahead(stretches, at);
            if (standsHere >= 2 && (here ?? -1) == standAt && standsHere % 2 == 0) return plan!.Second(here is int h ? stretches[h].Kind : null);
            if (Ahead(stretches, at, asks) is not int a) return plan!.OpenGround;
            // Two close together (a beam at a cave's mouth): one stroke for both, when the second's passes the first well.
            var first = plan!.For(stretches[a].Kind);
            var end = HardPart(stretches[a]).To;
            for (int b = a + 1; b < stretches.Count && HardPart(stretches[b]).From <= end + LookAhead; b++)
                if (asks(stretches[b].Kind)) return plan.Fine(stretches[a].Kind, plan.For(stretches[b].Kind)) ? plan.For(stretches[b].Kind) : first;
            return first;
        }
        while (clock.Time - start < timeLimit)
        {
            session.Frame();
            // The redrawing player watches its arms: a pair a jam has cut down (under a roof, say) is drawn anew for what comes next.
            int pieces = ArmPieces(session);
            most = Math.Max(most, pieces);
            switch (session.State)
            {
                case State.Finish:
                    return new RaceResult(level, seed, stroke.Name, RaceEnd.Won, clock.Time - runStart, session.Falls, redrawn);
                case State.Lost:
                    return new RaceResult(level, seed, stroke.Name, RaceEnd.Lost, clock.Time - runStart, session.Falls, redrawn);
                case State.Retry:
                    // A fall rebuilds the level; the next stroke starts the race again.
                    standAt = int.MinValue;
                    standsHere = 0;
                    drawn = plan is null ? stroke : Wanted(PlayerX(session));
                    session.Stroke(drawn.Points);
                    Note(session, stretches, clock.Time - start, "after a fall", drawn);
                    if (!session.WaitFor(State.Play, StartFrames)) throw new InvalidOperationException($"level {level}, seed {seed}: no restart after a fall");
                    runStart = lastStroke = clock.Time;
                    most = 0;
                    checkAt = runStart + StallSeconds;
                    lastX = PlayerX(session);
                    stretch = null;
                    continue;
            }
            if (!redraws || session.FingerBusy) continue;
            float x = PlayerX(session);
            if (plan is not null && clock.Time - lastStroke >= RedrawGap)
            {
                var ahead = Ahead(stretches, x);
                var wanted = Wanted(x);
                // Told the arms wore away, the player draws at once; a quarter cut off is plain to see, and drawn anew before the next stretch.
                bool worn = session.Refs.Climber.ArmsWornAway;
                bool cut = most > 0 && pieces * 4 <= most * 3 && ahead != stretch;
                stretch = ahead;
                if (wanted != drawn || worn || cut)
                {
                    string coming = Ahead(stretches, x, asks) is int c ? $"for the {stretches[c].Kind} at {stretches[c].From:F0}" : "for open ground";
                    Note(session, stretches, clock.Time - start, worn ? "arms worn away" : wanted != drawn ? coming : "arms cut down", wanted);
                    drawn = wanted;
                    session.Stroke(drawn.Points);
                    redrawn++;
                    lastStroke = clock.Time;
                    most = 0;
                    continue;
                }
            }
            if (clock.Time >= checkAt)
            {
                if (x - lastX < StallDistance)
                {
                    if (plan is not null)
                    {
                        int here = Ahead(stretches, x) ?? -1;
                        standsHere = here == standAt ? standsHere + 1 : 1;
                        standAt = here;
                        drawn = Wanted(x);
                    }
                    Note(session, stretches, clock.Time - start, standsHere >= 2 && standsHere % 2 == 0 ? "stood still again here" : "stood still", drawn);
                    session.Stroke(drawn.Points);
                    redrawn++;
                    lastStroke = clock.Time;
                    most = 0;
                }
                lastX = x;
                checkAt = clock.Time + StallSeconds;
            }
        }
        return new RaceResult(level, seed, stroke.Name, RaceEnd.TimedOut, clock.Time - runStart, session.Falls, redrawn);
    }

    /// <summary>
    /// Alone: <paramref name="giveUp"/> ends the race at the first stand (as a player who would draw
    /// again), else only the time limit does. <paramref name="afresh"/>: the stroke is drawn again
    /// before each stretch, when the redrawing player would draw it, so its arms are new there.
    /// </summary>
    private static RaceResult RunAlone(GameSession session, int level, int seed, BalanceStroke stroke, float timeLimit, List<CourseStretch> stretches, bool giveUp,
        bool afresh)
    {
        var clock = session.Scene.Clock;
        float start = clock.Time, headwayAt = start, headwayX = PlayerX(session);
        var entered = new float[stretches.Count];
        var left = new float[stretches.Count];
        Array.Fill(entered, float.NaN);
        Array.Fill(left, float.NaN);
        RaceEnd end = RaceEnd.TimedOut;
        int stands = 0;
        int drawnFor = -1;
        while (clock.Time - start < timeLimit)
        {
            session.Frame();
            float x = PlayerX(session), now = clock.Time - start;
            if (afresh && !session.FingerBusy && Ahead(stretches, x) is int next && next > drawnFor)
            {
                drawnFor = next;
                session.Stroke(stroke.Points);
            }
            for (int i = 0; i < stretches.Count; i++)
            {
                if (float.IsNaN(entered[i]) && x >= stretches[i].From) entered[i] = now;
                if (float.IsNaN(left[i]) && x >= stretches[i].To) left[i] = now;
            }
            if (session.State == State.Finish)
            {
                end = RaceEnd.Won;
                break;
            }
            if (session.State != State.Play)
            {
                end = RaceEnd.Fell;
                break;
            }
            if (x - headwayX >= StallDistance)
            {
                if (clock.Time - headwayAt > StandSeconds) stands++;
                headwayX = x;
                headwayAt = clock.Time;
            }
            else if (clock.Time - headwayAt > StandSeconds && (giveUp || session.Refs.Climber.ArmsWornAway))
            {
                // Drawn once, worn-away arms never come back.
                end = session.Refs.Climber.ArmsWornAway ? RaceEnd.WornAway : RaceEnd.Stalled;
                break;
            }
        }
        if (end == RaceEnd.TimedOut && clock.Time - headwayAt > ForGoodSeconds)
            end = session.Refs.Climber.ArmsWornAway ? RaceEnd.WornAway : RaceEnd.Stalled;
        var pieces = new List<(string, float)>();
        for (int i = 0; i < stretches.Count; i++)
        {
            if (float.IsNaN(entered[i])) break;
            pieces.Add((stretches[i].Kind, left[i] - entered[i]));
        }
        return new RaceResult(level, seed, stroke.Name, end, clock.Time - start, session.Falls, 0, RaceMode.Alone, pieces, stands);
    }

    private static void Note(GameSession session, List<CourseStretch> stretches, float time, string why, BalanceStroke drawn)
    {
        if (Trace is not { } trace) return;
        float x = PlayerX(session);
        string here = StretchAt(stretches, x) ?? "open ground";
        trace(FormattableString.Invariant($"{time,6:F1} s  x = {x,6:F1}  on {here}: {drawn.Name} ({why})"));
    }

    /// <summary>The kind of stretch under the body at <paramref name="x"/>; an obstacle before the piece it stands on; null on open ground.</summary>
    private static string? StretchAt(List<CourseStretch> stretches, float x)
    {
        string? piece = null;
        foreach (var s in stretches)
        {
            if (x < s.From || x >= s.To) continue;
            if (s.To - s.From <= 3.01f) return s.Kind;
            piece ??= s.Kind;
        }
        return piece;
    }

    /// <summary>The pieces and seam obstacles of the level in play, from left to right.</summary>
    public static List<CourseStretch> Stretches(GameSession session)
    {
        var list = new List<CourseStretch>();
        var level = session.Refs.Levels.Manager.currentLevel;
        if (level is null) return list;
        foreach (var child in level.Transform.Children)
        {
            var name = child.GameObject.Name;
            if (Array.IndexOf(Backdrop, name) >= 0) continue;
            float x = child.Position.X;
            var end = child.Find(LevelsManagerScr.EndPositionName);
            if (end is not null) list.Add(new CourseStretch(name, x, end.Position.X));
            // A seam obstacle may hold its solid in a child (a tall block, a beam).
            else if (child.GameObject.GetComponentInChildren<Collider2D>() is not null) list.Add(new CourseStretch(name, x - 1.5f, x + 1.5f));
        }
        list.Sort((a, b) => a.From.CompareTo(b.From));
        return list;
    }

    /// <summary>
    /// The stretch the redrawing player draws for with the body at <paramref name="x"/>: the first
    /// (of those <paramref name="asks"/> holds for, by default all) whose hard part the body has not
    /// yet passed and which begins within <see cref="LookAhead"/>; null on open ground. A piece's
    /// hard part lies between its flat leads; an obstacle is all hard part.
    /// </summary>
    public static int? Ahead(IReadOnlyList<CourseStretch> stretches, float x, Func<string, bool>? asks = null)
    {
        for (int i = 0; i < stretches.Count; i++)
        {
            if (asks is not null && !asks(stretches[i].Kind)) continue;
            var (from, to) = HardPart(stretches[i]);
            if (to <= x) continue;
            return from <= x + LookAhead ? i : null;
        }
        return null;
    }

    private static (float From, float To) HardPart(CourseStretch s) =>
        s.To - s.From > 2 * CoursePieces.Lead + 0.01f ? (s.From + CoursePieces.Lead, s.To - CoursePieces.Lead) : (s.From, s.To);

    private static float PlayerX(GameSession session) => session.PlayerPosition?.X ?? float.NaN;

    private static int ArmPieces(GameSession session)
    {
        int n = 0;
        foreach (var arm in session.Refs.Climber._arms)
            foreach (var piece in arm.Bones)
                if (piece.ActiveSelf) n++;
        return n;
    }

    /// <summary>The rival races with <paramref name="tuning"/> instead of the level's, now and at every later build.</summary>
    private static void UseTuning(GameSession session, RivalTuning tuning)
    {
        var manager = session.Refs.Levels.Manager;
        manager.rivalCurve = new RivalCurve((1, tuning));
        if (manager.multiplayerOnScene?.GetComponent<Multiplayer>() is Multiplayer bot) tuning.ApplyTo(bot);
    }

    /// <summary>Pieces as one token: kind=seconds pairs, NaN written "stall".</summary>
    public static string FormatPieces(IReadOnlyList<(string Kind, float Seconds)>? pieces)
    {
        if (pieces is null || pieces.Count == 0) return "-";
        var sb = new StringBuilder();
        foreach (var (kind, seconds) in pieces)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(kind.Replace(' ', '_')).Append('=');
            sb.Append(float.IsNaN(seconds) ? "stall" : seconds.ToString("F2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static List<(string, float)>? ParsePieces(string token)
    {
        if (token == "-") return [];
        var list = new List<(string, float)>();
        foreach (var part in token.Split(','))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) return null;
            var value = part[(eq + 1)..];
            float seconds = float.NaN;
            if (value != "stall" && !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)) return null;
            list.Add((part[..eq].Replace('_', ' '), seconds));
        }
        return list;
    }
}

/// <summary>
/// The redrawing player's plan: a stroke for open ground and, for a kind of stretch that asks for
/// another, that stroke; and for each kind a second stroke to try when the first stood still there.
/// </summary>
internal sealed class RedrawPlan
{
    private readonly Dictionary<string, BalanceStroke> _byKind;
    private readonly Dictionary<string, BalanceStroke> _second;
    private readonly Dictionary<string, HashSet<BalanceStroke>> _fine;

    public RedrawPlan(BalanceStroke openGround, Dictionary<string, BalanceStroke> byKind, Dictionary<string, BalanceStroke>? second = null,
        Dictionary<string, HashSet<BalanceStroke>>? fine = null)
    {
        OpenGround = openGround;
        _byKind = byKind;
        _second = second ?? [];
        _fine = fine ?? [];
    }

    /// <summary>True when <paramref name="stroke"/>, drawn for a kind, crosses <paramref name="kind"/> about as well as its own stroke (within <see cref="SwitchSeconds"/>).</summary>
    public bool Fine(string kind, BalanceStroke stroke) => stroke == For(kind) || (_fine.TryGetValue(kind, out var set) && set.Contains(stroke));

    public BalanceStroke OpenGround { get; }

    public IReadOnlyDictionary<string, BalanceStroke> ByKind => _byKind;

    public BalanceStroke For(string? kind) => kind is not null && _byKind.TryGetValue(kind, out var s) ? s : OpenGround;

    /// <summary>What a player tries after <see cref="For"/> stood still at this kind ("*" or null: open ground); the first again if nothing else is known.</summary>
    public BalanceStroke Second(string? kind) => _second.TryGetValue(kind ?? "*", out var s) ? s : For(kind);

    /// <summary>What a copy the stroke did not pass costs, in seconds: standing, seeing it, drawing again, another go.</summary>
    public const float FailSeconds = 20f;

    /// <summary>
    /// A new drawing costs time (arms growing; drawing slows the race's time too, so little): on flat
    /// ground a redraw cost between −0.4 and +0.35 s. Another stroke is drawn only for a clear gain.
    /// </summary>
    public const float SwitchSeconds = 0.5f;

    /// <summary>
    /// The plan from the trials of each kind alone. A crossing costs the median seconds across one
    /// copy plus <see cref="FailSeconds"/> times the share of copies not passed. Open ground gets
    /// the stroke drawn once whose crossings of the kinds of <paramref name="openGround"/> (by
    /// default every kind) cost least in all: what a player draws most of the time and keeps. A
    /// kind gets another stroke when that, drawn afresh before each copy as the player would draw
    /// it, costs less there than the open-ground stroke drawn once, by more than
    /// <see cref="SwitchSeconds"/>. Its second stroke is the cheapest of the others, drawn afresh.
    /// Without trials drawn afresh, those drawn once stand in.
    /// </summary>
    public static RedrawPlan FromTrials(IReadOnlyList<TrialResult> trials, IReadOnlyList<BalanceStroke> strokes, IReadOnlyCollection<string>? openGround = null)
    {
        const float never = 1e6f;
        var kinds = trials.Select(r => r.Kind).Distinct().ToList();
        var common = openGround is null ? kinds : kinds.Where(openGround.Contains).ToList();
        float Cost(string kind, BalanceStroke s, bool afresh)
        {
            if (afresh && !trials.Any(r => r.Afresh && r.Kind == kind)) afresh = false;
            var c = PieceTrials.Summarise(trials.Where(r => r.Kind == kind && r.Stroke == s.Name && r.Afresh == afresh));
            return c.Met == 0 ? never : (float.IsNaN(c.Median) ? FailSeconds : c.Median) + FailSeconds * (1f - c.PassShare);
        }

        var byOpenCost = strokes.OrderBy(s => common.Sum(k => Cost(k, s, false))).ToList();
        var open = byOpenCost[0];
        var byKind = new Dictionary<string, BalanceStroke>();
        var second = new Dictionary<string, BalanceStroke>();
        var fine = new Dictionary<string, HashSet<BalanceStroke>>();
        if (byOpenCost.Count > 1) second["*"] = byOpenCost[1];
        foreach (var kind in kinds)
        {
            var pick = strokes.MinBy(s => Cost(kind, s, true))!;
            if (pick != open && Cost(kind, pick, true) < Cost(kind, open, false) - SwitchSeconds) byKind[kind] = pick;
            var first = byKind.GetValueOrDefault(kind, open);
            if (strokes.Where(s => s != first).MinBy(s => Cost(kind, s, true)) is { } other && Cost(kind, other, true) < never) second[kind] = other;
            if (byKind.ContainsKey(kind))
            {
                float own = Cost(kind, first, true);
                var near = strokes.Where(s => s != first && Cost(kind, s, true) <= own + SwitchSeconds).ToHashSet();
                if (near.Count > 0) fine[kind] = near;
            }
        }
        return new RedrawPlan(open, byKind, second, fine);
    }

    /// <summary>
    /// The plan as text: KIND=FIRST[/SECOND][~FINE...], "*" for open ground, "_" for a space; FIRST
    /// may be "*", the open-ground stroke; FINE, strokes that cross the kind about as well as FIRST.
    /// </summary>
    public string Format()
    {
        var parts = new List<string> { "*=" + OpenGround.Name + (_second.TryGetValue("*", out var o) ? "/" + o.Name : "") };
        foreach (var kind in _byKind.Keys.Concat(_second.Keys).Where(k => k != "*").Distinct().OrderBy(k => k, StringComparer.Ordinal))
        {
            string first = _byKind.TryGetValue(kind, out var f) ? f.Name : "*";
            string near = _fine.TryGetValue(kind, out var set) ? string.Concat(set.Select(x => x.Name).Order(StringComparer.Ordinal).Select(n => "~" + n)) : "";
            parts.Add($"{kind.Replace(' ', '_')}={first}{(_second.TryGetValue(kind, out var sec) ? "/" + sec.Name : "")}{near}");
        }
        return string.Join(",", parts);
    }

    /// <summary>The strokes the plan changes to, kind by kind, without the second tries: for people.</summary>
    public string Summary() => string.Join(", ", new[] { "open ground " + OpenGround.Name }
        .Concat(_byKind.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} {k.Value.Name}")));

    public static RedrawPlan Parse(string text)
    {
        BalanceStroke? open = null;
        var byKind = new Dictionary<string, BalanceStroke>();
        var second = new Dictionary<string, BalanceStroke>();
        var fine = new Dictionary<string, HashSet<BalanceStroke>>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            var tail = eq > 0 ? part[(eq + 1)..].Split('~') : [""];
            var names = eq > 0 ? tail[0].Split('/') : [];
            BalanceStroke? Stroke(string name) => BalanceStrokes.Find(name) is { } s && s != BalanceStrokes.Tap && s != BalanceStrokes.Redrawing ? s : null;
            var kind = eq > 0 ? part[..eq].Replace('_', ' ') : "";
            bool sameAsOpen = names.Length > 0 && names[0] == "*" && kind != "*";
            var first = sameAsOpen ? null : names.Length > 0 ? Stroke(names[0]) : null;
            var then = names.Length == 2 ? Stroke(names[1]) : null;
            if (names.Length is < 1 or > 2 || (first is null && !sameAsOpen) || (names.Length == 2 && then is null))
                throw new FormatException($"--plan: '{part}' is not KIND=STROKE[/STROKE]");
            if (kind == "*") open = first;
            else if (first is not null) byKind[kind] = first;
            if (then is not null) second[kind] = then;
            foreach (var name in tail.Skip(1))
            {
                if (Stroke(name) is not { } near) throw new FormatException($"--plan: '{part}' names no stroke '{name}'");
                if (!fine.TryGetValue(kind, out var set)) fine[kind] = set = [];
                set.Add(near);
            }
        }
        return new RedrawPlan(open ?? throw new FormatException("--plan needs *=STROKE for open ground"), byKind, second, fine);
    }
}
