/*
 * Plays window frames into a real interface and checks what reaches the game when the window
 * misbehaves: focus lost, minimized, stalled or squeezed to nothing. Input goes through Frame,
 * which puts one raw reading into the RaylibPointer that the constructor hands to the scene, then
 * runs the loop once. The fixture records stroke events and finished shapes, and the tests compare
 * those with the scene's clock. Frame time is tested separately, by passing FramePacer's result
 * straight to the scene.
 */
using System.Numerics;
using Spokes.Desktop;
using Spokes.Game;
using Spokes.Game.Tests;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>The window's pointer and frame time against hostile use, through the real interface.</summary>
public sealed class WindowHostileTests : IDisposable
{
    /// <summary>
    /// What a finished stroke adds to the event list after its opening "draw True". The order
    /// matters, since the lists are compared element by element.
    /// </summary>
    private static readonly string[] FinishedStroke = ["draw False", "points", "finished True"];
    private readonly UiFixture _ui = new();
    private readonly RaylibPointer _pointer = new();

    public WindowHostileTests() => _ui.Scene.Pointer = _pointer;

    public void Dispose() => _ui.Dispose();

    /// <summary>One window frame: the raw reading as raylib would give it, then the frame.</summary>
    private void Frame(Vector2 at, bool buttonDown, bool focused = true, bool minimized = false)
    {
        // The reading has to be applied before the loop runs, or the frame would act on the
        // previous one. Held folds button, focus and minimized into the single pressed state the
        // scene gets to see.
        _pointer.Apply(RaylibPointer.Held(buttonDown, focused, minimized), at);
        _ui.Loop.Frame();
    }

    [Theory]
    [InlineData(false, false)] // focus went to another window
    [InlineData(false, true)]  // minimized (which takes the focus too)
    [InlineData(true, true)]   // minimized but still reported focused
    public void A_stroke_cut_off_by_the_window_ends_as_a_release_and_nothing_restarts_until_it_is_back(bool focused, bool minimized)
    {
        Frame(_ui.PanelPoint(0.2f, 0.3f), buttonDown: true);
        Frame(_ui.PanelPoint(0.5f, 0.6f), buttonDown: true);
        Frame(_ui.PanelPoint(0.8f, 0.4f), buttonDown: true);
        Assert.Equal(["draw True"], _ui.Events);
        // Time runs at a quarter speed while a stroke is being drawn, so a stroke that never ended
        // would leave the race slow.
        Assert.Equal(0.25f, _ui.Scene.Clock.TimeScale);

        // The button is still down when the window loses the pointer.
        Frame(_ui.PanelPoint(0.9f, 0.9f), buttonDown: true, focused, minimized);
        // The button is still held here, yet the stroke finishes. Its shape keeps the three points
        // drawn before the cut, so the position at (0.9, 0.9) is not added.
        Assert.Equal(["draw True", .. FinishedStroke], _ui.Events);
        Assert.Equal(3, _ui.Shapes.Single().Count);
        Assert.Equal(1f, _ui.Scene.Clock.TimeScale);
        Assert.False(_ui.Panel._lineRenderer!.GameObject.ActiveSelf);

        // Five more held frames must not begin a stroke: the count stays at one opening event plus
        // the three finishing ones.
        for (int i = 0; i < 5; i++) Frame(_ui.PanelPoint(0.1f * i, 0.5f), buttonDown: true, focused, minimized);
        Assert.Equal(4, _ui.Events.Count);

        // Back in front: a new press is a new stroke, whole.
        Frame(_ui.PanelPoint(0.3f, 0.3f), buttonDown: false);
        Frame(_ui.PanelPoint(0.3f, 0.3f), buttonDown: true);
        Frame(_ui.PanelPoint(0.7f, 0.7f), buttonDown: true);
        Frame(_ui.PanelPoint(0.7f, 0.7f), buttonDown: false);
        Assert.Equal(2, _ui.Shapes.Count);
        Assert.Equal(2, _ui.Shapes[1].Count);
    }

    [Theory]
    [InlineData(0.016f, false, 0.016f)]
    [InlineData(3f, false, 0.1f)]       // a stall (window dragged, machine asleep) is not caught up
    [InlineData(0.016f, true, 0f)]      // minimized: the race waits
    [InlineData(float.NaN, false, 0f)]
    [InlineData(float.PositiveInfinity, false, 0f)]
    [InlineData(-1f, false, 0f)]
    public void The_frame_time_handed_to_the_scene_is_capped_and_stops_while_minimized(float frameTime, bool minimized, float expected)
    {
        // Oversized finite times are cut to 0.1, but NaN, infinity and negative times give 0, so a
        // broken reading moves nothing instead of moving the game by the cap.
        Assert.Equal(expected, FramePacer.FrameSeconds(frameTime, minimized));
    }

    [Fact]
    public void Minimized_frames_let_no_game_time_pass_and_the_race_picks_up_where_it_was()
    {
        var clock = _ui.Scene.Clock;
        double before = clock.Time;
        long steps = clock.PhysicsStepCount;
        for (int i = 0; i < 600; i++)
        {
            _pointer.Apply(false, Vector2.Zero);
            // RunFrame is called directly so that the scene gets exactly the paced time. 600
            // frames of 0.5 s would be 300 s of racing if minimizing did not turn each into 0.
            _ui.Scene.RunFrame(FramePacer.FrameSeconds(0.5f, minimized: true));
            _ui.Scene.EndFrame();
        }
        Assert.Equal(before, clock.Time);
        Assert.Equal(steps, clock.PhysicsStepCount);

        _ui.Scene.RunFrame(FramePacer.FrameSeconds(10f, minimized: false));
        // Ten seconds away come back as one capped step of 0.1 s; the narrow range only allows for
        // rounding.
        Assert.InRange(clock.Time - before, 0.099, 0.101);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(540, 1)]
    [InlineData(1, 960)]
    [InlineData(8000, 3)]
    public void A_window_squeezed_to_a_sliver_keeps_a_sound_interface_and_draws_again_once_restored(int width, int height)
    {
        // Squeezed mid-stroke, pressed and dragged while tiny, then restored.
        Frame(_ui.PanelPoint(0.2f, 0.3f), buttonDown: true);
        _ui.Scene.ScreenWidth = width;
        _ui.Scene.ScreenHeight = height;
        // The button is up at i = 0, 3, 6 and 9 and down between, so the stroke begun at full size
        // is released in the tiny window and three short presses follow.
        for (int i = 0; i < 10; i++) Frame(new Vector2(i * 0.3f, i * 0.1f), buttonDown: i % 3 != 0);
        var canvas = _ui.Ui.Canvas;
        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0);
        var box = canvas.ScreenRect;
        Assert.True(float.IsFinite(box.X) && float.IsFinite(box.Y) && float.IsFinite(box.Width) && float.IsFinite(box.Height));
        // A side of 0 is treated as 1 pixel, and half a pixel is allowed for rounding.
        Assert.True(box.Width <= Math.Max(width, 1) + 0.5f && box.Height <= Math.Max(height, 1) + 0.5f, $"{box} overflows {width}x{height}");
        foreach (var shape in _ui.Shapes)
            foreach (var p in shape)
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"a shape point {p} at {width}x{height}");

        // Released on both sides of the resize, so no stroke is still running when the shapes are
        // counted.
        Frame(Vector2.Zero, buttonDown: false);
        _ui.Scene.ScreenWidth = 540;
        _ui.Scene.ScreenHeight = 960;
        Frame(Vector2.Zero, buttonDown: false);
        int shapes = _ui.Shapes.Count;
        Frame(_ui.PanelPoint(0.2f, 0.2f), buttonDown: true);
        Frame(_ui.PanelPoint(0.8f, 0.8f), buttonDown: true);
        Frame(_ui.PanelPoint(0.8f, 0.8f), buttonDown: false);
        // Counted from the number before, because the presses in the tiny window may have left
        // shapes of their own.
        Assert.Equal(shapes + 1, _ui.Shapes.Count);
        Assert.Equal(2, _ui.Shapes[^1].Count);
        Assert.Equal(1f, _ui.Scene.Clock.TimeScale);
    }
}
