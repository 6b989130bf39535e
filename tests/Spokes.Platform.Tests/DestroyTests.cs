/*
 * Checks that destroying is a request, carried out at the end of the frame, and that it then takes
 * children, components and routines along. Tests either run a whole frame through a HeadlessLoop,
 * where updates and the AfterFrame callback come before the removal, or call EndFrame directly to
 * get the removal alone. Probes write their lifecycle calls to the shared EventLog, whose lines
 * show which callbacks ran and how often. Object and routine counts are compared with a baseline
 * taken beforehand, so the tests do not depend on what a new scene already holds.
 */
using System.Collections;

namespace Spokes.Platform.Tests;

public sealed class DestroyTests : IDisposable
{
    private readonly Scene _scene = Fixtures.NewScene();
    private readonly EventLog _log = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_destroyed_object_lives_until_the_end_of_the_frame_then_goes_with_its_children_and_routines()
    {
        int baseline = _scene.ObjectCount;
        int waitingBaseline = _scene.WaitingRoutineCount;
        var root = new GameObject("root");
        var probe = Fixtures.AddProbe(root, _log, "root");
        var child = root.CreateChild("child");
        var runner = child.AddComponent<Runner>();
        _scene.Add(root);
        var steps = new List<int>();
        var routine = runner.StartRoutine(Runner.Counting(steps, null));
        Assert.Equal(baseline + 2, _scene.ObjectCount);
        Assert.Equal(waitingBaseline + 1, _scene.WaitingRoutineCount);

        // Starts false, so the test also fails if AfterFrame is not called at all.
        bool aliveWhileDrawing = false;
        var loop = new HeadlessLoop(_scene)
        {
            AfterFrame = () => aliveWhileDrawing = Component.Alive(root) && Component.Alive(probe) && root.GetComponent<Probe>() == probe,
        };
        _scene.Destroy(root);
        _scene.Destroy(root);  // twice is the same as once
        Assert.True(Component.Alive(root));
        loop.Frame();

        Assert.True(aliveWhileDrawing);
        // An object waiting to be destroyed still gets its update in that frame.
        Assert.Contains("root.Update", _log.Lines);
        Assert.False(Component.Alive(root));
        Assert.False(Component.Alive(child));
        Assert.False(Component.Alive(probe));
        Assert.False(Component.Alive(runner));
        Assert.True(routine!.IsDone);
        Assert.Equal(baseline, _scene.ObjectCount);
        Assert.Equal(waitingBaseline, _scene.WaitingRoutineCount);
        Assert.DoesNotContain(root, _scene.Roots);
        // Two requests were made, but OnDestroy must run once, or cleanup in components would be
        // repeated.
        Assert.Equal(1, _log.Lines.Count(l => l == "root.OnDestroy"));

        // Later frames must leave the log empty, which shows that nothing still calls the removed
        // probe.
        _log.Clear();
        loop.Frames(2);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_and_leaves_the_parent()
    {
        var root = new GameObject("root");
        var child = root.CreateChild("child");
        _scene.Add(root);
        int count = _scene.ObjectCount;
        _scene.Destroy(child);
        _scene.EndFrame();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Null(root.Transform.Find("child"));
        Assert.True(Component.Alive(root));
        Assert.Equal(count - 1, _scene.ObjectCount);
    }

    /// <summary>
    /// The child is queued by itself and also goes with its parent. Taking it off the count both
    /// times would leave the total one below the baseline.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_and_its_child_in_one_frame_counts_each_once()
    {
        int baseline = _scene.ObjectCount;
        var root = new GameObject("root");
        var child = root.CreateChild("child");
        _scene.Add(root);
        _scene.Destroy(child);
        _scene.Destroy(root);
        _scene.EndFrame();
        Assert.Equal(baseline, _scene.ObjectCount);
    }

    /// <summary>
    /// The second request is made from OnDestroy, while EndFrame is already at work. A single
    /// EndFrame must still handle it, so the removal has to go on until no requests are left.
    /// </summary>
    [Fact]
    public void Destroys_requested_while_destroying_are_done_in_the_same_end_of_frame()
    {
        var other = new GameObject("other");
        Fixtures.AddProbe(other, _log, "other");
        _scene.Add(other);
        var (go, chain) = Fixtures.Live<DestroysOnDestroy>(_scene);
        chain.Other = other;
        _scene.Destroy(go);
        _scene.EndFrame();
        Assert.True(other.IsDestroyed);
        Assert.Contains("other.OnDestroy", _log.Lines);
    }

    private sealed class DestroysOnDestroy : Behaviour
    {
        public GameObject? Other;

        /// <summary>
        /// Runs during the removal itself, so this request arrives after the ones EndFrame began
        /// with.
        /// </summary>
        protected internal override void OnDestroy() => Scene.Destroy(Other);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        var go = new GameObject("go");
        var probe = Fixtures.AddProbe(go, _log, "p");
        _scene.Add(go);
        _scene.Destroy(probe);
        // A component too stays in place until the end of the frame.
        Assert.Same(probe, go.GetComponent<Probe>());
        _scene.EndFrame();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(Component.Alive(go));
        // There is no Update in the list because EndFrame was called without a frame. OnDisable
        // has to come before OnDestroy.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy" }, _log.Lines);
        new HeadlessLoop(_scene).Frame();
        Assert.Equal(4, _log.Lines.Count);
    }

    /// <summary>
    /// The spawner adds a new object to the scene in the middle of Dispose, so tearing down only
    /// the objects present at the start would leave that one behind. The scene is disposed again
    /// when the test class is, so a second call must do no harm.
    /// </summary>
    [Fact]
    public void Disposing_the_scene_destroys_everything_including_objects_made_while_tearing_down()
    {
        var (go, spawner) = Fixtures.Live<SpawnsOnDestroy>(_scene);
        spawner.Log = _log;
        var plain = new GameObject("plain");
        Fixtures.AddProbe(plain, _log, "plain");
        _scene.Add(plain);
        _scene.Dispose();
        Assert.Equal(0, _scene.ObjectCount);
        Assert.Empty(_scene.Roots);
        Assert.Contains("plain.OnDestroy", _log.Lines);
        Assert.Contains("spawned.OnDestroy", _log.Lines);
        Assert.True(go.IsDestroyed);
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        public EventLog? Log;

        /// <summary>
        /// The object is made on disabling, not in OnDestroy as the class name suggests. Log must
        /// be set before that happens, since the probe is given it unchecked.
        /// </summary>
        protected internal override void OnDisable()
        {
            var spawned = new GameObject("spawned");
            Fixtures.AddProbe(spawned, Log!, "spawned");
            Scene.Add(spawned);
        }
    }

    [Fact]
    public void Destroy_ignores_null_and_already_destroyed_objects()
    {
        var go = new GameObject("go");
        _scene.Add(go);
        // The casts choose between the overloads for objects and components, which a bare null
        // would leave ambiguous.
        _scene.Destroy((GameObject?)null);
        _scene.Destroy((Component?)null);
        _scene.Destroy(go);
        _scene.EndFrame();
        int count = _scene.ObjectCount;
        // Destroying an object that is already gone must not lower the count a second time.
        _scene.Destroy(go);
        _scene.EndFrame();
        Assert.Equal(count, _scene.ObjectCount);
    }

    [Fact]
    public void Alive_is_false_for_null_destroyed_and_never_attached_components()
    {
        Assert.False(Component.Alive((Component?)null));
        Assert.False(Component.Alive((GameObject?)null));
        // This runner was made with new and never put on an object, so it counts as not alive
        // although nothing destroyed it.
        Assert.False(Component.Alive(new Runner()));
        var (go, runner) = Fixtures.Live<Runner>(_scene);
        Assert.True(Component.Alive(runner));
        _scene.Destroy(go);
        _scene.EndFrame();
        Assert.False(Component.Alive(runner));
    }

    [Fact]
    public void A_destroyed_object_does_not_rejoin_the_scene()
    {
        var go = new GameObject("go");
        _scene.Add(go);
        _scene.Destroy(go);
        _scene.EndFrame();
        // Adding it again is ignored without an exception, so calling code gets no sign that the
        // object stayed out.
        _scene.Add(go);
        Assert.DoesNotContain(go, _scene.Roots);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Routines_of_a_destroyed_object_stop_even_while_no_physics_step_runs()
    {
        // With no scaled time no physics step comes, so these routines are never resumed. Their
        // removal must therefore come from the destroying itself; if it waited for the next step,
        // the five rounds would leave five routines waiting.
        _scene.Clock.TimeScale = 0;
        int waitingBaseline = _scene.WaitingRoutineCount;
        var loop = new HeadlessLoop(_scene);
        for (int i = 0; i < 5; i++)
        {
            var (go, runner) = Fixtures.Live<Runner>(_scene);
            runner.StartRoutine(WaitsForPhysics());
            _scene.Destroy(go);
            loop.Frame();
        }
        Assert.Equal(waitingBaseline, _scene.WaitingRoutineCount);
    }

    /// <summary>
    /// Never finishes by itself, so it can leave the waiting count only by being stopped from
    /// outside.
    /// </summary>
    private static IEnumerator WaitsForPhysics()
    {
        while (true) yield return WaitForFixedUpdate.Instance;
    }
}
