/*
 * Checks the order in which HeadlessLoop drives a scene through one frame, and what a throwing
 * behaviour does to the rest of that frame. Each test builds a small scene, lets probes and
 * callbacks append lines to the shared log, runs frames and compares what was written. xUnit makes
 * a new instance of the class for each test, so scene and log start fresh, and Dispose ends the
 * scene. LogCapture replaces the static log sink until it is disposed, which lets a test count
 * error lines.
 */
using System.Collections;

namespace Spokes.Platform.Tests;

public sealed class FrameOrderTests : IDisposable
{
    private readonly Scene _scene = Fixtures.NewScene();
    private readonly EventLog _log = new();

    public void Dispose() => _scene.Dispose();

    private sealed class Ordered : Probe
    {
        protected internal override void Start()
        {
            base.Start();
            // The yielded object picks the phase a routine resumes in: after a physics step, or
            // after the updates for null and for seconds. The 0.01 s wait is shorter than the 0.02
            // s frame, so it runs out in time for each frame.
            StartRoutine(Waiting("fixedRoutine", WaitForFixedUpdate.Instance));
            StartRoutine(Waiting("frameRoutine", null));
            StartRoutine(Waiting("secondsRoutine", new WaitForSeconds(0.01f)));
        }

        private IEnumerator Waiting(string name, object? wait)
        {
            while (true)
            {
                // The name is logged after the wait, so a line marks a resumption and not the
                // start of the routine.
                yield return wait;
                Log?.Add(name);
            }
        }
    }

    [Fact]
    public void One_frame_runs_pointer_then_physics_steps_then_updates_then_routines_then_late_updates_then_drawing_then_destroys()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Ordered>();
        probe.Log = _log;
        probe.Id = "a";
        _scene.Add(go);
        _scene.PointerPhase += () => _log.Add("pointer");
        // Two steps of 0.01 s fit in a frame of 0.02 s, which is why the FixedUpdate and
        // fixedRoutine pair is expected twice.
        _scene.Clock.FixedDeltaTime = 0.01f;
        var loop = new HeadlessLoop(_scene, 0.02f) { AfterFrame = () => _log.Add("draw") };
        loop.Frame();
        // The first frame only runs Start and gets the routines waiting; its lines are dropped so
        // that the second frame is compared alone.
        _log.Clear();

        // Destroy is called before the frame, yet the object still gets all its updates: the
        // removal is carried out after drawing.
        _scene.Destroy(go);
        loop.Frame();

        Assert.Equal(new[]
        {
            "pointer",
            "a.FixedUpdate", "fixedRoutine",
            "a.FixedUpdate", "fixedRoutine",
            "a.Update",
            "frameRoutine", "secondsRoutine",
            "a.LateUpdate",
            "draw",
            "a.OnDisable", "a.OnDestroy",
        }, _log.Lines);
    }

    [Fact]
    public void Pointer_press_and_release_edges_last_one_frame_and_reach_the_pointer_phase()
    {
        var loop = new HeadlessLoop(_scene);
        Assert.Same(loop.Pointer, _scene.Pointer);
        _scene.PointerPhase += () =>
            _log.Add($"{_scene.Pointer.IsDown}/{_scene.Pointer.Pressed}/{_scene.Pointer.Released}@{_scene.Pointer.Position.X}");
        loop.Pointer.Press(new System.Numerics.Vector2(10, 20));
        loop.Frame();
        loop.Pointer.MoveTo(new System.Numerics.Vector2(30, 20));
        loop.Frame();
        loop.Pointer.Release();
        loop.Frame();
        // A frame without input shows that the Released edge is gone while the position stays at
        // 30.
        loop.Frame();
        Assert.Equal(new[] { "True/True/False@10", "True/False/False@30", "False/False/True@30", "False/False/False@30" }, _log.Lines);
    }

    [Fact]
    public void A_behaviour_added_during_an_update_starts_before_its_first_late_update()
    {
        var spawner = new GameObject("spawner");
        spawner.AddComponent<Spawner>().Log = _log;
        _scene.Add(spawner);
        _scene.Clock.FixedDeltaTime = 1f;
        new HeadlessLoop(_scene).Frame();
        int start = _log.Lines.IndexOf("child.Start");
        // IndexOf gives -1 for a missing line, and -1 would pass the comparison below, so presence
        // is checked first.
        Assert.True(start >= 0, _log.ToString());
        Assert.True(start < _log.Lines.IndexOf("child.LateUpdate"), _log.ToString());
    }

    private sealed class Spawner : Behaviour
    {
        public EventLog? Log;
        private bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            var child = new GameObject("child");
            // The probe gets its log while the child is still detached, because Scene.Add wakes it
            // at once.
            Fixtures.AddProbe(child, Log!, "child");
            Scene.Add(child);
        }
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        using var quiet = new LogCapture();
        _scene.RethrowErrors = false;
        var bad = new GameObject("bad");
        bad.AddComponent<Throws>();
        _scene.Add(bad);
        var good = new GameObject("good");
        Fixtures.AddProbe(good, _log, "good");
        _scene.Add(good);
        // The failing Update is called again in the second frame, hence two error lines beside two
        // good updates.
        new HeadlessLoop(_scene).Frames(2);
        Assert.Equal(2, _log.Lines.Count(l => l == "good.Update"));
        Assert.Equal(2, quiet.Count(LogLevel.Error));
    }

    [Fact]
    public void With_errors_rethrown_a_failing_update_surfaces_in_the_test()
    {
        var bad = new GameObject("bad");
        bad.AddComponent<Throws>();
        _scene.Add(bad);
        // Assert.Throws wants the exact type, so this also shows that the
        // InvalidOperationException arrives wrapped.
        Assert.Throws<BehaviourException>(() => new HeadlessLoop(_scene).Frame());
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>Swaps the log sink for the length of a test and counts the lines by level.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the old sink and level are saved
    /// before they are replaced.
    /// </summary>
    private readonly Action<LogLevel, string> _previousSink = Log.Sink;
    private readonly LogLevel _previousLevel = Log.Level;

    public LogCapture()
    {
        Log.Level = LogLevel.Debug;
        Log.Sink = (level, line) => Lines.Add((level, line));
    }

    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    public void Dispose()
    {
        // The log settings are static: left in place, they would send the lines of later tests to
        // this list.
        Log.Sink = _previousSink;
        Log.Level = _previousLevel;
    }
}
