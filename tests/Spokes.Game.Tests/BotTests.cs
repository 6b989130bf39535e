/*
 * Drives the rival through a fixture scene by setting the race state, sending strokes and stepping
 * the physics by hand. A stroke reaches player and rival alike, and what the rival does with it
 * depends on the state set before, so the order of those calls is the substance of most tests. Its
 * shape timer advances 0.01 s a step while it races, which is why durations appear here as step
 * counts. Arm growth is read as the number of active entries on an arm.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The rival: its start, shape timer, speed cap, state table and end routines.</summary>
public sealed class BotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own scene. Without
    /// gravity, velocities set by the rival can be compared exactly.
    /// </summary>
    private readonly ClimberFixture _f = new(withBot: true, gravity: 0);

    public void Dispose() => _f.Dispose();

    private Multiplayer Bot => _f.Bot!;

    private static readonly Vector2[] Stroke = [new(0, 0), new(0.2f, 0.1f), new(0.3f, 0)];

    /// <summary>
    /// The player stands at x = 2, so the middle row is the tie, which gets the cap for being
    /// ahead.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f)]
    [InlineData(2f, 7f)]
    [InlineData(2.5f, 7f)]
    public void The_speed_cap_is_maxSpeedback_only_while_strictly_behind_the_player(float botX, float expected)
    {
        Bot.maxSpeedback = 4;
        Bot.maxSpeedahead = 7;
        _f.Climber.Transform.Position = new Vector3(2, 3, 0);
        Bot.Transform.Position = new Vector3(botX, 3, 0);
        _f.Steps(2);
        Assert.Equal(2, ClimberScr.playerXposition);
        Assert.Equal(expected, Bot.maxSpeed);
        // A speed of 9 is above both caps, so the clamp shows in every row.
        Bot._climberRigitBody2D.Velocity = new Vector2(0, -9);
        _f.Steps(1);
        Assert.Equal(expected, Bot._climberRigitBody2D.Velocity.Length(), 3);
    }

    [Fact]
    public void The_players_first_stroke_starts_the_bot_and_a_second_one_changes_nothing()
    {
        Assert.False(Bot.started);
        Assert.Same(Bot.withArmsMesh, Bot.characterMeshRenderer.SharedMesh);
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        Assert.True(Bot.started);
        // The rival holds the library's own list and not a copy, so nothing may edit ArmPoints.
        Assert.Contains(Bot.big, shape => ReferenceEquals(shape, Bot.ArmPoints));
        Assert.Same(Bot.noArmsMesh, Bot.characterMeshRenderer.SharedMesh);
        var shape = Bot.ArmPoints;
        _f.Steps(50);
        float gathered = Bot.timeChangeArms;
        Assert.Equal(0.5f, gathered, 2);
        int grown = ClimberFixture.ActiveEntries(Bot._arms[0]);
        // A full arm has two entries for each segment, so a shape of 11 points grows 20.
        Assert.Equal(2 * (shape.Count - 1), grown);

        // The second stroke must leave the shape, the timer, the interval and the grown arms
        // alone; a rebuild would drop the entry count.
        ClimberFixture.Draw(Stroke);
        Assert.Same(shape, Bot.ArmPoints);
        Assert.Equal(gathered, Bot.timeChangeArms);
        Assert.Equal(8, Bot.timeforChange);
        Assert.Equal(grown, ClimberFixture.ActiveEntries(Bot._arms[0]));
    }

    [Fact]
    public void A_tap_that_builds_the_player_no_arms_starts_the_bot_all_the_same()
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(new Vector2(0, 0));
        Assert.True(Bot.started);
        // The first entry is there at once, before any step has run.
        Assert.Equal(1, ClimberFixture.ActiveEntries(Bot._arms[0]));
        Assert.All(_f.ActivePerArm(), n => Assert.Equal(0, n));
    }

    [Theory]
    [InlineData(State.Lost, false)]
    [InlineData(State.Finish, false)]
    [InlineData(State.Finish, true)]
    public void A_stroke_released_after_the_race_ends_starts_nothing_of_the_bots(State end, bool thenMenu)
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        _f.Main.State = State.Play;
        _f.Steps(10);
        _f.Main.State = end;
        // 300 steps are 3 s, longer than either end routine, so the stroke below arrives when the
        // rival is fully at rest.
        _f.Steps(300);
        // Setting NextLevel leads on to Menu, so this row sends the stroke from the menu.
        if (thenMenu) _f.Main.State = State.NextLevel;
        float gathered = Bot.timeChangeArms;

        // A release with no stroke running sends the last stroke again.
        ClimberFixture.Draw(Stroke);
        // Had the rival started, 20 steps would be enough for both its timer and its arms to show
        // it.
        _f.Steps(20);
        Assert.False(Bot.started);
        Assert.Same(Bot.withArmsMesh, Bot.characterMeshRenderer.SharedMesh);
        Assert.All(Bot._arms, a => Assert.Equal(0, ClimberFixture.ActiveEntries(a)));
        Assert.Equal(gathered, Bot.timeChangeArms);

        // Passing through Menu to Start arms the rival again, which proves that the stroke was
        // ignored because of the state and not for good.
        _f.Main.State = State.Menu;
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        Assert.True(Bot.started);
    }

    [Fact]
    public void The_first_change_comes_in_the_first_step_past_8_s_and_later_intervals_are_5_to_14_whole_seconds()
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        int steps = 0;
        float last = -1;
        // The timer rises each step and falls to 0 at a change, which ends the loop with the
        // changing step counted. The limit of 2000 keeps a timer that never resets from running
        // on.
        while (Bot.timeChangeArms > last && steps < 2000)
        {
            last = Bot.timeChangeArms;
            _f.Steps(1);
            steps++;
        }
        // The range of a few steps allows for rounding as hundredths add up in a float.
        Assert.InRange(steps, 800, 802);
        Assert.True(steps * 0.01f > 8f - 0.015f);
        Assert.Equal(0, Bot.timeChangeArms);
        // Rebuilt in that step: growing again from entry 0.
        Assert.InRange(ClimberFixture.ActiveEntries(Bot._arms[0]), 1, 2);

        // Many more changes, each forced by filling the interval: the draws cover 5 to 14, never 15.
        var seen = new HashSet<float>();
        for (int i = 0; i < 300; i++)
        {
            // Filling the interval makes the next step go past it, so each turn costs one step
            // instead of several seconds of race.
            Bot.timeChangeArms = Bot.timeforChange;
            _f.Steps(1);
            Assert.Equal(0, Bot.timeChangeArms);
            seen.Add(Bot.timeforChange);
        }
        // Range takes a start and a count, so this is 5 to 14. Set equality fails on a missing
        // value as well as on an extra one, and 300 draws make a miss by chance very unlikely.
        Assert.Equal(Enumerable.Range(5, 10).Select(v => (float)v).ToHashSet(), seen);
    }

    [Fact]
    public void Gathered_time_carries_over_into_the_next_race()
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        _f.Main.State = State.Play;
        _f.Steps(300);
        _f.Main.State = State.Finish;
        Assert.False(Bot.started);
        float gathered = Bot.timeChangeArms;
        Assert.Equal(3f, gathered, 1);
        // Time passed after the finish must not be gathered; the timer is compared with its old
        // value below.
        _f.Steps(100);
        _f.Main.State = State.NextLevel;
        Assert.Equal(State.Menu, _f.Main.State);
        Assert.Equal(gathered, Bot.timeChangeArms);
        Assert.Same(Bot.withArmsMesh, Bot.characterMeshRenderer.SharedMesh);

        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        Assert.True(Bot.started);
        int steps = 0;
        float last = -1;
        while (Bot.timeChangeArms > last && steps < 1000)
        {
            last = Bot.timeChangeArms;
            _f.Steps(1);
            steps++;
        }
        // About 3 s were gathered in the first race, so the change is due after about 5 s of this
        // one and not after a full 8, give or take three steps.
        Assert.InRange(steps * 0.01f, 8f - gathered - 0.03f, 8f - gathered + 0.03f);
    }

    /// <summary>
    /// The animator flag is the opposite of the state, because the state tells the player's result:
    /// when the player has lost, the rival plays its finish.
    /// </summary>
    [Theory]
    [InlineData(State.Lost, "Finish", -2f, 2f)]
    [InlineData(State.Finish, "Lost", -5f, 0.5f)]
    public void The_end_routines_drop_the_bot_and_make_it_static_after_their_own_time(State state, string raisedBool, float vy, float seconds)
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        _f.Main.State = State.Play;
        _f.Steps(10);
        _f.Main.State = state;
        var body = Bot._climberRigitBody2D;
        Assert.False(Bot.started);
        Assert.True(Bot.characterAnimator.GetBool(raisedBool));
        Assert.Same(Bot.withArmsMesh, Bot.characterMeshRenderer.SharedMesh);
        Assert.All(Bot._arms, a => Assert.Equal(0, ClimberFixture.ActiveEntries(a)));
        Assert.Equal(new Vector2(0, vy), body.Velocity);
        int frames = (int)MathF.Round(seconds * 100);
        // The body is checked three steps before and three steps after the due time. For 2 s that
        // is step 197, still dynamic, and step 203, static.
        _f.Steps(frames - 3);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        _f.Steps(6);
        Assert.Equal(RigidbodyType2D.Static, body.BodyType);
    }

    [Fact]
    public void Retry_tears_the_bots_arms_down_without_moving_it_and_the_next_stroke_gives_it_a_fresh_shape()
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        _f.Main.State = State.Play;
        _f.Steps(30);
        // Moved by hand to a spot it would not hold by chance, so a reset of the position on Retry
        // would show.
        Bot.Transform.Position = new Vector3(2, 2, 0);
        float gathered = Bot.timeChangeArms;
        _f.Main.State = State.Retry;
        Assert.Equal(new Vector3(2, 2, 0), Bot.Transform.Position);
        Assert.All(Bot._arms, a => Assert.Equal(0, ClimberFixture.ActiveEntries(a)));
        Assert.Same(Bot.withArmsMesh, Bot.characterMeshRenderer.SharedMesh);
        Assert.Equal("run", Bot.characterAnimator.StateName);
        // Retry leaves the rival started, unlike the end of a race, yet the next stroke must still
        // build it new arms.
        Assert.True(Bot.started);

        ClimberFixture.Draw(Stroke);
        Assert.Equal(State.Play, _f.Main.State);
        Assert.Equal(1, ClimberFixture.ActiveEntries(Bot._arms[0]));
        Assert.Same(Bot.noArmsMesh, Bot.characterMeshRenderer.SharedMesh);
        // The timer runs on through a retry and does not begin again from 0.
        Assert.True(Bot.timeChangeArms >= gathered);
    }

    [Fact]
    public void A_stuck_bot_keeps_growing_and_picks_never_change_the_library()
    {
        // The inner lists are copied too; a copy of the outer list alone would change along with
        // the library and hide an edit.
        var copy = Bot.big.Select(s => s.ToList()).ToList();
        Bot.NewArms();
        Bot.Motor.IsRotationStuck = true;
        int full = 2 * (Bot.ArmPoints.Count - 1);
        // At one entry a step the arm is full after that many steps; the two extra show that
        // growth stops there.
        _f.Steps(full + 2);
        Assert.Equal(full, ClimberFixture.ActiveEntries(Bot._arms[0]));
        Assert.False(Bot.started);
        for (int i = 0; i < 20; i++)
        {
            Bot.NewArms();
            _f.Steps(3);
            // Cutting arms that are still growing is the likeliest moment for a change to reach
            // the shared shape lists.
            Bot.СutArms(Bot._arms[1].Bones[0]);
        }
        Assert.Equal(copy.Count, Bot.big.Count);
        for (int i = 0; i < copy.Count; i++) Assert.Equal(copy[i], Bot.big[i]);
        Bot.Motor.IsRotationStuck = false;
    }

    [Fact]
    public void A_disabled_bot_hears_neither_the_state_nor_the_strokes()
    {
        // Disabled before the first state change, so that no earlier call can have started it.
        Bot.Enabled = false;
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Stroke);
        _f.Main.State = State.Play;
        Assert.False(Bot.started);
        Assert.False(Bot.IsRun);
        // A rival that had heard the race begin would have a dynamic body by now.
        Assert.Equal(RigidbodyType2D.Kinematic, Bot._climberRigitBody2D.BodyType);
    }
}
