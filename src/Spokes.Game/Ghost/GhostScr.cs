using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Records every run of the player's climber and plays an earlier one back as a ghost: on a
/// replay of a lost level (the same layout) the attempt before, on the hand-made levels the best
/// run. The ghost is its own object with renderers only: no physics, it touches nothing, and it
/// stands a little behind the climbers. It moves one recorded step per physics step from the
/// start of the race; it waits at its start before the race and stays at its end after it.
/// </summary>
public sealed class GhostScr : Behaviour
{
    /// <summary>How far behind the climbers the ghost is drawn (the world is seen from +z).</summary>
    public const float Depth = -0.6f;

    /// <summary>Physics steps the recording has room for before it grows: three minutes.</summary>
    public const int RecordingSteps = 3 * 60 * 100;

    public ClimberScr? _climber;
    public LevelsManagerScr? _levels;
    public RaceClockScr? _clock;

    /// <summary>The ghost settings toggle; ghosts show while it is on. None: always on.</summary>
    public ButtonToggleScr? _toggle;

    /// <summary>The ghost's own object: body, shoulders and two arm roots, all renderers.</summary>
    public GameObject? _ghost;
    public Transform? _ghostShoulders;
    public Transform[] _ghostArmRoots = Array.Empty<Transform>();
    public GameObject? _boneTemplate;
    public GameObject? _jointTemplate;

    /// <summary>The label over the ghost: its name, and the run's time when the run was a win.</summary>
    public Text? _label;

    /// <summary>Where the best runs of the hand-made levels are kept between runs of the game; none keeps them in memory only.</summary>
    public string? _bestRunsDirectory;

    /// <summary>A raced replay's run: the ghost of every build, whatever else there is and whatever the ghosts switch says.</summary>
    public GhostTrack? _challengeGhost;

    /// <summary>True in a copy of the game that does not own the saved progress: best runs are read, never written.</summary>
    public bool _bestRunsReadOnly;

    [RuntimeOnly] private readonly List<GameObject>[] _pools = [new(), new()];
    [RuntimeOnly] private readonly Dictionary<int, GhostTrack> _bestRuns = new();
    [RuntimeOnly] private GhostPiece[]? _recordedShape;
    private readonly Action<State> _onChangeState;
    private readonly Action<RaceClockScr> _onRaceResult;
    /// <summary>
    /// Every run is recorded into this one track, made with room for a long race, so a race's
    /// steps never make it grow; a finished run is copied out at its end.
    /// </summary>
    [RuntimeOnly] private GhostTrack? _recorder;
    private GhostTrack? _recording;
    private GhostTrack? _lastAttempt;
    private GhostTrack? _playing;
    private int _playStep;
    private int _nextStep;
    private int _shapeIndex;
    private bool _racing;

    public GhostScr()
    {
        _onChangeState = Main_OnChangeState;
        _onRaceResult = Clock_OnRaceResult;
    }

    /// <summary>The run the ghost is playing in this level, or null when it shows none.</summary>
    public GhostTrack? Playing => _playing;

    /// <summary>The player's last run, whatever its end (a win, a loss or a fall).</summary>
    public GhostTrack? LastAttempt => _lastAttempt;

    /// <summary>The step of <see cref="Playing"/> the ghost stands at.</summary>
    public int PlayStep => _playStep;

    protected override void Awake()
    {
        Main.OnChangeState += _onChangeState;
        if (_clock is not null) _clock.OnRaceResult += _onRaceResult;
        _ghost?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Main.OnChangeState -= _onChangeState;
        if (_clock is not null) _clock.OnRaceResult -= _onRaceResult;
    }

    private bool GhostsOn => _toggle is null || _toggle.State;

    protected override void FixedUpdate()
    {
        if (_recording is not null && Alive(_climber)) Record(_recording, _climber!);
        // Step k of a run was recorded in the race's (k + 1)-th physics step; it is shown in the same one.
        if (_playing is not null && _racing && _nextStep < _playing.StepCount)
        {
            _playStep = _nextStep++;
            Pose(_playing, _playStep);
        }
    }

    private void Main_OnChangeState(State state)
    {
        switch (state)
        {
            case State.Play:
                _recorder ??= new GhostTrack(RecordingSteps);
                _recorder.Clear();
                _recording = _recorder;
                _recordedShape = null;
                _racing = true;
                _nextStep = 0;
                break;
            case State.Finish or State.Lost:
                EndRecording();
                break;
            case State.Menu or State.Retry:
                EndRecording();
                _racing = false;
                ChooseGhost();
                break;
        }
    }

    private void EndRecording()
    {
        if (_recording is null) return;
        _lastAttempt = _recording.Copy();
        _recording = null;
    }

    private void Clock_OnRaceResult(RaceClockScr clock)
    {
        EndRecording();
        int level = Alive(_levels) ? _levels!.CurrentLevelIndex : -1;
        if (!clock.LastWasNewBest || level < 0 || level > LevelsManagerScr.LastFixedLevel || _lastAttempt is null) return;
        _bestRuns[level] = _lastAttempt;
        SaveBestRun(level, _lastAttempt);
    }

    /// <summary>Picks the ghost of the level just built: the best run of a hand-made level, else the last attempt on a replayed layout.</summary>
    private void ChooseGhost()
    {
        _playing = _challengeGhost;
        if (_playing is null && GhostsOn && Alive(_levels))
        {
            int level = _levels!.CurrentLevelIndex;
            if (level <= LevelsManagerScr.LastFixedLevel) _playing = BestRun(level);
            if (_playing is null && _levels.retry) _playing = _lastAttempt;
        }
        if (_playing is { StepCount: 0 }) _playing = null;
        _ghost?.SetActive(_playing is not null);
        if (_playing is not null)
        {
            Label(_playing);
            _shapeIndex = -1;
            Pose(_playing, _playStep = 0);
        }
    }

    /// <summary>A best run is a won race: its label says the level's best time; a last attempt is just the ghost.</summary>
    private void Label(GhostTrack track)
    {
        if (_label is null) return;
        int level = Alive(_levels) ? _levels!.CurrentLevelIndex : -1;
        bool best = level >= 0 && _bestRuns.TryGetValue(level, out var run) && run == track;
        if (best && BestTimes.Get(Scene.Settings, level) is int ms) _label.SetKey("ghost.label_time", BestTimes.Seconds(ms));
        else _label.Key = "ghost.label";
    }

    /// <summary>Follows the settings toggle at once: switched off, the ghost goes; switched on, it comes back at the next build.</summary>
    public void ApplyToggle()
    {
        if (GhostsOn || _challengeGhost is not null) return;
        _playing = null;
        _ghost?.SetActive(false);
    }

    /// <summary>Forgets the best runs, in memory and on disk (progress reset); the last attempt goes too.</summary>
    public void ForgetBestRuns()
    {
        _bestRuns.Clear();
        _lastAttempt = null;
        if (_bestRunsDirectory is null) return;
        for (int level = 0; level <= LevelsManagerScr.LastFixedLevel; level++)
        {
            try
            {
                File.Delete(BestRunPath(level));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The best run of level {level + 1} could not be deleted: {e.Message}");
            }
        }
    }

    private GhostTrack? BestRun(int level)
    {
        if (_bestRuns.TryGetValue(level, out var track)) return track;
        if (_bestRunsDirectory is null) return null;
        track = GhostFiles.TryRead(BestRunPath(level));
        if (track is not null) _bestRuns[level] = track;
        return track;
    }

    private void SaveBestRun(int level, GhostTrack track)
    {
        if (_bestRunsDirectory is not null && !_bestRunsReadOnly) GhostFiles.TryWrite(BestRunPath(level), track);
    }

    private string BestRunPath(int level) => Path.Combine(_bestRunsDirectory!, GhostFiles.BestRunName(level));

    private void Record(GhostTrack track, ClimberScr climber)
    {
        var arms = climber._arms;
        // Each arm's run of pieces is counted once a step: the longest stroke's are 300 long.
        int first = arms.Length > 0 ? ActivePieces(arms[0]) : 0;
        if (arms.Length > 0 && ShapeChanged(arms[0], first)) track.AddShape(_recordedShape = Snapshot(arms[0]));
        var p = climber.Transform.Position;
        var q = climber._shoulders.Transform.Rotation;
        track.AddStep(new Vector2(p.X, p.Y), 2f * MathF.Atan2(q.Z, q.W), first, arms.Length > 1 ? ActivePieces(arms[1]) : 0);
    }

    /// <summary>The arm was built anew: a piece switched on (<paramref name="on"/> of them) that the recorded shape does not hold, or holds elsewhere.</summary>
    private bool ShapeChanged(Arm arm, int on)
    {
        var bones = arm.Bones;
        if (on == 0) return false;
        if (_recordedShape is null || on > _recordedShape.Length) return true;
        for (int i = 0; i < on; i++)
        {
            var lp = bones[i].Transform.LocalPosition;
            var piece = _recordedShape[i];
            if (lp.X != piece.Position.X || lp.Y != piece.Position.Y) return true;
            if (piece.IsBone && bones[i].Transform.LocalScale.X != piece.Length) return true;
        }
        return false;
    }

    private static GhostPiece[] Snapshot(Arm arm)
    {
        var bones = arm.Bones;
        var pieces = new GhostPiece[bones.Count];
        for (int i = 0; i < pieces.Length; i++)
        {
            var t = bones[i].Transform;
            var q = t.LocalRotation;
            bool bone = i % 2 == 0;
            pieces[i] = new GhostPiece(bone, new Vector2(t.LocalPosition.X, t.LocalPosition.Y), 2f * MathF.Atan2(q.Z, q.W), bone ? t.LocalScale.X : 0f);
        }
        return pieces;
    }

    /// <summary>The arm's run of switched-on pieces from its first entry.</summary>
    private static int ActivePieces(Arm arm)
    {
        var bones = arm.Bones;
        int n = 0;
        while (n < bones.Count && bones[n].ActiveSelf) n++;
        return n;
    }

    private void Pose(GhostTrack track, int step)
    {
        if (_ghost is null) return;
        var p = track.Position(step);
        _ghost.Transform.Position = new Vector3(p.X, p.Y, Depth);
        if (_ghostShoulders is not null) _ghostShoulders.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, track.ShoulderAngle(step));
        var shapes = track.Shapes;
        int shape = _shapeIndex;
        while (shape + 1 < shapes.Count && shapes[shape + 1].Step <= step) shape++;
        if (shape != _shapeIndex)
        {
            _shapeIndex = shape;
            if (shape >= 0) LayOut(shapes[shape].Pieces);
        }
        for (int arm = 0; arm < _ghostArmRoots.Length && arm < _pools.Length; arm++)
        {
            var pool = _pools[arm];
            int on = shape >= 0 ? track.ArmPieces(step, arm) : 0;
            for (int i = 0; i < pool.Count; i++)
            {
                bool show = i < on;
                if (pool[i].ActiveSelf != show) pool[i].SetActive(show);
            }
        }
    }

    /// <summary>Places the ghost's pieces for a new arm shape, making pieces the pools lack.</summary>
    private void LayOut(GhostPiece[] pieces)
    {
        for (int arm = 0; arm < _ghostArmRoots.Length && arm < _pools.Length; arm++)
        {
            var pool = _pools[arm];
            var root = _ghostArmRoots[arm];
            for (int i = 0; i < pieces.Length; i++)
            {
                var piece = pieces[i];
                if (i >= pool.Count)
                {
                    var template = i % 2 == 0 ? _boneTemplate : _jointTemplate;
                    if (template is null) break;
                    pool.Add(Instantiate(template, root));
                }
                var t = pool[i].Transform;
                t.LocalPosition = new Vector3(piece.Position, 0);
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, piece.Angle);
                if (piece.IsBone)
                {
                    var s = t.LocalScale;
                    t.LocalScale = new Vector3(piece.Length, s.Y, s.Z);
                }
            }
        }
    }
}
