/*
 * Plays whole sessions through the simulated finger and reads which help is on screen at each
 * stage. Each test opens a session on a StoredSettings object, brings it to the Start state with
 * ToStart or straight into a race, then draws strokes and holds the climber still to provoke the
 * hint. Progress lives in the settings, so passing one object to several sessions stands for
 * closing and reopening the game.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The first steps: the hand and its captions on the first level 1, the "arms wore away" hint, and neither once level 2 is won.</summary>
public sealed class FirstStepsTests
{
    private static readonly Vector2[] Diagonal = [new(0.2f, 0.2f), new(0.35f, 0.35f), new(0.5f, 0.5f), new(0.65f, 0.65f), new(0.8f, 0.8f)];

    private static GameSession Session(StoredSettings settings, int level) =>
        new(new GameSessionOptions { LevelIndex = level, Seed = 4, RethrowErrors = true, NoAdverts = true, Settings = settings });

    /// <summary>
    /// Inactive children are searched too, so the hint is found even while it is hidden.
    /// </summary>
    private static ArmsHintScr Hint(GameSession s) => s.Refs.Ui.DrawPanel.GameObject.GetComponentInChildren<ArmsHintScr>(includeInactive: true)!;

    /// <summary>
    /// The waits are needed because a state is reached only as frames run. The last 30 frames let
    /// the screen settle before anything is read from it.
    /// </summary>
    private static void ToStart(GameSession session)
    {
        Assert.True(session.WaitFor(State.Menu, 60));
        session.Press("Play");
        Assert.True(session.WaitFor(State.Start, 60));
        session.Frames(30);
    }

    /// <summary>Holds the climber where it is for <paramref name="frames"/> frames, as a wedged climber stays.</summary>
    private static void Hold(GameSession session, int frames)
    {
        var at = session.PlayerPosition!.Value;
        // Puts the climber back before each frame, so it makes no headway though its arms may
        // turn. Stops early if the race leaves Play, and needs a player position to begin with.
        for (int i = 0; i < frames && session.State == State.Play; i++)
        {
            session.Place(new Vector2(at.X, at.Y));
            session.Frame();
        }
    }

    [Fact]
    public void The_first_level_1_shows_the_hand_and_each_caption_in_turn_and_the_wore_away_hint_when_stuck()
    {
        using var session = Session(StoredSettings.InMemory(), level: 0);
        var steps = session.Refs.Ui.FirstSteps;
        ToStart(session);
        Assert.True(steps.HandShown);
        Assert.Equal(FirstStepsScr.LineText, steps.Caption);

        session.Stroke(Diagonal);
        // Two frames into a stroke of five points the finger is still drawing, so this reads the
        // caption shown during the stroke.
        session.Frames(2);
        Assert.False(steps.HandShown);
        Assert.Equal(FirstStepsScr.SlowText, steps.Caption);

        Assert.True(session.WaitFor(State.Play, 600));
        Assert.Equal(FirstStepsScr.AgainText, steps.Caption);
        Assert.False(Hint(session).ShowsWoreAway);
        // 240 frames, four seconds at 60 frames a second.
        Hold(session, 60 * 4);
        Assert.True(Hint(session).ShowsWoreAway, "a climber without headway for four seconds got no hint");

        // New arms end the hint.
        session.Stroke(Diagonal);
        // Five frames for the points, one for lifting the finger and one more for the hint to
        // react.
        session.Frames(Diagonal.Length + 2);
        Assert.False(Hint(session).ShowsWoreAway);
    }

    [Fact]
    public void Once_level_2_is_won_neither_the_hand_nor_the_hint_comes_back_until_the_settings_ask()
    {
        // Shared by the three sessions below; a fresh object in any of them would forget the win.
        var settings = StoredSettings.InMemory();
        // Levels count from zero, so index 1 is level 2.
        using (var session = Session(settings, level: 1))
        {
            session.StartRace(Diagonal);
            // Carried over the finish line: the win is what counts here, not the climb.
            session.Place(new Vector2(CourseLevels.FinishX + 2f, 3f));
            Assert.True(session.WaitFor(State.Finish, 600), $"level 2 was not won ({session.State})");
        }
        Assert.True(PlayerSettings.FirstStepsDone.IsOn(settings));

        using (var session = Session(settings, level: 0))
        {
            ToStart(session);
            Assert.False(session.Refs.Ui.FirstSteps.HandShown);
            Assert.Null(session.Refs.Ui.FirstSteps.Caption);
            session.Stroke(Diagonal);
            Assert.True(session.WaitFor(State.Play, 600));
            // A second longer than the hold that brings up the hint in the test above, so its
            // absence is not a matter of waiting too briefly.
            Hold(session, 60 * 5);
            Assert.False(Hint(session).ShowsWoreAway);

            // The settings bring them back for the next level 1.
            session.Refs.Ui.Settings.Screen.ShowFirstStepsAgain();
        }
        // The request was made in a session that has already ended, so the hand can only return if
        // it was stored in the settings.
        using (var session = Session(settings, level: 0))
        {
            ToStart(session);
            Assert.True(session.Refs.Ui.FirstSteps.HandShown);
        }
    }
}
