/*
 * Tests how routines started on a Behaviour run, wait, stop and fail. StartRoutine runs an
 * iterator up to its first yield; after that, frames driven by a HeadlessLoop resume it when its
 * wait is over. Routines write step numbers into _steps, so the list shows how often each one ran.
 * Tests repeated over Waits cover waiting for a frame, a physics step and a time, and
 * WaitingRoutineCount shows whether ended routines have left the scene.
 */
using System.Collections;

namespace Spokes.Platform.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly Scene _scene = Fixtures.NewScene();
    /// <summary>
    /// Counting appends 0, 1, 2 and so on, so the count is the number of steps run, including the
    /// one inside the start call.
    /// </summary>
    private readonly List<int> _steps = new();

    public void Dispose() => _scene.Dispose();

    private Runner NewRunner(bool active = true) => Fixtures.Live<Runner>(_scene, "runner", active).Component;

    public static TheoryData<string> Waits => new() { "frame", "fixed", "seconds" };

    /// <summary>
    /// Builds the wait for a name from Waits. Yielding null means the next frame; any name other
    /// than the first two gives a 0.05 s wait.
    /// </summary>
    private static object? Wait(string kind) => kind switch
    {
        "frame" => null,
        "fixed" => WaitForFixedUpdate.Instance,
        _ => new WaitForSeconds(0.05f),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_first_step_runs_inside_the_start_call_and_the_next_only_after_the_wait(string kind)
    {
        var runner = NewRunner();
        var loop = new HeadlessLoop(_scene);
        loop.Frame();
        var routine = runner.StartRoutine(Runner.Counting(_steps, Wait(kind)));
        Assert.NotNull(routine);
        Assert.Equal(new[] { 0 }, _steps);
        // Stops as soon as the second step has run, so exactly two entries are expected; the limit
        // of 20 keeps a broken wait from looping on.
        loop.RunUntil(() => _steps.Count > 1, 20);
        Assert.Equal(new[] { 0, 1 }, _steps);
    }

    [Fact]
    public void Waiting_for_the_next_frame_resumes_once_per_frame_never_in_the_frame_it_yielded()
    {
        var runner = NewRunner();
        var loop = new HeadlessLoop(_scene);
        var yieldedIn = new List<int>();
        runner.StartRoutine(EachFrame(yieldedIn));
        loop.Frames(3);
        // Started outside a frame (frame 0), then resumed in frames 1, 2, 3.
        Assert.Equal(new[] { 0, 1, 2, 3 }, yieldedIn);
    }

    /// <summary>
    /// Records the frame number at each resume, so a second resume within a frame would show up as
    /// a repeated number.
    /// </summary>
    private IEnumerator EachFrame(List<int> frames)
    {
        while (true)
        {
            frames.Add(_scene.Clock.FrameCount);
            yield return WaitForNextFrame.Instance;
        }
    }

    [Fact]
    public void Waiting_for_the_physics_step_resumes_once_per_step_also_when_a_frame_takes_several()
    {
        var runner = NewRunner();
        // Four physics steps fit into each 0.02 s frame, so five frames give about 20 resumes.
        // More than 10 steps proves that a frame resumes the routine more than once.
        _scene.Clock.FixedDeltaTime = 0.005f;
        var loop = new HeadlessLoop(_scene, 0.02f);
        loop.Frame();
        long before = _scene.Clock.PhysicsStepCount;
        runner.StartRoutine(Runner.Counting(_steps, WaitForFixedUpdate.Instance));
        loop.Frames(5);
        // One is subtracted for the first step, which ran inside StartRoutine and not in a physics
        // step.
        Assert.Equal(_scene.Clock.PhysicsStepCount - before, _steps.Count - 1);
        Assert.True(_steps.Count > 10);

        _steps.Clear();
        _scene.Clock.TimeScale = 0;  // no steps, no resumes
        loop.Frames(5);
        Assert.Empty(_steps);
    }

    /// <summary>
    /// Expected frames are seconds * 60 / timeScale: 0.5 * 60 / 0.25 = 120. One extra frame is
    /// allowed because summed float frame times may fall just short.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.25f, 0.5f, 120)]   // a quarter speed: half a game second takes two real seconds
    [InlineData(2f, 0.5f, 15)]
    public void WaitForSeconds_counts_scaled_time(float timeScale, float seconds, int expectedFrames)
    {
        var runner = NewRunner();
        _scene.Clock.TimeScale = timeScale;
        var loop = new HeadlessLoop(_scene, 1f / 60f);
        runner.StartRoutine(Runner.Counting(_steps, new WaitForSeconds(seconds)));
        int frames = 0;
        while (_steps.Count < 2 && frames < 1000)
        {
            loop.Frame();
            frames++;
        }
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    /// <summary>
    /// At 0.1 s a frame, 0.25 s is over in the third frame. The ten paused frames must not count
    /// towards it.
    /// </summary>
    [Fact]
    public void WaitForSeconds_stops_while_the_clock_is_paused_and_its_object_can_be_reused()
    {
        var runner = NewRunner();
        var loop = new HeadlessLoop(_scene, 0.1f);
        var wait = new WaitForSeconds(0.25f);
        runner.StartRoutine(Runner.Counting(_steps, wait));
        _scene.Clock.Paused = true;
        loop.Frames(10);
        Assert.Single(_steps);
        _scene.Clock.Paused = false;
        loop.Frames(3);
        Assert.Equal(2, _steps.Count);
        loop.Frames(3);
        Assert.Equal(3, _steps.Count);  // the same wait object, yielded again, waits again
    }

    /// <summary>
    /// Starting from inside Update matters: a wait of zero is already over in that same frame, yet
    /// the second step has to come in the next one.
    /// </summary>
    [Fact]
    public void A_zero_second_wait_still_waits_for_a_later_frame()
    {
        var runner = Fixtures.Live<StartsInUpdate>(_scene).Component;
        runner.Steps = _steps;
        runner.MakeWait = () => new WaitForSeconds(0);
        var loop = new HeadlessLoop(_scene);
        loop.Frame();
        Assert.Equal(new[] { 0 }, _steps);
        loop.Frame();
        Assert.Equal(new[] { 0, 1 }, _steps);
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public List<int>? Steps;
        public Func<object?>? MakeWait;
        /// <summary>
        /// Lets only the first Update start a routine; otherwise each frame would add another one
        /// writing to the same list.
        /// </summary>
        private bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            StartRoutine(Runner.Counting(Steps!, MakeWait!()));
        }
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_stopped_routine_never_resumes(string kind)
    {
        var runner = NewRunner();
        var loop = new HeadlessLoop(_scene);
        var routine = runner.StartRoutine(Runner.Counting(_steps, Wait(kind)));
        runner.StopRoutine(routine);
        Assert.True(routine!.IsDone);
        // Thirty frames are enough for each kind of wait to have come due, so a routine that was
        // still queued would have added a step.
        loop.Frames(30);
        Assert.Equal(new[] { 0 }, _steps);
        Assert.Equal(0, _scene.WaitingRoutineCount);
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_step_and_is_not_resumed()
    {
        var runner = NewRunner();
        // The iterator needs its own handle, which StartRoutine returns only after the first step.
        // The array is filled by the time the second step reads it.
        var holder = new Routine?[1];
        holder[0] = runner.StartRoutine(StopsItself(runner, holder));
        new HeadlessLoop(_scene).Frames(5);
        Assert.Equal(new[] { 0, 1, 100 }, _steps);
    }

    private IEnumerator StopsItself(Runner runner, Routine?[] holder)
    {
        _steps.Add(0);
        yield return null;
        _steps.Add(1);
        // Stopping does not cut off the running step: 100 is still added, but the yield after it
        // is never resumed, so 2 is not.
        runner.StopRoutine(holder[0]);
        _steps.Add(100);
        yield return null;
        _steps.Add(2);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Deactivating_the_object_ends_its_routines_for_good(string kind)
    {
        var runner = NewRunner();
        var loop = new HeadlessLoop(_scene);
        var routine = runner.StartRoutine(Runner.Counting(_steps, Wait(kind)));
        runner.GameObject.SetActive(false);
        Assert.True(routine!.IsDone);
        // Reactivated before any frame runs, to show that ended routines are not picked up again.
        runner.GameObject.SetActive(true);
        loop.Frames(30);
        Assert.Equal(new[] { 0 }, _steps);
    }

    /// <summary>
    /// The child is not switched off itself; it becomes inactive through its parent, and its
    /// routine must end within that same call.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_ends_the_routines_of_its_children()
    {
        var parent = new GameObject("parent");
        var runner = parent.CreateChild("child").AddComponent<Runner>();
        _scene.Add(parent);
        var routine = runner.StartRoutine(Runner.Counting(_steps, null));
        parent.SetActive(false);
        Assert.True(routine!.IsDone);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Destroying_the_object_ends_its_routines_at_the_end_of_the_frame(string kind)
    {
        var runner = NewRunner();
        var loop = new HeadlessLoop(_scene);
        var routine = runner.StartRoutine(Runner.Counting(_steps, Wait(kind)));
        _scene.Destroy(runner.GameObject);
        // Destroy is deferred, so the routine is still alive here and ends only with the frame.
        Assert.False(routine!.IsDone);
        loop.Frame();
        Assert.True(routine.IsDone);
        // Read after the frame, because a routine waiting for a frame may still take one step in
        // it; only later steps are forbidden.
        int after = _steps.Count;
        loop.Frames(30);
        Assert.Equal(after, _steps.Count);
        Assert.Equal(0, _scene.WaitingRoutineCount);
    }

    [Fact]
    public void Destroying_a_component_ends_its_routines()
    {
        var runner = NewRunner();
        var routine = runner.StartRoutine(Runner.Counting(_steps, null));
        _scene.Destroy(runner);
        var loop = new HeadlessLoop(_scene);
        loop.Frame();  // the routine still steps in this frame; the component goes at its end
        Assert.True(routine!.IsDone);
        loop.Frames(3);
        // One step from the start call and one from the frame in which the component was removed.
        Assert.Equal(2, _steps.Count);
        Assert.Null(runner.GameObject.GetComponent<Runner>());
    }

    /// <summary>
    /// Covers three ways to be inactive: switched off itself, under an inactive parent, and never
    /// added to a scene. In each the handle is null and not even the first step runs.
    /// </summary>
    [Fact]
    public void Starting_on_an_inactive_object_gives_no_handle_and_runs_nothing()
    {
        var runner = NewRunner(active: false);
        Assert.Null(runner.StartRoutine(Runner.Counting(_steps, null)));
        var child = new GameObject("child", runner.Transform).AddComponent<Runner>();
        Assert.Null(child.StartRoutine(Runner.Counting(_steps, null)));
        var template = new GameObject("template").AddComponent<Runner>();
        Assert.Null(template.StartRoutine(Runner.Counting(_steps, null)));
        Assert.Empty(_steps);
    }

    [Fact]
    public void A_routine_started_while_being_destroyed_does_not_outlive_its_object()
    {
        var (go, starter) = Fixtures.Live<StartsOnDestroy>(_scene);
        starter.Steps = _steps;
        _scene.Destroy(go);
        new HeadlessLoop(_scene).Frames(5);
        // Either outcome is accepted, a refused start or one first step; what counts is that
        // nothing remains waiting.
        Assert.True(_steps.Count <= 1);
        Assert.Equal(0, _scene.WaitingRoutineCount);
    }

    private sealed class StartsOnDestroy : Behaviour
    {
        public List<int>? Steps;

        protected internal override void OnDestroy() => StartRoutine(Runner.Counting(Steps!, null));
    }

    [Fact]
    public void A_routine_started_by_another_routine_runs_its_first_step_at_once_and_both_go_on()
    {
        var runner = NewRunner();
        var inner = new List<int>();
        runner.StartRoutine(Outer(runner, inner));
        Assert.Equal(new[] { 0 }, inner);
        new HeadlessLoop(_scene).Frames(2);
        Assert.Equal(new[] { 0, 1, 2 }, inner);
        Assert.Equal(new[] { 0, 1, 2 }, _steps);
    }

    private IEnumerator Outer(Runner runner, List<int> inner)
    {
        // The nested start runs the inner routine's first step before this one records its own,
        // and both then advance once per frame.
        runner.StartRoutine(Runner.Counting(inner, null));
        for (int i = 0; ; i++)
        {
            _steps.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void A_failing_routine_ends_and_the_error_reaches_the_scene()
    {
        var runner = NewRunner();
        var routine = runner.StartRoutine(FailsOnSecondStep());
        // While RethrowErrors is on, the routine's exception leaves the frame wrapped in a
        // BehaviourException.
        Assert.Throws<BehaviourException>(() => new HeadlessLoop(_scene).Frame());
        Assert.True(routine!.IsDone);

        // Opened after the first failure, so it counts only the error of the second one.
        using var log = new LogCapture();
        _scene.RethrowErrors = false;
        var second = runner.StartRoutine(FailsOnSecondStep());
        var other = runner.StartRoutine(Runner.Counting(_steps, null));
        new HeadlessLoop(_scene).Frames(3);
        Assert.True(second!.IsDone);
        Assert.False(other!.IsDone);
        // One step at the start and three in the frames: the failing routine beside it did not
        // hold this one up.
        Assert.Equal(4, _steps.Count);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    private static IEnumerator FailsOnSecondStep()
    {
        // Yields once first, so that StartRoutine can return a handle and the failure happens
        // inside a frame.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }
}
