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
/// the seconds the climber took across it (NaN: it stood still there for good).
/// </summary>
internal readonly record struct RaceResult(int Level, int Seed, string Stroke, RaceEnd End, float Seconds, int Falls, int Redraws,
    RaceMode Mode = RaceMode.Race, IReadOnlyList<(string Kind, float Seconds)>? Pieces = null);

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

    /// <summary>Alone, this long without a unit of headway counts as standing still for good.</summary>
    private const float ForGoodSeconds = 12f;

    /// <summary>How far ahead of the body the redrawing player looks for the next stretch.</summary>
    private const float LookAhead = 2.5f;

    /// <summary>The least time between two strokes of the redrawing player, so a drawing is not cut short by the next.</summary>
    private const float RedrawGap = 1.5f;

    private static readonly string[] Backdrop = ["Far Hills", "Near Hills", "Flat Run", "Finish"];

    public static RaceResult Run(int level, int seed, BalanceStroke stroke, float timeLimit, RivalTuning? tuning = null,
        RaceMode mode = RaceMode.Race, RedrawPlan? plan = null, Func<GameSession, List<CourseStretch>>? lay = null)
    {
        var previousLog = Log.Level;
        Log.Level = LogLevel.Warning;
        try
        {
            using var session = new GameSession(new GameSessionOptions { LevelIndex = level - 1, Seed = seed, NoAdverts = true });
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
            var drawn = plan is null ? stroke : plan.For(StretchAt(stretches, PlayerX(session) + LookAhead));
            session.Stroke(drawn.Points);
            if (!session.WaitFor(State.Play, StartFrames)) throw new InvalidOperationException($"level {level}, seed {seed}: the race never started");
            return mode == RaceMode.Alone
                ? RunAlone(session, level, seed, stroke, timeLimit, stretches)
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
        string? stretch = null;
        while (clock.Time - start < timeLimit)
        {
            session.Frame();
            // The redrawing player watches its arms: pieces cut away by a jam (under a roof, say) are drawn anew once past it.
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
                    drawn = plan?.For(StretchAt(stretches, PlayerX(session) + LookAhead)) ?? stroke;
                    session.Stroke(drawn.Points);
                    if (!session.WaitFor(State.Play, StartFrames)) throw new InvalidOperationException($"level {level}, seed {seed}: no restart after a fall");
                    runStart = lastStroke = clock.Time;
                    most = 0;
                    checkAt = runStart + StallSeconds;
                    lastX = PlayerX(session);
                    continue;
            }
            if (!redraws || session.FingerBusy) continue;
            float x = PlayerX(session);
            if (plan is not null && clock.Time - lastStroke >= RedrawGap)
            {
                var ahead = StretchAt(stretches, x + LookAhead);
                var wanted = plan.For(ahead);
                bool cut = pieces < most && ahead != stretch;
                stretch = ahead;
                if (wanted != drawn || cut)
                {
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

    private static RaceResult RunAlone(GameSession session, int level, int seed, BalanceStroke stroke, float timeLimit, List<CourseStretch> stretches)
    {
        var clock = session.Scene.Clock;
        float start = clock.Time, headwayAt = start, headwayX = PlayerX(session);
        var entered = new float[stretches.Count];
        var left = new float[stretches.Count];
        Array.Fill(entered, float.NaN);
        Array.Fill(left, float.NaN);
        RaceEnd end = RaceEnd.TimedOut;
        while (clock.Time - start < timeLimit)
        {
            session.Frame();
            float x = PlayerX(session), now = clock.Time - start;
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
                headwayX = x;
                headwayAt = clock.Time;
            }
            else if (clock.Time - headwayAt > ForGoodSeconds)
            {
                end = session.Refs.Climber.ArmsWornAway ? RaceEnd.WornAway : RaceEnd.Stalled;
                break;
            }
        }
        var pieces = new List<(string, float)>();
        for (int i = 0; i < stretches.Count; i++)
        {
            if (float.IsNaN(entered[i])) break;
            pieces.Add((stretches[i].Kind, left[i] - entered[i]));
        }
        return new RaceResult(level, seed, stroke.Name, end, clock.Time - start, session.Falls, 0, RaceMode.Alone, pieces);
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
            else if (child.GameObject.GetComponent<Collider2D>() is not null) list.Add(new CourseStretch(name, x - 1.5f, x + 1.5f));
        }
        list.Sort((a, b) => a.From.CompareTo(b.From));
        return list;
    }

    /// <summary>The kind of stretch at <paramref name="x"/>: an obstacle before the piece it stands on; null on open ground.</summary>
    public static string? StretchAt(List<CourseStretch> stretches, float x)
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
/// The redrawing player's plan: for each kind of stretch, the stroke that crossed it fastest
/// alone (standing still there counts as slowest of all), and a stroke for open ground.
/// </summary>
internal sealed class RedrawPlan
{
    private readonly Dictionary<string, BalanceStroke> _byKind;

    public RedrawPlan(BalanceStroke openGround, Dictionary<string, BalanceStroke> byKind)
    {
        OpenGround = openGround;
        _byKind = byKind;
    }

    public BalanceStroke OpenGround { get; }

    public IReadOnlyDictionary<string, BalanceStroke> ByKind => _byKind;

    public BalanceStroke For(string? kind) => kind is not null && _byKind.TryGetValue(kind, out var s) ? s : OpenGround;

    /// <summary>Learns the plan from alone races of <paramref name="strokes"/>.</summary>
    public static RedrawPlan Learn(IReadOnlyList<RaceResult> alone, IReadOnlyList<BalanceStroke> strokes)
    {
        // Open ground: the stroke with the best median finish alone (a race not finished counts as endless).
        BalanceStroke best = strokes[0];
        float bestTime = float.MaxValue;
        foreach (var s in strokes)
        {
            var times = alone.Where(r => r.Stroke == s.Name).Select(r => r.End == RaceEnd.Won ? r.Seconds : float.MaxValue).ToList();
            float m = MedianOf(times);
            if (m < bestTime) { bestTime = m; best = s; }
        }
        var crossings = new Dictionary<(string Kind, string Stroke), List<float>>();
        foreach (var r in alone)
        {
            if (r.Pieces is null) continue;
            foreach (var (kind, seconds) in r.Pieces)
            {
                if (!crossings.TryGetValue((kind, r.Stroke), out var list)) crossings[(kind, r.Stroke)] = list = [];
                list.Add(float.IsNaN(seconds) ? float.MaxValue : seconds);
            }
        }
        var byKind = new Dictionary<string, BalanceStroke>();
        foreach (var kind in crossings.Keys.Select(k => k.Kind).Distinct())
        {
            BalanceStroke pick = best;
            float pickTime = crossings.TryGetValue((kind, best.Name), out var own) ? MedianOf(own) : float.MaxValue;
            foreach (var s in strokes)
            {
                if (!crossings.TryGetValue((kind, s.Name), out var list)) continue;
                float m = MedianOf(list);
                // Another stroke is drawn for a stretch only when it is clearly better there: a new drawing costs time.
                if (m < pickTime - 0.5f) { pickTime = m; pick = s; }
            }
            if (pick != best) byKind[kind] = pick;
        }
        return new RedrawPlan(best, byKind);
    }

    /// <summary>What a copy the stroke did not pass costs, in seconds: standing, seeing it, drawing again, another go.</summary>
    public const float FailSeconds = 20f;

    /// <summary>A new drawing costs time (slowed time while drawing, arms growing): another stroke is drawn only for a clear gain.</summary>
    public const float SwitchSeconds = 0.5f;

    /// <summary>
    /// The plan from the trials of each kind alone: open ground gets the stroke fastest over flat
    /// ground; every other kind the stroke whose crossing costs least, the median seconds across
    /// one copy plus <see cref="FailSeconds"/> times the share of copies it did not pass, when
    /// that beats the open-ground stroke there by more than <see cref="SwitchSeconds"/>.
    /// </summary>
    public static RedrawPlan FromTrials(IReadOnlyList<TrialResult> trials, IReadOnlyList<BalanceStroke> strokes, string openGroundKind = "Flat Run")
    {
        float Cost(string kind, BalanceStroke s)
        {
            var c = PieceTrials.Summarise(trials.Where(r => r.Kind == kind && r.Stroke == s.Name));
            return c.Met == 0 || float.IsNaN(c.Median) ? float.MaxValue : c.Median + FailSeconds * (1f - c.PassShare);
        }

        var open = strokes.MinBy(s => Cost(openGroundKind, s)) ?? strokes[0];
        var byKind = new Dictionary<string, BalanceStroke>();
        foreach (var kind in trials.Select(r => r.Kind).Distinct())
        {
            if (kind == openGroundKind) continue;
            var pick = strokes.MinBy(s => Cost(kind, s))!;
            if (pick != open && Cost(kind, pick) < Cost(kind, open) - SwitchSeconds) byKind[kind] = pick;
        }
        return new RedrawPlan(open, byKind);
    }

    public string Format() => string.Join(",", new[] { "*=" + OpenGround.Name }.Concat(_byKind.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key.Replace(' ', '_')}={k.Value.Name}")));

    public static RedrawPlan Parse(string text)
    {
        BalanceStroke? open = null;
        var byKind = new Dictionary<string, BalanceStroke>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            var stroke = eq > 0 ? BalanceStrokes.Find(part[(eq + 1)..]) : null;
            if (stroke is null || stroke == BalanceStrokes.Tap || stroke == BalanceStrokes.Redrawing) throw new FormatException($"--plan: '{part}' is not KIND=STROKE");
            var kind = part[..eq].Replace('_', ' ');
            if (kind == "*") open = stroke;
            else byKind[kind] = stroke;
        }
        return new RedrawPlan(open ?? throw new FormatException("--plan needs *=STROKE for open ground"), byKind);
    }

    private static float MedianOf(List<float> values)
    {
        if (values.Count == 0) return float.MaxValue;
        values.Sort();
        return values[values.Count / 2];
    }
}
