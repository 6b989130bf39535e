/*
 * Checks how the scene's clock turns real frame time into scaled time and a number of physics
 * steps. Each test sets up the clock first, then runs frames of a chosen real length through a
 * HeadlessLoop and reads the clock's totals. Real time is multiplied by TimeScale and then paid
 * out in steps of FixedDeltaTime, so most expected numbers follow from that sum. Step counts over
 * many frames are checked within one step, since rounding may push a step across a frame's edge.
 */
namespace Spokes.Platform.Tests;

public sealed class ClockTests : IDisposable
{
    private readonly Scene _scene = Fixtures.NewScene();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// One real second at quarter speed is 0.25 scaled seconds, and 0.25 / 0.0025 = 100 steps.
    /// </summary>
    [Fact]
    public void Physics_accumulator_counts_scaled_time_so_a_quarter_speed_still_steps_100_times_a_second()
    {
        _scene.Clock.TimeScale = 0.25f;
        _scene.Clock.FixedDeltaTime = 0.0025f;
        new HeadlessLoop(_scene, 0.01f).Frames(100);
        Assert.InRange(_scene.Clock.PhysicsStepCount, 99, 101);
    }

    /// <summary>
    /// Frames and steps do not line up: at 144 frames a second each frame owes about 0.69 of a
    /// step, at 24 about 4.17. The remainder must carry over from frame to frame to reach 2.5 /
    /// 0.0025 = 1000 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 600)]   // 10 real seconds at 60 frames a second
    [InlineData(1f / 144f, 1440)]
    [InlineData(1f / 24f, 240)]
    public void A_quarter_speed_with_a_quarter_step_keeps_100_steps_a_real_second_at_any_frame_rate(float frame, int frames)
    {
        _scene.Clock.TimeScale = 0.25f;
        _scene.Clock.FixedDeltaTime = 0.0025f;
        new HeadlessLoop(_scene, frame).Frames(frames);
        Assert.InRange(_scene.Clock.PhysicsStepCount, 999, 1001);
        Assert.InRange(_scene.Clock.Time, 2.49f, 2.51f);
        Assert.InRange(_scene.Clock.UnscaledTime, 9.99f, 10.01f);
        Assert.InRange(_scene.Clock.FixedTime, 2.49f, 2.51f);
    }

    [Fact]
    public void Time_scale_and_step_length_can_change_between_frames()
    {
        _scene.Clock.FixedDeltaTime = 0.01f;
        var loop = new HeadlessLoop(_scene, 0.02f);
        loop.Frames(10);                   // 0.2 scaled s: 20 steps
        _scene.Clock.TimeScale = 0.25f;
        _scene.Clock.FixedDeltaTime = 0.0025f;
        loop.Frames(10);                   // 0.05 scaled s: 20 more
        Assert.InRange(_scene.Clock.PhysicsStepCount, 39, 41);
        Assert.Equal(0.02f * 0.25f, _scene.Clock.DeltaTime, 6);
        Assert.Equal(0.02f, _scene.Clock.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_frame_takes_at_most_the_step_cap_and_drops_the_backlog()
    {
        _scene.Clock.FixedDeltaTime = 0.001f;
        _scene.Clock.MaxStepsPerFrame = 10;
        var loop = new HeadlessLoop(_scene, 0.05f);  // owes 50 steps
        loop.Frame();
        Assert.Equal(10, _scene.Clock.PhysicsStepCount);
        loop.FrameSeconds = 0.0005f;                // owes half a step, and nothing is carried over
        // If the 40 steps left over from the first frame had been kept, this frame would run ten
        // more.
        loop.Frame();
        Assert.Equal(10, _scene.Clock.PhysicsStepCount);
    }

    [Fact]
    public void A_stalled_frame_counts_as_the_longest_frame_the_clock_accepts()
    {
        _scene.Clock.MaximumDeltaTime = 0.1f;
        new HeadlessLoop(_scene, 5f).Frame();
        Assert.Equal(0.1f, _scene.Clock.DeltaTime, 6);
        Assert.Equal(0.1f, _scene.Clock.Time, 6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_real_delta_or_time_scale_counts_as_zero(float bad)
    {
        // The bad value is tried first as the frame's length and then as the time scale. A NaN let
        // through once would stay in Time for good, as every sum with it is NaN.
        new HeadlessLoop(_scene, bad).Frame();
        Assert.Equal(0f, _scene.Clock.Time);
        _scene.Clock.TimeScale = bad;
        Assert.Equal(0f, _scene.Clock.TimeScale);
        new HeadlessLoop(_scene, 0.02f).Frames(5);
        Assert.Equal(0f, _scene.Clock.Time);
        Assert.Equal(0, _scene.Clock.PhysicsStepCount);
        // One frame from the first loop and five from the second: frames count even when no time
        // passes.
        Assert.Equal(6, _scene.Clock.FrameCount);
    }

    [Fact]
    public void While_paused_no_scaled_time_passes_and_no_step_runs()
    {
        _scene.Clock.Paused = true;
        new HeadlessLoop(_scene, 0.02f).Frames(10);
        Assert.Equal(0f, _scene.Clock.Time);
        Assert.Equal(0, _scene.Clock.PhysicsStepCount);
        Assert.Equal(0.2f, _scene.Clock.UnscaledTime, 5);
    }

    [Fact]
    public void The_step_length_cannot_be_set_to_zero()
    {
        _scene.Clock.FixedDeltaTime = 0;
        Assert.True(_scene.Clock.FixedDeltaTime > 0);
        new HeadlessLoop(_scene, 0.02f).Frame();  // would never end with a zero step
        // The step is held at some length above zero, so short that 0.02 s owes at least the cap,
        // and the cap is what ends the frame.
        Assert.Equal(_scene.Clock.MaxStepsPerFrame, _scene.Clock.PhysicsStepCount);
    }

    /// <summary>
    /// Each frame adds 0.1 * 0.5 = 0.05 scaled seconds, so one game second takes 20 frames. The
    /// count is exact, so rounding that called for one frame more would fail.
    /// </summary>
    [Fact]
    public void RunGameSeconds_runs_until_that_much_scaled_time_passed()
    {
        _scene.Clock.TimeScale = 0.5f;
        var loop = new HeadlessLoop(_scene, 0.1f);
        loop.RunGameSeconds(1f);
        Assert.Equal(20, _scene.Clock.FrameCount);
    }
}
