/*
 * Drives the drawing panel with a simulated pointer and checks the points it keeps, the events it
 * raises and when its line and markers show. UiFixture turns panel fractions, (0, 0) at the lower
 * left and (1, 1) at the upper right, into pointer positions, and records event names in Events
 * and sent shapes in Shapes. xUnit builds a new instance for each test, so those records start
 * empty every time.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class DrawingPanelTests : IDisposable
{
    /// <summary>
    /// What the end of a stroke adds to the event log. A repeated send adds the same three entries
    /// with no new "draw True" before them.
    /// </summary>
    private static readonly string[] FinishedStroke = ["draw False", "points", "finished True"];
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_tap_sends_the_one_point_shape_with_the_three_events_in_order()
    {
        var at = _ui.PanelPoint(0.3f, 0.6f);
        _ui.Press(at);
        Assert.Equal(["draw True"], _ui.Events);
        Assert.True(_ui.Panel._lineRenderer!.GameObject.ActiveSelf);
        Assert.True(_ui.Panel._pointBegin!.ActiveSelf);
        Near(at, new Vector2(_ui.Panel._pointBegin.Transform.Position.X, _ui.Panel._pointBegin.Transform.Position.Y));

        _ui.Release();
        Assert.Equal(["draw True", .. FinishedStroke], _ui.Events);
        // Shapes are measured from their first point, so a lone point becomes zero wherever the
        // tap landed.
        Assert.Equal([Vector2.Zero], _ui.Shapes.Single());
        Assert.False(_ui.Panel._lineRenderer.GameObject.ActiveSelf);
        Assert.False(_ui.Panel._pointBegin.ActiveSelf);
        Assert.False(_ui.Panel._pointEnd!.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f)]   // lower left to upper right
    [InlineData(1f, 0f, 0f, 1f, -1f, 1f)]  // right to left: x negative
    [InlineData(0f, 1f, 1f, 0f, 1f, -1f)]  // downward: y negative
    public void A_corner_to_corner_stroke_on_a_two_to_one_panel_ends_at_unit_length(float x0, float y0, float x1, float y1, float sx, float sy)
    {
        // With a ratio of 2 the diagonal counts as (2, 1), whose length is √5; dividing by that
        // gives about (0.894, 0.447), a unit vector.
        Assert.Equal(2f, _ui.Panel._ratio);
        var from = _ui.PanelPoint(x0, y0);
        var to = _ui.PanelPoint(x1, y1);
        _ui.Stroke(from, Vector2.Lerp(from, to, 0.33f), Vector2.Lerp(from, to, 0.66f), to);

        var shape = _ui.Shapes.Single();
        Assert.Equal(Vector2.Zero, shape[0]);
        Near(new Vector2(sx * 2f / MathF.Sqrt(5f), sy * 1f / MathF.Sqrt(5f)), shape[^1]);
        Assert.Equal(1f, shape[^1].Length(), 3);
        Assert.Equal(4, shape.Count);
    }

    [Theory]
    [InlineData(0.04f, 0f, false)] // 0.04 across: too close
    [InlineData(0.07f, 0f, true)]
    [InlineData(0f, 0.04f, false)]
    [InlineData(0f, 0.07f, true)]
    [InlineData(0.03f, 0.03f, false)] // 0.042 on the diagonal
    [InlineData(0.04f, 0.04f, true)]  // 0.057
    public void Samples_no_farther_than_the_minimum_bone_length_are_dropped(float dx, float dy, bool kept)
    {
        // The distance is taken in raw panel fractions, without the two-to-one ratio: an offset of
        // (0.03, 0.03) measures 0.042 and is dropped, while stretched to (0.06, 0.03) it would
        // measure 0.067 and pass.
        Assert.Equal(0.05f, _ui.Panel._minBoneLength);
        _ui.Press(_ui.PanelPoint(0.5f, 0.5f));
        var endBefore = _ui.Panel._pointEnd!.Transform.LocalPosition;
        _ui.MoveTo(_ui.PanelPoint(0.5f + dx, 0.5f + dy));
        Assert.Equal(kept ? 2 : 1, _ui.Panel.DrawPoints.Count);
        Assert.Equal(kept, _ui.Panel._pointEnd.Transform.LocalPosition != endBefore);
        _ui.Release();
    }

    [Fact]
    public void The_point_limit_finishes_the_stroke_under_the_finger_and_the_release_sends_it_again()
    {
        _ui.Panel._maxPoints = 30;
        _ui.Press(_ui.PanelPoint(0.2f, 0.5f));
        // The press gives the first point and these 28 moves the rest, one short of the limit.
        // Swinging between 0.2 and 0.8 keeps every sample well beyond the minimum bone length.
        for (int i = 1; i < 29; i++) _ui.MoveTo(_ui.PanelPoint(i % 2 == 0 ? 0.2f : 0.8f, 0.5f));
        Assert.Equal(29, _ui.Panel.DrawPoints.Count);
        Assert.Equal(["draw True"], _ui.Events);

        _ui.MoveTo(_ui.PanelPoint(0.8f, 0.6f));
        Assert.Equal(["draw True", .. FinishedStroke], _ui.Events);
        Assert.Equal(30, _ui.Shapes[0].Count);
        Assert.False(_ui.Panel.IsDrawing);
        Assert.False(_ui.Panel._lineRenderer!.GameObject.ActiveSelf);
        Assert.False(_ui.Panel._pointEnd!.ActiveSelf);

        _ui.MoveTo(_ui.PanelPoint(0.1f, 0.1f));
        _ui.MoveTo(_ui.PanelPoint(0.9f, 0.9f));
        Assert.Equal(30, _ui.Panel.DrawPoints.Count);
        Assert.True(_ui.Loop.Pointer.IsDown);

        _ui.Release();
        Assert.Equal(["draw True", .. FinishedStroke, .. FinishedStroke], _ui.Events);
        Assert.Equal(_ui.Shapes[0], _ui.Shapes[1]);
        // Equal content in a separate list: a receiver that changes one shape leaves the other as
        // it was.
        Assert.NotSame(_ui.Shapes[0], _ui.Shapes[1]);
    }

    [Fact]
    public void A_stroke_that_leaves_the_panel_runs_along_its_edge_while_the_end_marker_follows_the_finger()
    {
        _ui.Press(_ui.PanelPoint(0.5f, 0.5f));
        _ui.MoveTo(_ui.PanelPoint(0.7f, 1.4f));
        _ui.MoveTo(_ui.PanelPoint(1.3f, 1.6f));
        _ui.MoveTo(_ui.PanelPoint(-0.5f, -0.2f));

        var points = _ui.Panel.DrawPoints;
        // Each coordinate is clamped on its own: (1.3, 1.6) becomes (1, 1) and (-0.5, -0.2)
        // becomes (0, 0).
        Near(new Vector2(0.7f, 1f), points[1]);
        Near(new Vector2(1f, 1f), points[2]);
        Near(new Vector2(0f, 0f), points[3]);
        // The marker sits on the finger, outside the panel.
        var marker = _ui.Panel._pointEnd!.Transform.Position;
        Near(_ui.PanelPoint(-0.5f, -0.2f), new Vector2(marker.X, marker.Y), 0.05f);
        // The line is drawn through the clamped points, in the panel's own frame.
        var line = _ui.Panel._lineRenderer!;
        var rect = _ui.Panel._rectTransform.Rect;
        Assert.Equal(4, line.PointCount);
        // Point 2 was clamped to (1, 1), which is the top right corner of the panel's local
        // rectangle.
        Near(new Vector2(rect.Right, rect.Top), line.Points[2], 0.01f);
        _ui.Release();
    }

    [Fact]
    public void The_state_decides_whether_a_press_starts_a_stroke_but_never_cuts_one_short()
    {
        var animator = _ui.Panel._animator!;
        Assert.True(animator.GetBool(Constants.ANIMATOR_Show));
        _ui.Press(_ui.PanelPoint(0.2f, 0.2f));
        // Leaving the drawing state hides the panel, yet the open stroke still takes points and
        // finishes with its usual events.
        _ui.Main.State = State.Lost;
        Assert.False(animator.GetBool(Constants.ANIMATOR_Show));
        _ui.MoveTo(_ui.PanelPoint(0.6f, 0.6f));
        Assert.Equal(2, _ui.Panel.DrawPoints.Count);
        _ui.Release();
        Assert.Equal(["draw True", .. FinishedStroke], _ui.Events);

        // A press that reaches the panel in a state without drawing starts nothing;
        // its release sends the last stroke again.
        IPointerDownHandler down = _ui.Panel;
        IPointerUpHandler up = _ui.Panel;
        _ui.Main.State = State.Menu;
        down.OnPointerDown(new PointerEventData());
        Assert.False(_ui.Panel.IsDrawing);
        up.OnPointerUp(new PointerEventData());
        Assert.Equal(["draw True", .. FinishedStroke, .. FinishedStroke], _ui.Events);
        Assert.Equal(_ui.Shapes[0], _ui.Shapes[1]);

        // In the game the hidden panel does not even take the press.
        _ui.Tap(_ui.PanelPoint(0.5f, 0.5f));
        // One entry from the press and three from each of the two sends make seven; the tap adds
        // none.
        Assert.Equal(7, _ui.Events.Count);
    }

    [Fact]
    public void A_release_before_any_stroke_raises_nothing()
    {
        // With no stored stroke there is nothing to send again, so the events, the line and the
        // clock all stay as they were.
        IPointerUpHandler up = _ui.Panel;
        up.OnPointerUp(new PointerEventData());
        Assert.Empty(_ui.Events);
        Assert.False(_ui.Panel._lineRenderer!.GameObject.ActiveSelf);
        Assert.Equal(1f, _ui.Scene.Clock.TimeScale);
    }

    [Fact]
    public void A_second_press_during_a_stroke_begins_a_new_one()
    {
        IPointerDownHandler down = _ui.Panel;
        _ui.Press(_ui.PanelPoint(0.1f, 0.1f));
        _ui.MoveTo(_ui.PanelPoint(0.5f, 0.5f));
        _ui.Loop.Pointer.MoveTo(_ui.PanelPoint(0.9f, 0.2f));
        down.OnPointerDown(new PointerEventData());
        // The second press drops the points of the first stroke, so only one finish follows two
        // starts, and its shape is a single zero point.
        Assert.Single(_ui.Panel.DrawPoints);
        _ui.Release();
        Assert.Equal(["draw True", "draw True", .. FinishedStroke], _ui.Events);
        Assert.Equal([Vector2.Zero], _ui.Shapes.Single());
    }

    [Fact]
    public void A_pointer_the_panel_cannot_convert_reads_as_its_pivot()
    {
        // A zero scale has no inverse, so the pointer cannot be mapped into the panel. The point
        // falls back to the pivot, the middle of the lower edge.
        _ui.Panel.Transform.LocalScale = Vector3.Zero;
        IPointerDownHandler down = _ui.Panel;
        down.OnPointerDown(new PointerEventData());
        Assert.Equal(new Vector2(0.5f, 0f), _ui.Panel.DrawPoints.Single());
    }
}
