/*
 * Checks what a second press does to a stroke already being drawn, depending on whether it lands
 * on the panel. Each test scripts the pointer and runs a frame after every step so that the panel
 * sees it. The result is read from the fixture's event list, its finished shapes and the clock's
 * time scale, which drops to 0.25 while drawing.
 */
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>A second finger on the drawing panel's interface, through a pointer that can press while held.</summary>
public sealed class SecondPressTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private ScriptedPointer Pointer => _ui.Loop.Pointer;

    private void Frame() => _ui.Loop.Frame();

    /// <summary>
    /// Points are fractions of the panel, so any coordinate outside 0 to 1 misses it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.6f)]   // above the panel, on the course
    [InlineData(0.5f, -0.5f)]  // below it
    [InlineData(-2f, 0.5f)]    // off the window
    public void A_second_press_away_from_the_panel_ends_the_stroke_as_a_release_and_slow_motion_with_it(float nx, float ny)
    {
        Pointer.Press(_ui.PanelPoint(0.2f, 0.2f));
        Frame();
        Pointer.MoveTo(_ui.PanelPoint(0.6f, 0.7f));
        Frame();
        Assert.Equal(0.25f, _ui.Scene.Clock.TimeScale);

        Pointer.SecondPress(_ui.PanelPoint(nx, ny));
        Frame();
        Pointer.Release();
        Frame();
        // The later Release adds nothing: the stroke is finished once, and its two points are the
        // first press and the move.
        Assert.Equal(["draw True", "draw False", "points", "finished True"], _ui.Events);
        Assert.Equal(2, _ui.Shapes.Single().Count);
        Assert.False(_ui.Panel.IsDrawing);
        Assert.Equal(1f, _ui.Scene.Clock.TimeScale);
    }

    [Fact]
    public void A_second_press_on_the_panel_begins_a_new_stroke_that_the_release_finishes()
    {
        Pointer.Press(_ui.PanelPoint(0.2f, 0.2f));
        Frame();
        Pointer.MoveTo(_ui.PanelPoint(0.6f, 0.7f));
        Frame();
        Pointer.SecondPress(_ui.PanelPoint(0.9f, 0.1f));
        Frame();
        Pointer.MoveTo(_ui.PanelPoint(0.5f, 0.5f));
        Frame();
        Pointer.Release();
        Frame();
        // Two "draw True" with nothing between them: the first stroke is dropped, not finished.
        // The one shape holds only the second stroke's two points.
        Assert.Equal(["draw True", "draw True", "draw False", "points", "finished True"], _ui.Events);
        Assert.Equal(2, _ui.Shapes.Single().Count);
        Assert.Equal(1f, _ui.Scene.Clock.TimeScale);
    }
}
