/*
 * Checks when a behaviour gets Awake, OnEnable, Start, the updates, OnDisable and OnDestroy while
 * its object is added, switched, reparented or destroyed. Probes write lines such as "a.Awake" to
 * the shared log, and most checks compare the whole list, so an extra call fails as surely as a
 * missing one. Awake and OnEnable run inside the call that makes the object active, whereas Start
 * waits for the next frame; tests therefore look at the log both before and after a frame.
 * Clearing the log cuts off the calls of the setup.
 */
namespace Spokes.Platform.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly Scene _scene = Fixtures.NewScene();
    private readonly EventLog _log = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Adding_runs_Awake_then_OnEnable_at_once_and_Start_before_the_first_frame()
    {
        var go = new GameObject("a");
        Fixtures.AddProbe(go, _log, "a");
        _scene.Clock.FixedDeltaTime = 1f;  // no physics step in this frame
        _scene.Add(go);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log.Lines);

        new HeadlessLoop(_scene).Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, _log.Lines);

        _log.Clear();
        // A new loop over the same scene brings no second Start, so what has started is not
        // remembered by the loop.
        new HeadlessLoop(_scene).Frame();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, _log.Lines);
    }

    [Fact]
    public void Start_runs_before_the_first_physics_step()
    {
        var go = new GameObject("a");
        Fixtures.AddProbe(go, _log, "a");
        _scene.Add(go);
        new HeadlessLoop(_scene, 0.02f).Frame();
        // Awake and OnEnable, logged by Add, hold places 0 and 1.
        Assert.Equal("a.Start", _log.Lines[2]);
        Assert.Equal("a.FixedUpdate", _log.Lines[3]);
    }

    [Fact]
    public void A_template_gets_no_calls_until_it_joins_a_scene()
    {
        var go = new GameObject("template");
        Fixtures.AddProbe(go, _log, "t");
        go.SetActive(false);
        go.SetActive(true);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void SetActive_calls_OnDisable_and_OnEnable_down_the_hierarchy_but_skips_children_switched_off()
    {
        var root = new GameObject("root");
        Fixtures.AddProbe(root, _log, "root");
        var on = root.CreateChild("on");
        Fixtures.AddProbe(on, _log, "on");
        var off = root.CreateChild("off");
        Fixtures.AddProbe(off, _log, "off");
        // Switched off before the root joins the scene, so this probe never wakes in the test and
        // must stay out of each list below.
        off.SetActive(false);
        _scene.Add(root);
        new HeadlessLoop(_scene).Frame();
        _log.Clear();

        root.SetActive(false);
        // The parent comes before its child, both here and when switched on again.
        Assert.Equal(new[] { "root.OnDisable", "on.OnDisable" }, _log.Lines);
        _log.Clear();
        root.SetActive(false);  // no change, no calls
        Assert.Empty(_log.Lines);

        root.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "on.OnEnable" }, _log.Lines);
        // Switching the root on leaves the child's own flag alone, so it remains inactive.
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_created_inactive_gets_Awake_only_when_first_activated_and_Start_before_its_next_frame()
    {
        var go = new GameObject("late");
        Fixtures.AddProbe(go, _log, "late");
        go.SetActive(false);
        _scene.Add(go);
        var loop = new HeadlessLoop(_scene);
        loop.Frames(3);
        Assert.Empty(_log.Lines);

        go.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, _log.Lines);
        loop.Frame();
        Assert.Equal(1, _log.Lines.Count(l => l == "late.Start"));

        // Off and on again before the next frame: Awake and Start must still stand in the log once
        // each.
        go.SetActive(false);
        go.SetActive(true);
        loop.Frame();
        Assert.Equal(1, _log.Lines.Count(l => l == "late.Awake"));
        Assert.Equal(1, _log.Lines.Count(l => l == "late.Start"));
    }

    [Fact]
    public void A_child_under_an_inactive_parent_waits_for_the_parent()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child's own flag is on; only its parent holds it back.
        var child = parent.CreateChild("child");
        Fixtures.AddProbe(child, _log, "child");
        _scene.Add(parent);
        Assert.Empty(_log.Lines);
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, _log.Lines);
    }

    [Fact]
    public void Enabled_flag_switches_OnEnable_OnDisable_and_the_updates_but_Awake_runs_regardless()
    {
        var go = new GameObject("a");
        var probe = Fixtures.AddProbe(go, _log, "a");
        // Awake depends on the object being active, while OnEnable, Start and the updates also
        // need this flag.
        probe.Enabled = false;
        _scene.Add(go);
        var loop = new HeadlessLoop(_scene);
        loop.Frame();
        Assert.Equal(new[] { "a.Awake" }, _log.Lines);
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        loop.Frame();
        // Only the first three lines are compared, so a physics step in the frame may add
        // FixedUpdate lines without breaking the test.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start" }, _log.Lines.Take(3));
        Assert.Contains("a.Update", _log.Lines);

        _log.Clear();
        probe.Enabled = false;
        loop.Frame();
        Assert.Equal(new[] { "a.OnDisable" }, _log.Lines);
    }

    [Fact]
    public void Destroy_calls_OnDisable_before_OnDestroy_for_the_object_and_its_children()
    {
        var root = new GameObject("root");
        Fixtures.AddProbe(root, _log, "root");
        Fixtures.AddProbe(root.CreateChild("child"), _log, "child");
        _scene.Add(root);
        var loop = new HeadlessLoop(_scene);
        loop.Frame();
        _log.Clear();

        _scene.Destroy(root);
        // Carries out the queued destroy without a whole frame, which would add update lines to
        // the list.
        _scene.EndFrame();
        // Both objects are disabled before either gets OnDestroy, so no OnDestroy meets a part of
        // the hierarchy that is still enabled.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy" }, _log.Lines);
    }

    [Fact]
    public void An_object_destroyed_before_it_ever_woke_gets_no_OnDestroy()
    {
        var go = new GameObject("never");
        Fixtures.AddProbe(go, _log, "never");
        go.SetActive(false);
        _scene.Add(go);
        _scene.Destroy(go);
        new HeadlessLoop(_scene).Frame();
        // OnDestroy is the counterpart of Awake: with no Awake there is nothing to undo, though
        // the object does count as destroyed.
        Assert.Empty(_log.Lines);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        _scene.Add(hidden);
        var go = new GameObject("a");
        Fixtures.AddProbe(go, _log, "a");
        _scene.Add(go);
        _log.Clear();

        go.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "a.OnDisable" }, _log.Lines);
        Assert.DoesNotContain(go, _scene.Roots);
        // Without a parent the object is a root again and only its own flag counts, so it gets
        // OnEnable, but no second Awake.
        go.Transform.SetParent(null);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, _log.Lines);
        Assert.Contains(go, _scene.Roots);
    }

    [Fact]
    public void A_detached_object_parented_to_a_live_object_joins_the_scene()
    {
        var live = new GameObject("live");
        _scene.Add(live);
        int baseline = _scene.ObjectCount;

        var byConstructor = new GameObject("byConstructor", live.Transform);
        Fixtures.AddProbe(byConstructor, _log, "ctor");
        // This one gets its probe while detached, so the log is in place when SetParent wakes it.
        // The other is live from its constructor on, which is why no "ctor" line is expected
        // before the frame.
        var bySetParent = new GameObject("bySetParent");
        Fixtures.AddProbe(bySetParent, _log, "set");
        bySetParent.Transform.SetParent(live.Transform);

        Assert.Same(_scene, byConstructor.Scene);
        Assert.Same(_scene, bySetParent.Scene);
        Assert.Equal(baseline + 2, _scene.ObjectCount);
        Assert.Equal(new[] { "set.Awake", "set.OnEnable" }, _log.Lines);
        Assert.DoesNotContain(bySetParent, _scene.Roots);
        // A component added to a live object wakes at once, before its fields are set by the caller.
        new HeadlessLoop(_scene).Frame();
        Assert.Contains("ctor.Update", _log.Lines);
    }

    [Fact]
    public void An_Awake_that_switches_its_own_object_off_gets_no_OnEnable_until_it_is_switched_on()
    {
        var go = new GameObject("shy");
        go.AddComponent<HidesItself>().Log = _log;
        // Awake switches the object off in the middle of this call, so the active state has to be
        // looked at again before OnEnable.
        _scene.Add(go);
        Assert.False(go.ActiveSelf);
        Assert.Equal(new[] { "Awake" }, _log.Lines);
        go.SetActive(true);
        new HeadlessLoop(_scene).Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, _log.Lines);
    }

    [Fact]
    public void A_Start_that_fails_does_not_keep_the_behaviours_after_it_from_starting()
    {
        var bad = new GameObject("bad");
        bad.AddComponent<FailsToStart>();
        _scene.Add(bad);
        var good = new GameObject("good");
        Fixtures.AddProbe(good, _log, "good");
        _scene.Add(good);
        var loop = new HeadlessLoop(_scene);
        Assert.Throws<BehaviourException>(() => loop.Frame());
        // The second frame must not throw, so a failed Start is not tried again. The checks below
        // accept good.Start from either frame.
        loop.Frame();
        Assert.Contains("good.Start", _log.Lines);
        Assert.Contains("good.Update", _log.Lines);
    }

    private sealed class FailsToStart : Behaviour
    {
        protected internal override void Start() => throw new InvalidOperationException("no start");
    }

    private sealed class HidesItself : Behaviour
    {
        public EventLog? Log;

        protected internal override void Awake()
        {
            Log?.Add("Awake");
            GameObject.SetActive(false);
        }

        protected internal override void OnEnable() => Log?.Add("OnEnable");
        protected internal override void Start() => Log?.Add("Start");
    }
}
