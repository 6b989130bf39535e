using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class ClockTests
{
    [Fact]
    public void Physics_accumulator_counts_scaled_time_so_a_quarter_speed_still_steps_100_times_a_second()
    {
        using var scene = new Scene();
        scene.Clock.TimeScale = 0.25f;
        scene.Clock.FixedDeltaTime = 0.0025f;
        new HeadlessLoop(scene, 0.01f).Frames(100);
        Assert.InRange(scene.Clock.PhysicsStepCount, 99, 101);
    }
}
