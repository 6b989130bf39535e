using System.Diagnostics;
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Soak;

/// <summary>The soak's settings.</summary>
internal sealed class SoakOptions
{
    public int Races { get; init; } = 1000;
    public int Seed { get; init; } = 1;

    /// <summary>A race that has no outcome after this much game time is checked for a player who can still draw.</summary>
    public float RaceSeconds { get; init; } = 45f;

    /// <summary>Races played in one scene before it is torn down and a fresh one built at the next level.</summary>
    public int RacesPerScene { get; init; } = 10;

    public int FirstLevel { get; init; }
    public int LastLevel { get; init; } = 12;

    /// <summary>Take a heap sample each time this many more races have run (0: none).</summary>
    public int HeapEvery { get; init; } = 100;

    /// <summary>Run only this scene of the schedule (to replay a fault), or all when null.</summary>
    public int? OnlySession { get; init; }

    /// <summary>This process plays only the scenes k of the schedule with k mod <see cref="ShardCount"/> = <see cref="Shard"/>.</summary>
    public int Shard { get; init; }

    public int ShardCount { get; init; } = 1;

    /// <summary>Called on each scene once it is built (tests put a deliberate fault in, to see it caught).</summary>
    public Action<Scene, GameRefs>? AfterBuild { get; init; }

    /// <summary>Where to write every state change and gesture as it happens (for a replayed scene), or null.</summary>
    public TextWriter? Trace { get; init; }
}

/// <summary>
/// Plays many races headless through the game's own interface, with random strokes of every
/// kind and random button presses at random moments, and checks the scene after every race:
/// no exception, every number finite, an outcome in bounded time (or a player who can still
/// draw), nothing left behind by a level's teardown, and a heap that does not grow.
/// Scene k of the schedule starts at level FirstLevel + k mod (levels) and is seeded from the
/// soak's seed and k, so any scene replays alone (<see cref="SoakOptions.OnlySession"/>).
/// </summary>
internal sealed class SoakRunner
{
    private readonly SoakOptions _options;
    private readonly SoakReport _report;
    private readonly TextWriter? _progress;
    private readonly SceneChecks _checks = new();
    private readonly Stopwatch _checkTime = new();
    private readonly List<Step> _steps = new();
    private readonly List<string> _buttonNames = new();
    private readonly List<string> _recent = new();

    // The session in play.
    private GameSession _game = null!;
    private Random _random = null!;
    private int _session;
    private State _state;
    private bool _sawState;
    private bool _menuEntered;
    private RaceEnd? _outcome;
    private int _strokesPublished;
    private bool _advertWasShowing;
    private Census? _baseline;
    private int[]? _baselineEvents;
    private int _stepIndex;

    private SoakRunner(SoakOptions options, TextWriter? progress)
    {
        _options = options;
        _progress = progress;
        _report = new SoakReport { Seed = options.Seed, RacesWanted = options.OnlySession is null ? options.Races : 0 };
    }

    public static SoakReport Run(SoakOptions options, TextWriter? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var runner = new SoakRunner(options, progress);
        var previousSink = Log.Sink;
        var previousLevel = Log.Level;
        try
        {
            return runner.RunAll();
        }
        finally
        {
            Log.Sink = previousSink;
            Log.Level = previousLevel;
        }
    }

    private SoakReport RunAll()
    {
        var wall = Stopwatch.StartNew();
        Log.Level = LogLevel.Warning;
        Log.Sink = OnLog;
        int nextHeap = _options.HeapEvery;
        int levels = Math.Max(1, _options.LastLevel - _options.FirstLevel + 1);
        for (int session = 0; ; session++)
        {
            if (_options.OnlySession is int only)
            {
                if (session < only) continue;
                if (session > only) break;
            }
            else if (_report.Races >= _options.Races) break;
            else if (session % Math.Max(1, _options.ShardCount) != _options.Shard) continue;
            int level = _options.FirstLevel + session % levels;
            int races = _options.OnlySession is null ? Math.Min(_options.RacesPerScene, _options.Races - _report.Races) : _options.RacesPerScene;
            RunSession(session, level, races);
            _report.Sessions++;
            if (_options.HeapEvery > 0 && _report.Races >= nextHeap)
            {
                _report.Heap[_report.Races] = MeasureHeap();
                _progress?.WriteLine($"heap after a full collection at race {_report.Races}: {_report.Heap[_report.Races] / 1024.0 / 1024.0:0.00} MiB");
                while (nextHeap <= _report.Races) nextHeap += _options.HeapEvery;
            }
            _progress?.WriteLine($"scene {session}: level {level}, {_report.Races} races so far, {_report.Faults.Count} faults, {wall.Elapsed.TotalSeconds:0} s");
        }
        _report.Wall = wall.Elapsed;
        _report.CheckTime = _checkTime.Elapsed;
        return _report;
    }

    private void OnLog(LogLevel level, string line)
    {
        if (level < LogLevel.Error) return;
        Fault("error logged", Shorten(line));
    }

    private void RunSession(int session, int level, int races)
    {
        _session = session;
        int seed = unchecked(_options.Seed * 7919 + session * 104729);
        _random = new Random(seed);
        _sawState = false;
        _state = State.Menu;
        _steps.Clear();
        _stepIndex = 0;
        _advertWasShowing = false;
        _menuEntered = false;
        _outcome = null;
        _baseline = null;
        _baselineEvents = null;
        _recent.Clear();
        Scene? scene = null;
        try
        {
            // Heard before the game's own handlers, as the soak's stroke counts expect.
            _game = new GameSession(new GameSessionOptions
            {
                LevelIndex = level,
                Seed = seed,
                RethrowErrors = true,
                Ads = AdNetwork.Demo,
                BeforeBuild = s =>
                {
                    scene = s;
                    DrawArmScr.OnChangeDrawState += OnDrawState;
                    DrawArmScr.OnChangeArmPoints += OnArmPoints;
                },
            });
            _game.StateChanged += OnState;
            _options.AfterBuild?.Invoke(SceneInPlay, Refs);
            // Half the scenes never get an advert; the others get them and close them at random.
            SceneInPlay.Ads.Settings.FailLoads = _random.Next(2) == 0;
            _buttonNames.Clear();
            _buttonNames.AddRange(Refs.Ui.Buttons.Keys.Order(StringComparer.Ordinal));
            PlayRaces(races);
        }
        catch (Exception e)
        {
            // Building the scene failed: the scene's races count as one race that faulted.
            Fault("exception", "building the scene: " + Describe(e));
            _report.Races++;
            SoakReport.Add(_report.Ends, RaceEnd.Fault);
        }
        finally
        {
            if (scene is not null)
            {
                using (scene.Enter())
                {
                    DrawArmScr.OnChangeDrawState -= OnDrawState;
                    DrawArmScr.OnChangeArmPoints -= OnArmPoints;
                }
            }
            if (_game is not null) EndSession();
            // Let go of the scene, so the heap samples see only what the game itself keeps.
            _game = null!;
            // What a scene's game subscribed is the scene's: after its teardown none may be left.
            if (scene is not null)
            {
                var diff = StaticEvents.Difference(new int[StaticEvents.Count], StaticEvents.Snapshot(scene));
                if (diff.Length > 0) Fault("subscription leak", "after the scene was disposed: " + diff, Math.Max(1, _report.Races));
            }
        }
    }

    private void EndSession()
    {
        _game.StateChanged -= OnState;
        var scene = SceneInPlay;
        _report.Frames += scene.Clock.FrameCount;
        _report.PhysicsSteps += scene.Clock.PhysicsStepCount;
        _report.GameSeconds += scene.Clock.Time;
        try
        {
            _game.Dispose();
            if (scene.ObjectCount != 0) Fault("teardown", $"{scene.ObjectCount} objects left after the scene was disposed", Math.Max(1, _report.Races));
        }
        catch (Exception e)
        {
            Fault("exception", "disposing the scene: " + Describe(e));
        }
    }

    private Scene SceneInPlay => _game.Scene;

    private GameRefs Refs => _game.Refs;

    private ScriptedPointer Finger => _game.Pointer;

    private void PlayRaces(int races)
    {
        var manager = Refs.Levels.Manager;
        for (int race = 0; race < races; race++)
        {
            int level = manager.CurrentLevelIndex;
            if (level > _options.LastLevel) return;
            int raceNumber = _report.Races + 1;
            RaceEnd end;
            try
            {
                end = PlayRace(manager);
                var bad = _checks.FindNonFinite(SceneInPlay);
                if (bad is not null) Abort("not finite", bad, raceNumber);
                if (end == RaceEnd.Stuck) Abort("stuck", "no outcome within the bound and no stroke could be drawn", raceNumber);
            }
            catch (Exception e) when (e is not SoakAbort)
            {
                Fault("exception", Describe(e), raceNumber);
                end = RaceEnd.Fault;
            }
            catch (SoakAbort)
            {
                end = RaceEnd.Fault;
            }
            _report.Races++;
            SoakReport.Add(_report.Ends, end);
            SoakReport.Add(_report.RacesByLevel, level);
            if (end == RaceEnd.Finish) SoakReport.Add(_report.FinishesByLevel, level);
            // A scene that has gone wrong once is not trusted with more races.
            if (end == RaceEnd.Fault) return;
        }
    }

    /// <summary>One race: from where the last one left off until an outcome or the time bound.</summary>
    private RaceEnd PlayRace(LevelsManagerScr manager)
    {
        _outcome = null;
        double start = SceneInPlay.Clock.Time;
        long frameBound = (long)(_options.RaceSeconds * 60f * 6f);
        for (long f = 0; ; f++)
        {
            if (_outcome is RaceEnd end) return end;
            if (SceneInPlay.Clock.Time - start > _options.RaceSeconds || f > frameBound)
                return CanStillDraw() ? RaceEnd.TimedOutStillDrawable : RaceEnd.Stuck;
            if (_stepIndex >= _steps.Count) NextGesture();
            Do(_steps[_stepIndex++]);
            Frame();
            if (f % 15 == 0)
            {
                _checkTime.Start();
                var bad = _checks.FindNonFinite(SceneInPlay);
                _checkTime.Stop();
                if (bad is not null) Abort("not finite", bad, _report.Races + 1);
            }
        }
    }

    private void Frame()
    {
        _game.Frame();
        bool showing = SceneInPlay.Ads.Showing is not null;
        if (showing && !_advertWasShowing) _report.Adverts++;
        _advertWasShowing = showing;
        // Checked in the frame the level was torn down and rebuilt, if the game is still in Menu.
        if (_menuEntered)
        {
            _menuEntered = false;
            if (_state is State.Menu or State.Retry) CheckTeardown(Refs.Levels.Manager, routines: _state == State.Menu);
        }
    }

    /// <summary>
    /// After a level's teardown (at Menu, or at Retry, which rebuilds it) only the level, its
    /// snapshot and the pooled arm pieces may differ from the count at the scene's first Menu.
    /// </summary>
    private void CheckTeardown(LevelsManagerScr manager, bool routines)
    {
        var census = Census.Take(SceneInPlay, manager);
        var events = StaticEvents.Snapshot(SceneInPlay);
        _report.CensusChecks++;
        _report.MaxArmPieces = Math.Max(_report.MaxArmPieces, census.ArmPieces);
        _report.MaxLevelObjects = Math.Max(_report.MaxLevelObjects, census.Level);
        if (_baseline is not Census baseline || _baselineEvents is null)
        {
            if (!routines) return;
            _baseline = census;
            _baselineEvents = events;
            if (!_report.FixedObjectsSeen.Contains($"[{census.Fixed}]", StringComparison.Ordinal))
                _report.FixedObjectsSeen += $"[{census.Fixed}]";
            return;
        }
        if (census.Fixed != baseline.Fixed)
            Abort("object leak", $"after the teardown {census}; at the scene's first Menu {baseline}", _report.Races + 1);
        // A rebuild after a fall still has the loss sound's routine waiting its one frame.
        if (routines && census.Routines > baseline.Routines)
            Abort("routine leak", $"after the teardown {census} ({SceneChecks.DescribeRoutines(SceneInPlay)}); at the scene's first Menu {baseline}", _report.Races + 1);
        var diff = StaticEvents.Difference(_baselineEvents, events);
        if (diff.Length > 0) Abort("subscription leak", "after the teardown, against the scene's first Menu: " + diff, _report.Races + 1);
        int armBound = census.ArmPieceBound(Refs.Ui.DrawPanel._maxPoints);
        if (census.ArmPieces > armBound) Abort("arm piece leak", $"{census.ArmPieces} arm pieces (pool bound {armBound})", _report.Races + 1);
    }

    /// <summary>The sensible player's way back to drawing from wherever the race is: a stroke must reach the climber.</summary>
    private bool CanStillDraw()
    {
        _steps.Clear();
        _stepIndex = 0;
        Finger.Release();
        Frame();
        int published = _strokesPublished;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            while (SceneInPlay.Ads.Showing is not null)
            {
                SceneInPlay.Ads.CloseFullScreen();
                Frame();
                if (SceneInPlay.Ads.Showing is not null && !SceneInPlay.Ads.CanClose) Frame();
            }
            switch (_state)
            {
                case State.Menu: Press("Play"); break;
                case State.Finish: Press("Next"); break;
                case State.Lost: Press("Retry"); break;
                default:
                    _steps.Clear();
                    Gestures.GoodStroke(_random, _steps);
                    foreach (var step in _steps)
                    {
                        Do(step);
                        Frame();
                    }
                    _steps.Clear();
                    break;
            }
            for (int i = 0; i < 30; i++) Frame();
            if (_strokesPublished > published && ClimberHasArms()) return true;
        }
        return false;
    }

    private bool ClimberHasArms()
    {
        using var scope = SceneInPlay.Enter();
        var climber = ClimberScr.instance;
        if (!Component.Alive(climber)) return false;
        foreach (var arm in climber!._arms)
            foreach (var piece in arm.Bones)
                if (piece.ActiveSelf) return true;
        return false;
    }

    private void Press(string button)
    {
        _game.Press(button);
        Frame();
        Frame();
    }

    private void NextGesture()
    {
        _steps.Clear();
        _stepIndex = 0;
        var kind = ChooseGesture();
        SoakReport.Add(_report.Gestures, kind);
        Gestures.Build(kind, _random, Refs.Ui.DrawPanel._maxPoints, _buttonNames, _steps);
        if (kind == GestureKind.Button && _steps[0].Button is string chosen)
        {
            // The button that moves the game on in this state, more often than not.
            string? wanted = _state switch { State.Menu => "Play", State.Finish => "Next", State.Lost => "Retry", _ => null };
            if (wanted is not null && _random.Next(3) > 0) _steps[0] = _steps[0] with { Button = wanted };
            SoakReport.Add(_report.ButtonPressesByState, _state);
        }
        _recent.Add($"{_state}:{kind}");
        _options.Trace?.WriteLine($"frame {SceneInPlay.Clock.FrameCount} t {SceneInPlay.Clock.Time:0.00} {_state}: {kind} ({_steps.Count} steps{(_steps[0].Button is string b ? " " + b : "")})");
        if (_recent.Count > 12) _recent.RemoveAt(0);
    }

    private GestureKind ChooseGesture()
    {
        if (SceneInPlay.Ads.Showing is not null && _random.Next(3) == 0) return GestureKind.CloseAdvert;
        // Now and then anything at all, whatever the state.
        if (_random.Next(8) == 0)
        {
            var any = (GestureKind)_random.Next(Enum.GetValues<GestureKind>().Length);
            // A shove off the course ends the race at once: kept rare, so most races run their course.
            return any == GestureKind.Drop && _random.Next(4) > 0 ? GestureKind.Idle : any;
        }
        int roll = _random.Next(100);
        switch (_state)
        {
            case State.Menu:
            case State.Finish:
            case State.Lost:
                return roll < 55 ? GestureKind.Button : roll < 75 ? GestureKind.Idle : AnyStroke();
            case State.Play:
                return roll < 45 ? GestureKind.Idle : roll < 65 ? GestureKind.GoodStroke : roll < 90 ? AnyStroke()
                    : roll < 95 ? GestureKind.Button : roll < 97 ? GestureKind.ScreenTap : roll < 99 || _random.Next(3) > 0 ? GestureKind.Resize : GestureKind.Drop;
            case State.PrePlay:
                return roll < 50 ? GestureKind.Idle : roll < 85 ? AnyStroke() : GestureKind.Button;
            default: // Start, Retry
                return roll < 45 ? GestureKind.GoodStroke : roll < 85 ? AnyStroke() : roll < 95 ? GestureKind.Button : GestureKind.Idle;
        }
    }

    private GestureKind AnyStroke() => _random.Next(7) switch
    {
        0 => GestureKind.Tap,
        1 => GestureKind.Scribble,
        2 => GestureKind.Loop,
        3 => GestureKind.PointLimit,
        4 => GestureKind.LeavesPanel,
        5 => GestureKind.StartsOutside,
        _ => GestureKind.SecondPress,
    };

    private void Do(Step step)
    {
        switch (step.Kind)
        {
            case StepKind.Down: Finger.Press(_game.PanelPoint(step.Point)); break;
            case StepKind.Move: Finger.MoveTo(_game.PanelPoint(step.Point)); break;
            case StepKind.Up: Finger.Release(); break;
            case StepKind.SecondPress: Finger.SecondPress(_game.PanelPoint(step.Point)); break;
            // A finger on the button's spot, shown or not: a player taps where a button was, too.
            case StepKind.ButtonDown: Finger.Press(GameSession.Centre(Refs.Ui.Buttons[step.Button!])); break;
            case StepKind.ScreenDown:
                Finger.Press(new Vector2(step.Point.X * SceneInPlay.ScreenWidth, step.Point.Y * SceneInPlay.ScreenHeight));
                break;
            case StepKind.CloseAdvert: SceneInPlay.Ads.CloseFullScreen(); break;
            case StepKind.Drop:
                if (_game.PlayerPosition is Vector3 at) _game.Place(new Vector2(at.X, -1000f));
                break;
            case StepKind.Resize:
                SceneInPlay.ScreenWidth = (int)step.Point.X;
                SceneInPlay.ScreenHeight = (int)step.Point.Y;
                break;
        }
    }

    private void OnState(State state)
    {
        _options.Trace?.WriteLine($"frame {SceneInPlay.Clock.FrameCount} t {SceneInPlay.Clock.Time:0.00} state {state}");
        var previous = _state;
        bool had = _sawState;
        _state = state;
        _sawState = true;
        if (state is State.Menu or State.Retry) _menuEntered = true;
        if (_outcome is not null) return;
        if (state == State.Finish) _outcome = RaceEnd.Finish;
        else if (state == State.Lost) _outcome = RaceEnd.Lost;
        else if (state == State.Retry && had && previous == State.Play) _outcome = RaceEnd.Fall;
    }

    private void OnDrawState(bool drawing)
    {
        if (drawing) SoakReport.Add(_report.StrokesByState, _state);
    }

    private void OnArmPoints(List<Vector2> points) => _strokesPublished++;

    private void Fault(string kind, string detail, int? race = null)
    {
        int level = _game?.Refs.Levels.Manager is LevelsManagerScr m && !m.IsDestroyed ? m.CurrentLevelIndex : -1;
        _report.Faults.Add(new SoakFault(kind, race ?? _report.Races + 1, _session, level, _sawState ? _state.ToString() : "none",
            detail + (_recent.Count > 0 ? " [last gestures: " + string.Join(' ', _recent) + "]" : "")));
    }

    private void Abort(string kind, string detail, int race)
    {
        Fault(kind, detail, race);
        throw new SoakAbort();
    }

    private static string Describe(Exception e)
    {
        var inner = e is BehaviourException { InnerException: not null } ? e.InnerException! : e;
        return Shorten(inner.GetType().Name + ": " + inner.Message + " at " + inner.StackTrace);
    }

    private static string Shorten(string s)
    {
        s = s.Replace(Environment.NewLine, " | ", StringComparison.Ordinal);
        return s.Length <= 900 ? s : s[..900] + "…";
    }

    /// <summary>
    /// The managed heap after a full collection, taken just after a small probe scene of the
    /// first level has come and gone, so whatever a static reference still holds of the last
    /// scene is the same small scene at every sample.
    /// </summary>
    private static long MeasureHeap()
    {
        using (var probe = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = 0 })) probe.Frames(3);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Ends the scene in play once a fault is recorded.</summary>
    private sealed class SoakAbort : Exception
    {
    }
}
