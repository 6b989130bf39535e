/*
 * Drives GameSession directly to pin down what other tests rely on. Press and Stroke only queue
 * work for the finger, which is carried out as frames run, so the tests check once right after the
 * call and again after some frames. InStart brings a session to the Start state and collects the
 * names reported by NotShown in the caller's list.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The headless session every driver plays through: its finger, its waits and what it reads of the race.</summary>
public sealed class GameSessionTests
{
    private static readonly Vector2[] Arc =
        [new(0.1f, 0.5f), new(0.2f, 0.7f), new(0.35f, 0.85f), new(0.5f, 0.9f), new(0.65f, 0.85f), new(0.8f, 0.7f), new(0.9f, 0.5f)];

    /// <summary>
    /// The handler is attached before Play is pressed, so a Play button that was not shown would
    /// also land in the list.
    /// </summary>
    private static GameSession InStart(List<string> notShown, int level = 0)
    {
        var session = new GameSession(new GameSessionOptions { LevelIndex = level, Seed = 3, RethrowErrors = true, NoAdverts = true });
        session.NotShown += notShown.Add;
        Assert.Equal(PressResult.Pressed, session.Press("Play"));
        Assert.True(session.WaitFor(State.Start, 60), $"Play did not start the level ({session.State})");
        session.Frames(30);
        return session;
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("Retry")]
    public void A_button_not_shown_is_not_pressed_and_its_spot_is_not_tapped(string button)
    {
        var notShown = new List<string>();
        using var session = InStart(notShown, level: 4);
        var heard = new List<State>();
        session.StateChanged += heard.Add;

        // Pressed means the name is known and the press was accepted. Whether the button is on
        // screen comes out later, through NotShown.
        Assert.Equal(PressResult.Pressed, session.Press(button));
        session.Frames(120);

        // The name is reported once, and the checks below rule out a side effect: no state change,
        // no stroke, and a finger that is free and lifted.
        Assert.Equal([button], notShown);
        Assert.Empty(heard);
        Assert.Equal(0, session.Strokes);
        Assert.False(session.FingerBusy);
        Assert.False(session.Pointer.IsDown);
    }

    [Fact]
    public void Unknown_buttons_and_an_advert_close_with_no_advert_press_nothing()
    {
        var notShown = new List<string>();
        using var session = InStart(notShown);
        // These two are turned down by the return value at once, so the finger stays free and
        // NotShown is not raised, unlike a known button that is merely hidden.
        Assert.Equal(PressResult.Unknown, session.Press("Jump"));
        Assert.Equal(PressResult.NotShown, session.Press(GameSession.AdvertClose));
        Assert.False(session.FingerBusy);
        Assert.Empty(notShown);
    }

    [Fact]
    public void A_stroke_drawn_point_by_point_starts_the_race_and_the_readings_follow_it()
    {
        var notShown = new List<string>();
        using var session = InStart(notShown, level: 4);
        Assert.Equal(4, session.LevelIndex);
        session.Stroke(Arc);
        // Busy from the call itself, before a single frame has run.
        Assert.True(session.FingerBusy);
        // One point per frame: after seven frames the finger is on the last of seven points, and
        // the eighth lifts it and completes the stroke.
        session.Frames(Arc.Length);
        Assert.True(session.Pointer.IsDown, "the finger lifts the frame after the last point");
        session.Frame();
        Assert.False(session.FingerBusy);
        Assert.Equal(1, session.Strokes);
        Assert.True(session.WaitFor(State.Play, 60 * 10), $"the race did not begin ({session.State})");
        Assert.NotNull(session.PlayerPosition);
        Assert.NotNull(session.RivalPosition);
        Assert.Null(session.Outcome);

        session.Frames(60);
        // Far below the course, so the fall comes without waiting for the climber to slip.
        session.Place(new Vector2(20f, -600f));
        Assert.True(session.WaitFor(State.Retry, 300), $"a climber placed below the course did not fall ({session.State})");
        Assert.Equal(1, session.Falls);
        Assert.Empty(notShown);
    }

    [Fact]
    public void A_wait_that_is_not_met_gives_up_after_its_frames()
    {
        using var session = new GameSession(new GameSessionOptions { NoAdverts = true });
        Assert.False(session.WaitFor(State.Finish, 30));
        // Exactly 30 shows that the wait ran its full allowance and not a frame more, and that
        // creating the session ran none.
        Assert.Equal(30, session.Scene.Clock.FrameCount);
        Assert.Equal(State.Menu, session.LastState);
    }
}
