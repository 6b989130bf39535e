/*
 * Checks how a race is judged by putting the climber or the rival at chosen positions and reading
 * the state that follows: Finish, Lost, Retry, or still Play. A test builds its own LevelFixture,
 * usually starts the race with Play, and then moves a racer with MoveClimber or MoveBot, which
 * also gives the referee a pass. Writing a Transform position directly only sets the stage for the
 * next pass. Main.State shows where the race stands, while f.States lists the changes since the
 * last Play, so a list with one entry also proves that nothing else was raised.
 */
using System.Numerics;
using System.Reflection;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class RefereeTests
{
    /// <summary>
    /// The line of the default level is at x = 151.5 and the comparison is strict: standing exactly
    /// on it keeps the race in Play, and 151.51 wins. The extra frames would expose a win that came
    /// a pass late.
    /// </summary>
    [Theory]
    [InlineData(151.5f, State.Play)]
    [InlineData(151.51f, State.Finish)]
    public void The_player_wins_only_strictly_past_the_line(float x, State expected)
    {
        using var f = new LevelFixture();
        f.Play();
        f.MoveClimber(x);
        f.Loop.Frames(3);
        Assert.Equal(expected, f.Main.State);
    }

    [Fact]
    public void A_hand_made_level_is_judged_by_the_finish_and_fall_markers_it_carries()
    {
        // With the fall marker at -5, y = -4 races on and y = -6 is a fall, though -6 is well
        // above the usual -30.
        using (var f = new LevelFixture())
        {
            var marks = f.Level.GetComponent<LevelScr>()!;
            marks._finishPoint!.Transform.Position = new Vector3(100f, 0, 0);
            marks._fallDownPoint!.Transform.Position = new Vector3(0, -5f, 0);
            f.Play();
            f.MoveClimber(90f, y: -4f);
            Assert.Equal(State.Play, f.Main.State);
            f.MoveClimber(90f, y: -6f);
            Assert.Equal(State.Retry, f.States[^1]);
        }
        // A fresh level with only its finish marker moved: 100.5 is past the marker but short of
        // the usual 151.5, so only the marker can explain the win.
        using var g = new LevelFixture();
        g.Level.GetComponent<LevelScr>()!._finishPoint!.Transform.Position = new Vector3(100f, 0, 0);
        g.Play();
        g.MoveClimber(100.5f);
        Assert.Equal(State.Finish, g.Main.State);
    }

    [Fact]
    public void Progress_runs_from_0_at_the_start_to_1_at_the_line_and_stays_there()
    {
        using var f = new LevelFixture();
        var heard = new List<float>();
        Action<float> listener = heard.Add;
        // The event is not public, so its add and remove accessors are fetched by reflection;
        // EventInfo.AddEventHandler would refuse an event without a public add accessor.
        var ev = typeof(LevelsManagerScr).GetEvent("OnChangeClimperPosX", BindingFlags.NonPublic | BindingFlags.Static)!;
        ev.GetAddMethod(nonPublic: true)!.Invoke(null, new object[] { listener });
        try
        {
            f.Play();
            Assert.Equal(0f, heard[^1]);
            f.MoveClimber(-50f);
            Assert.Equal(0f, heard[^1]);
            // Halfway from the start at -2 to the line at 151.5: (74.75 + 2) / 153.5 = 0.5. By the
            // same sum -50 falls below 0 and 170 comes to about 1.12, and both are held to the
            // range 0 to 1.
            f.MoveClimber(74.75f);
            Assert.Equal(0.5f, heard[^1], 4);
            f.MoveClimber(151.5f);
            Assert.Equal(1f, heard[^1], 4);
            f.MoveClimber(170f);
            Assert.Equal(1f, heard[^1]);
        }
        finally
        {
            // The event is static and outlives the fixture, so a listener left on it would go on
            // hearing the races of later tests.
            ev.GetRemoveMethod(nonPublic: true)!.Invoke(null, new object[] { listener });
        }
    }

    [Fact]
    public void The_bars_measure_from_the_climbers_x_at_the_first_pass()
    {
        using var f = new LevelFixture();
        // Moved before Play so that the first pass takes 0 as the start. Half the line is then
        // exactly 0.5; measured from the usual -2 it would be about 0.507 and fail at four
        // decimals.
        f.Climber.Transform.Position = new Vector3(0, 2, 0);
        f.Play();
        Assert.Equal(0f, f.Setup.PlayerLvlSlider!.Value);
        // On a hand-made level the parked rival's bar is far below its minimum; the bar shows 0.
        Assert.Equal(0f, f.Setup.MultilayerLvlSlider!.Value);
        f.MoveClimber(151.5f / 2);
        Assert.Equal(0.5f, f.Setup.PlayerLvlSlider.Value, 4);
    }

    [Fact]
    public void The_rival_crossing_first_loses_the_race_and_the_look_point_goes_where_it_crossed()
    {
        using var f = new LevelFixture(storedLevel: 3);
        var look = f.Rig.LookAtClimber.Transform;
        f.Play();
        // Kept to show at the end that the second race stored a new position in place of this one.
        var saved = f.Manager.savedCamPos;
        float line = f.Manager.finishPosX;
        f.MoveBot(line, 5f);
        Assert.Equal(State.Play, f.Main.State);
        // Read before the crossing because the look point takes only x and y from the rival and
        // keeps its own depth.
        var z = look.Position.Z;
        f.MoveBot(line + 0.5f, 5f);
        Assert.Equal(State.Lost, f.Main.State);
        Assert.True(f.Manager.retry);
        // The point rides on the climber, which drops into the physics once the race is over.
        Assert.True(Vector3.Distance(new Vector3(line + 0.5f, 5f, z), look.Position) < 0.1f, $"look point at {look.Position}");

        // A retry keeps the look point's new offset from the climber, and the next race saves it.
        var offset = look.Position - f.Climber.Transform.Position;
        f.Set(State.Retry);
        Assert.Equal(offset, look.Position - f.Climber.Transform.Position);
        f.Play();
        Assert.Equal(look.Position, f.Manager.savedCamPos);

        // A Menu puts it back at the saved position.
        f.MoveBot(line + 0.5f, 5f);
        f.Set(State.Menu);
        Assert.Equal(f.Manager.savedCamPos, look.Position);
        Assert.NotEqual(saved, f.Manager.savedCamPos);
    }

    [Fact]
    public void A_fall_on_a_generated_level_is_at_minus_500_on_the_first_run_and_at_minus_30_on_replays()
    {
        using var f = new LevelFixture(storedLevel: 3);
        // Taken before the fall, so that the rebuilt level can be compared with it: a retry must
        // give the same course again, not a new one.
        var layout = LevelBuildTests.Snapshot(f.Level);
        f.Play();
        f.MoveClimber(10f, -100f);
        Assert.Equal(State.Play, f.Main.State);
        f.MoveClimber(10f, -500.5f);
        Assert.Equal(State.Retry, f.Main.State);
        Assert.True(f.Manager.retry);
        f.Loop.Frame();
        Assert.Equal(layout, LevelBuildTests.Snapshot(f.Level));
        Assert.Equal(new Vector3(-2, 2, 0), f.Climber.Transform.Position);

        // Same level, second run: the fall height is now -30, so -30.5 ends a race that went on at
        // -100 the first time.
        f.Play();
        f.MoveClimber(10f, -29.5f);
        Assert.Equal(State.Play, f.Main.State);
        f.MoveClimber(10f, -30.5f);
        Assert.Equal(State.Retry, f.Main.State);
    }

    [Fact]
    public void A_fall_on_a_hand_made_level_is_at_minus_30_and_rebuilds_at_once()
    {
        using var f = new LevelFixture(storedLevel: 1);
        var level = f.Level;
        f.Play();
        f.MoveClimber(20f, -30.5f);
        // The list holds Retry alone, so a fall with the rival behind the line raises no Lost
        // before it.
        Assert.Equal(new[] { State.Retry }, f.States);
        Assert.NotSame(level, f.Level);
        Assert.Equal(new Vector3(-2, 2, 0), f.Climber.Transform.Position);
    }

    [Fact]
    public void A_fall_while_the_rival_is_past_the_line_loses_and_then_retries_in_the_same_pass()
    {
        using var f = new LevelFixture(storedLevel: 3);
        var level = f.Level;
        f.Play();
        // Set directly, not with MoveBot, so that the referee first sees the rival past the line
        // in the pass that also sees the fall. The loss is raised first and does not end the pass,
        // so Retry follows it and the level is rebuilt.
        f.Bot.Transform.Position = new Vector3(f.Manager.finishPosX + 1f, 2, 0);
        f.MoveClimber(10f, -600f);
        Assert.Equal(new[] { State.Lost, State.Retry }, f.States);
        Assert.NotSame(level, f.Level);
        Assert.True(f.Manager.retry);
    }

    [Fact]
    public void A_dead_heat_goes_to_the_player()
    {
        using var f = new LevelFixture(storedLevel: 4);
        f.Play();
        float line = f.Manager.finishPosX;
        // Both racers must be past the line in one pass; MoveBot would have the rival judged alone
        // and lose the race. The player is favoured, so Finish comes without a Lost and no retry
        // is flagged. From stored level 4 the win logs Level:5, and NextLevel moves the index to
        // 5.
        f.Bot.Transform.Position = new Vector3(line + 1f, 2, 0);
        f.MoveClimber(line + 1f);
        Assert.Equal(new[] { State.Finish }, f.States);
        Assert.False(f.Manager.retry);
        Assert.Contains("Level:5", f.Lines);
        f.Set(State.NextLevel);
        Assert.Equal(5, f.Manager.CurrentLevelIndex);
    }

    [Fact]
    public void The_referee_stops_at_the_first_state_change_and_starts_afresh_at_the_next_race()
    {
        using var f = new LevelFixture();
        f.Play();
        f.Set(State.Start);
        f.MoveClimber(200f);
        Assert.Equal(State.Start, f.Main.State);
        // Brought back behind the line first, or the second race would begin with the climber
        // already past it.
        f.Climber.Transform.Position = new Vector3(-2, 2, 0);
        f.Play();
        f.MoveClimber(200f);
        Assert.Equal(State.Finish, f.Main.State);
        // The climber stays past the line for these frames, yet the list must still hold a single
        // Finish: a win is raised once.
        f.Loop.Frames(3);
        Assert.Equal(new[] { State.Finish }, f.States);
    }

    [Fact]
    public void Finish_particles_show_only_while_the_level_is_won()
    {
        using var f = new LevelFixture();
        var particles = f.Level.GetComponentInChildren<FinishScr>()!._particlesObjects;
        // Assert.All passes on an empty collection, so the check below would prove nothing on a
        // level without particles.
        Assert.NotEmpty(particles);
        foreach (State state in Enum.GetValues<State>())
        {
            f.Set(state);
            // Looked up again after each change because a state such as Retry rebuilds the level,
            // and the particles found earlier would belong to the old one.
            var shown = f.Level.GetComponentInChildren<FinishScr>()!._particlesObjects;
            Assert.All(shown, p => Assert.Equal(state == State.Finish, p!.ActiveSelf));
        }
    }
}
