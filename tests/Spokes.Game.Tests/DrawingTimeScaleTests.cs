/*
 * Checks how drawing slows the game clock: a press sets the time scale and the physics step to a
 * quarter, and the release sets both back. The fixture logs the time scales in TimeScales, so a
 * repeated set of the same value shows there even when the clock itself does not change.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class DrawingTimeScaleTests
{
    [Fact]
    public void Time_runs_at_a_quarter_with_a_quarter_step_while_a_stroke_is_drawn()
    {
        using var ui = new UiFixture();
        var clock = ui.Scene.Clock;
        ui.Press(ui.PanelPoint(0.2f, 0.2f));
        Assert.Equal(0.25f, clock.TimeScale);
        Assert.Equal(0.0025f, clock.FixedDeltaTime, 6);
        long steps = clock.PhysicsStepCount;
        ui.Loop.Frames(60);
        // Sixty frames are about one real second, or 0.25 scaled seconds; at 0.0025 per step that
        // is 100 steps, with one either way for rounding.
        Assert.InRange(clock.PhysicsStepCount - steps, 99, 101);

        ui.Release();
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(0.01f, clock.FixedDeltaTime, 6);
        Assert.Equal([0.25f, 1f], ui.TimeScales);

        // A release that only sends the last shape again sets 1 again.
        IPointerUpHandler up = ui.Panel;
        up.OnPointerUp(new PointerEventData());
        Assert.Equal([0.25f, 1f, 1f], ui.TimeScales);
    }

    [Fact]
    public void A_release_before_any_stroke_leaves_the_clock_alone()
    {
        using var ui = new UiFixture();
        // Neither value is one the control would write here, so any write would show.
        ui.Scene.Clock.TimeScale = 0.5f;
        ui.Scene.Clock.FixedDeltaTime = 0.02f;
        IPointerUpHandler up = ui.Panel;
        up.OnPointerUp(new PointerEventData());
        Assert.Equal(0.5f, ui.Scene.Clock.TimeScale);
        Assert.Equal(0.02f, ui.Scene.Clock.FixedDeltaTime);
        Assert.Empty(ui.TimeScales);
    }

    [Theory]
    [InlineData(0.01f, 0.0025f)]
    [InlineData(0.02f, 0.005f)]
    public void The_step_follows_the_base_step(float baseStep, float whileDrawing)
    {
        using var ui = new UiFixture();
        ui.Ui.TimeControl._fixedTimestep = baseStep;
        ui.Press(ui.PanelPoint(0.5f, 0.5f));
        Assert.Equal(whileDrawing, ui.Scene.Clock.FixedDeltaTime, 6);
        ui.Release();
        Assert.Equal(baseStep, ui.Scene.Clock.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_state_change_does_not_reset_the_slow_motion_and_a_disabled_control_ignores_strokes()
    {
        using var ui = new UiFixture();
        ui.Press(ui.PanelPoint(0.5f, 0.5f));
        ui.Main.State = State.Play;
        Assert.Equal(0.25f, ui.Scene.Clock.TimeScale);
        ui.Release();

        // The press and release still happen, but the disabled control writes nothing, so the log
        // keeps only the first stroke's two entries.
        ui.Ui.TimeControl.Enabled = false;
        ui.Tap(ui.PanelPoint(0.5f, 0.5f));
        Assert.Equal(1f, ui.Scene.Clock.TimeScale);
        Assert.Equal([0.25f, 1f], ui.TimeScales);
    }
}
