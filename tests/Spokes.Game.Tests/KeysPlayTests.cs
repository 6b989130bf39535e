/*
 * Plays the game through its key and stick input and checks what the pen and the focus ring do
 * with it. Both tests open a session of their own with the same level index and seed, wait for the
 * menu, and let some frames pass before the first key. The level test then alternates Submit,
 * which waits for a given state, with DrawWithPen, which makes one stroke. Each step starts from
 * the state the step before it reached, so their order matters.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>A level played without a mouse: the keyboard's keys, or a gamepad's buttons and stick, through the session's input.</summary>
public sealed class KeysPlayTests
{
    private static GameSession NewSession(int width = 1366, int height = 768) =>
        new(new GameSessionOptions { LevelIndex = 0, Seed = 5, RethrowErrors = true, NoAdverts = true, ScreenWidth = width, ScreenHeight = height });

    /// <summary>Presses Submit and waits for <paramref name="state"/>.</summary>
    private static void Submit(GameSession session, State state)
    {
        session.Key(UiKey.Submit);
        Assert.True(session.WaitFor(state, 120), $"Submit did not lead to {state} (state {session.State})");
        session.Frames(5);
    }

    /// <summary>Draws a rising diagonal with the pen: Submit held while the pen moves right and up.</summary>
    private static void DrawWithPen(GameSession session, bool gamepad)
    {
        // Submit goes down one frame ahead of any direction, so the movement that follows falls
        // inside the stroke.
        session.HoldKey(UiKey.Submit);
        session.Frame();
        // Normalising gives the stick full deflection, about (0.91, 0.41), a gentler slope than
        // holding Right and Up together.
        if (gamepad) session.Keys.Stick = Vector2.Normalize(new Vector2(1f, 0.45f));
        else
        {
            session.HoldKey(UiKey.Right);
            session.HoldKey(UiKey.Up);
        }
        session.Frames(40);
        // Both kinds of input are cleared whichever was used, and Submit is let go last so that
        // the stroke ends with the pen at rest.
        session.Keys.Stick = Vector2.Zero;
        session.ReleaseKey(UiKey.Right);
        session.ReleaseKey(UiKey.Up);
        session.ReleaseKey(UiKey.Submit);
        session.Frames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_level_is_played_without_the_mouse(bool gamepad)
    {
        using var session = NewSession();
        Assert.True(session.WaitFor(State.Menu, 60));
        session.Frames(10);
        Submit(session, State.Start);
        Assert.Equal(0, session.Strokes);

        DrawWithPen(session, gamepad);
        Assert.Equal(1, session.Strokes);
        // The stroke must come from the pen alone: the mouse pointer may not be left pressed by
        // it.
        Assert.False(session.Pointer.IsDown);
        var shape = session.Refs.Ui.DrawPanel.DrawPoints;
        Assert.True(shape.Count > 5, $"the pen kept {shape.Count} points");
        Assert.True(shape[^1].X - shape[0].X > 0.3f, "the pen did not move right");

        Assert.True(session.WaitFor(State.Play, 600), $"the race did not begin ({session.State})");
        // Whenever the climber makes no headway the player draws again, as the hint asks.
        float lastX = session.PlayerPosition!.Value.X;
        // Progress is measured once per block: moving from x = 3.0 to 3.4 gains under 0.5 and
        // brings a new stroke, and so does sliding backwards.
        for (int block = 0; block < 40 && session.State == State.Play; block++)
        {
            session.RunUntil(s => s.State != State.Play, 120);
            if (session.State != State.Play) break;
            float x = session.PlayerPosition!.Value.X;
            if (x - lastX < 0.5f) DrawWithPen(session, gamepad);
            lastX = x;
        }
        Assert.True(session.WaitFor(State.Finish, 60 * 60), $"level 1 was not won ({session.State})");
        session.Frames(30);
        Submit(session, State.Menu);
        Assert.Equal(1, session.LevelIndex);
        Submit(session, State.Start);
    }

    [Fact]
    public void Tab_rings_the_shown_buttons_in_turn_and_Submit_presses_the_ringed_one()
    {
        using var session = NewSession();
        Assert.True(session.WaitFor(State.Menu, 60));
        session.Frames(10);
        var focus = session.Refs.Ui.Focus;
        Assert.Null(focus.Focused);

        var seen = new List<Behaviour>();
        // Two presses must reach both buttons, in either order.
        for (int i = 0; i < 2; i++)
        {
            session.Key(UiKey.Next);
            session.Frame();
            seen.Add(focus.Focused!);
        }
        Assert.Contains(session.Refs.Ui.Buttons["Play"], seen);
        Assert.Contains(session.Refs.Ui.Buttons["Settings"], seen);

        // May press nothing if Settings is already ringed; otherwise it relies on Next coming
        // round to it again.
        while (!ReferenceEquals(focus.Focused, session.Refs.Ui.Buttons["Settings"]))
        {
            session.Key(UiKey.Next);
            session.Frame();
        }
        session.Key(UiKey.Submit);
        session.Frames(3);
        Assert.True(session.Refs.Ui.SettingsToggle.State, "Submit on the ringed gear did not open the settings");
        Assert.Equal(State.Menu, session.State);

        // A press of the mouse hides the ring again.
        session.Pointer.Press(new Vector2(5, 5));
        session.Frame();
        session.Pointer.Release();
        session.Frame();
        Assert.Null(focus.Focused);
    }
}
