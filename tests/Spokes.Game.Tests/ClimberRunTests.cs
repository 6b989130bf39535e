/*
 * Tests the climber's run: the help force, the stuck watch, the speed clamp, the fall assist, and
 * what each state of Main starts or stops. Tests of the run replace the physical turning of the
 * shoulders with ShoulderTurner, so the measured turn per step is known exactly. Others set the
 * body's velocity or the state directly and count steps of 0.01 s. State changes act inside the
 * setter, which is why many checks follow without a step between.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>Turns the shoulders by a fixed angle every physics step, standing in for the physics.</summary>
internal sealed class ShoulderTurner : Behaviour
{
    /// <summary>
    /// In radians per physics step; a positive value turns clockwise, as it is subtracted from the
    /// angle.
    /// </summary>
    public float StepAngle;
    private float _angle;

    protected override void FixedUpdate()
    {
        _angle -= StepAngle;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle);
    }
}

/// <summary>Running, the stuck watch, the help force, speed clamp, fall assist, the state table and the end routines.</summary>
public sealed class ClimberRunTests : IDisposable
{
    /// <summary>
    /// Without gravity, a change in the body's velocity comes from the climber's own forces and
    /// routines.
    /// </summary>
    private readonly ClimberFixture _f = new(gravity: 0);

    public void Dispose() => _f.Dispose();

    private ClimberScr Climber => _f.Climber;

    /// <summary>
    /// The turn expected in one step, in radians: degrees per second times the 0.01 s step times
    /// π/180. A speed of 100 would give 1 degree, about 0.01745.
    /// </summary>
    private float DeltaAngel => MathF.Abs(Climber._angularVelocity) * 0.01f * 0.017453292f;

    /// <summary>Starts the race, then takes the shoulders out of the physics and turns them by hand.</summary>
    private ShoulderTurner RunWithHandTurnedShoulders(float stepAngle, Vector2[]? shape = null)
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(shape ?? [new(0, 0), new(0.1f, 0.1f), new(0.2f, 0)]);
        _f.Steps(5);
        _f.Main.State = State.Play;
        // With the shoulders' body still enabled, the physics would turn them as well and the
        // measured angle would no longer be StepAngle.
        Climber._shouldersRB.Enabled = false;
        var turner = Climber._shoulders.AddComponent<ShoulderTurner>();
        turner.StepAngle = stepAngle;
        return turner;
    }

    [Fact]
    public void The_help_force_is_full_after_the_first_running_step_and_follows_the_measured_turn()
    {
        RunWithHandTurnedShoulders(0);
        // No step has run since Play was set, so the full force comes from the state change
        // itself.
        Assert.Equal(Climber._helpForce, Climber._climberConstantForce2D.Force);
        Assert.True(Climber.IsRun);
        _f.Main.State = State.Play;
        var turner = Climber._shoulders.GetComponent<ShoulderTurner>()!;
        // Half the expected turn gives half the force, while three times the turn, further down,
        // is capped at the full force.
        turner.StepAngle = DeltaAngel / 2;
        _f.Steps(3);
        var half = Climber._helpForce / 2;
        Assert.Equal(half.X, Climber._climberConstantForce2D.Force.X, 3);
        Assert.Equal(half.Y, Climber._climberConstantForce2D.Force.Y, 3);
        turner.StepAngle = DeltaAngel * 3;
        _f.Steps(2);
        Assert.Equal(Climber._helpForce, Climber._climberConstantForce2D.Force);
    }

    /// <summary>
    /// The rows sit just below and just above the limit of 0.001 of the expected turn, with 0.5 as
    /// a plainly free case.
    /// </summary>
    [Theory]
    [InlineData(0.0009f, true)]
    [InlineData(0.0011f, false)]
    [InlineData(0.5f, false)]
    public void A_turn_of_at_most_a_thousandth_of_the_expected_turn_counts_as_stuck(float fraction, bool stuck)
    {
        var turner = RunWithHandTurnedShoulders(0);
        turner.StepAngle = DeltaAngel * fraction;
        _f.Steps(3);
        // Taken after three steps, so that dv is the gain of one step in a settled condition.
        float vx = Climber._climberRigitBody2D.Velocity.X;
        _f.Steps(1);
        float dv = Climber._climberRigitBody2D.Velocity.X - vx;
        Assert.Equal(stuck, Climber.IsRotationStuck);
        // The climber listens to the shoulders' contacts only while it is stuck.
        Assert.Equal(stuck, Climber._shouldersCollisionDetector.HasSubscribers);
        if (stuck)
        {
            // No impulse while stuck; the help force keeps the full value of the last free step.
            Assert.Equal(Climber._helpForce, Climber._climberConstantForce2D.Force);
            Assert.InRange(dv, 0f, 0.01f);
        }
        else
        {
            Assert.Equal(fraction, Climber._climberConstantForce2D.Force.X / Climber._helpForce.X, 2);
            // The gain is about 0.1 for both 0.0011 and 0.5, so it comes from the impulse and not
            // from the help force, which shrinks with the turn.
            Assert.InRange(dv, 0.09f, 0.12f);
        }
    }

    [Fact]
    public void Getting_stuck_stops_the_growth_for_good_and_freeing_clears_the_flag_and_the_subscription()
    {
        var line = new Vector2[12];
        for (int i = 0; i < line.Length; i++) line[i] = new Vector2(0.5f * i / 11, 0.03f * (i % 2));
        var turner = RunWithHandTurnedShoulders(0.5f, line);
        // Drawing again in Play restarts the growth from entry 0, so the steps below count from a
        // known point.
        ClimberFixture.Draw(line);
        _f.Steps(3);
        turner.StepAngle = 0;
        _f.Steps(2);
        Assert.True(Climber.IsRotationStuck);
        int grown = ClimberFixture.ActiveEntries(Climber._arms[0]);
        // Twelve points can give 22 entries, so the growth was caught far from its end.
        Assert.InRange(grown, 2, 8);
        turner.StepAngle = DeltaAngel;
        // 40 steps would be enough to finish the shape; the unchanged count shows that getting
        // free does not resume the growth.
        _f.Steps(40);
        Assert.False(Climber.IsRotationStuck);
        Assert.False(Climber._shouldersCollisionDetector.HasSubscribers);
        Assert.Equal(grown, ClimberFixture.ActiveEntries(Climber._arms[0]));
    }

    /// <summary>
    /// A state added to the enum has to be added here by hand to be covered.
    /// </summary>
    public static TheoryData<State> NonRunStates => new() { State.Menu, State.Start, State.PrePlay, State.Retry, State.Lost, State.Finish };

    [Theory]
    [MemberData(nameof(NonRunStates))]
    public void Play_starts_the_run_and_any_other_state_stops_it_and_zeroes_the_turn_and_the_help_force(State other)
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(new Vector2(0, 0), new Vector2(0.2f, 0.1f), new Vector2(0.3f, 0));
        _f.Main.State = State.Play;
        _f.Steps(5);
        Assert.True(Climber.IsRun);
        // Makes sure the shoulders were turning, or the zero checked after the state change would
        // prove nothing.
        Assert.NotEqual(0, Climber._shouldersRB.AngularVelocity);
        _f.Main.State = other;
        Assert.False(Climber.IsRun);
        Assert.Equal(0, Climber._shouldersRB.AngularVelocity);
        Assert.Equal(Vector2.Zero, Climber._climberConstantForce2D.Force);
        // Menu, Start, PrePlay and Retry hold the body in place with the animation paused. Lost
        // and Finish leave it dynamic, since it still has to drop, and let the animation play.
        bool levitates = other is not (State.Lost or State.Finish);
        Assert.Equal(levitates ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic, Climber._climberRigitBody2D.BodyType);
        Assert.Equal(levitates ? 0f : 1f, Climber.characterAnimator.Speed);
    }

    /// <summary>
    /// (7.2, 9.6) has length 12 and is scaled by 10/12 to (6, 8). The second row lies exactly on
    /// the limit of 10 and the third below it, so both stay as they are.
    /// </summary>
    [Theory]
    [InlineData(7.2f, 9.6f, 6f, 8f)]
    [InlineData(6f, 8f, 6f, 8f)]
    [InlineData(-3f, 0f, -3f, 0f)]
    public void The_speed_is_clamped_to_maxSpeed_in_the_same_direction(float vx, float vy, float ex, float ey)
    {
        Climber._climberRigitBody2D.Velocity = new Vector2(vx, vy);
        _f.Steps(1);
        var v = Climber._climberRigitBody2D.Velocity;
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    [Fact]
    public void The_fall_assist_turns_on_after_more_than_0_2_s_of_gathered_fast_fall_and_off_when_the_fall_stops()
    {
        var body = Climber._climberRigitBody2D;
        body.BodyType = RigidbodyType2D.Dynamic;
        // Free of the levitating shoulders, which would hold the body in place.
        Climber._shouldersRB.Enabled = false;
        body.Velocity = new Vector2(0, -3);
        // 12 steps gather about 0.12 s of fast fall. The slow stretch adds nothing and clears
        // nothing, so about 9 more fast steps are needed to pass 0.2 s.
        _f.Steps(12);
        // A slow stretch in between does not reset the gathered time.
        body.Velocity = new Vector2(0, -1);
        _f.Steps(30);
        Assert.False(Climber.Motor.falling);
        body.Velocity = new Vector2(0, -3);
        int on = -1;
        // The index counts from 0, so 8 means the ninth step. If the assist never turns on, -1
        // remains and fails the range check.
        for (int i = 0; i < 15 && on < 0; i++)
        {
            _f.Steps(1);
            if (Climber.Motor.falling) on = i;
        }
        Assert.InRange(on, 7, 9);
        // The assist adds 0.1 of downward speed in each step, beginning with the step that turns
        // it on.
        Assert.Equal(-3.1f, body.Velocity.Y, 3);
        _f.Steps(1);
        Assert.Equal(-3.2f, body.Velocity.Y, 3);

        // The fall has almost stopped: the assist goes off in the same step and adds nothing more.
        body.Velocity = new Vector2(0, -0.05f);
        _f.Steps(1);
        Assert.False(Climber.Motor.falling);
        Assert.Equal(-0.05f, body.Velocity.Y, 4);
    }

    [Fact]
    public void Finish_drops_the_climber_0_1_s_later_and_makes_it_static_2_s_after_that()
    {
        _f.Main.State = State.Finish;
        var body = Climber._climberRigitBody2D;
        Assert.True(Climber.characterAnimator.GetBool("Finish"));
        Assert.Equal(Climber.withArmsMesh, Climber.characterMeshRenderer.SharedMesh);
        int frames = 0;
        // The velocity stays zero until the routine sets it; the limit of 50 ends the loop if that
        // never happens.
        while (body.Velocity == Vector2.Zero && frames < 50)
        {
            _f.Steps(1);
            frames++;
        }
        // Set after the physics step of the frame in which 0.1 s have passed.
        Assert.InRange(frames, 10, 11);
        Assert.Equal(new Vector2(0, -6), body.Velocity);
        // 1.95 s after the drop the body is still dynamic, and 10 steps later it must be static.
        // The gap leaves a few steps of slack around 2 s.
        _f.Steps(195);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        _f.Steps(10);
        Assert.Equal(RigidbodyType2D.Static, body.BodyType);
    }

    [Fact]
    public void Lost_drops_the_climber_at_once_and_makes_it_static_2_s_later()
    {
        _f.Main.State = State.Lost;
        var body = Climber._climberRigitBody2D;
        Assert.True(Climber.characterAnimator.GetBool("Lost"));
        Assert.Equal(new Vector2(0, -2), body.Velocity);
        _f.Steps(195);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        _f.Steps(10);
        Assert.Equal(RigidbodyType2D.Static, body.BodyType);
        // The static body is not final: going back to Menu makes it kinematic again, ready for
        // another race.
        _f.Main.State = State.Menu;
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
    }

    /// <summary>
    /// Start leads on to PrePlay and Retry straight to Play, while the other rows keep their state.
    /// Of these states only Menu, here entered without a race before it, builds nothing.
    /// </summary>
    [Theory]
    [InlineData(State.Start, State.PrePlay, true)]
    [InlineData(State.Retry, State.Play, true)]
    [InlineData(State.PrePlay, State.PrePlay, true)]
    [InlineData(State.Play, State.Play, true)]
    [InlineData(State.Menu, State.Menu, false)]
    [InlineData(State.Lost, State.Lost, true)]
    public void A_drawing_does_what_the_state_set(State state, State after, bool builds)
    {
        _f.Main.State = state;
        ClimberFixture.Draw(new Vector2(0, 0), new Vector2(0.2f, 0.1f), new Vector2(0.3f, 0));
        Assert.Equal(after, _f.Main.State);
        // One entry and not more, because no step has run since the drawing.
        Assert.Equal(builds ? 1 : 0, ClimberFixture.ActiveEntries(Climber._arms[0]));
    }

    [Fact]
    public void Placing_at_the_start_resets_the_pose_pauses_the_animation_and_moves_the_climber()
    {
        // Sets the flag, the speed and the mesh to values the reset must undo; otherwise the
        // checks would pass without it.
        Climber.characterAnimator.SetBool("Lost", true);
        Climber.characterAnimator.Speed = 1;
        Climber.characterMeshRenderer.SharedMesh = Climber.noArmsMesh;
        Climber.StartPosition = new Vector3(5, 6, 0);
        Climber.TranslateToStartPosition();
        Assert.Equal("run", Climber.characterAnimator.StateName);
        Assert.Equal(0, Climber.characterAnimator.Speed);
        Assert.False(Climber.characterAnimator.GetBool("Lost"));
        Assert.False(Climber.characterAnimator.GetBool("Finish"));
        Assert.Equal(new Vector3(5, 6, 0), Climber.Transform.Position);
        Assert.Same(Climber.withArmsMesh, Climber.characterMeshRenderer.SharedMesh);
        // Two steps later the climber is still there, so neither the physics nor its own scripts
        // pull it back to the old place.
        _f.Steps(2);
        Assert.Equal(new Vector3(5, 6, 0), Climber.Transform.Position);
    }

    [Fact]
    public void Retry_puts_the_climber_back_at_its_start_and_tears_the_arms_down()
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(new Vector2(0, 0), new Vector2(0.2f, 0.1f), new Vector2(0.3f, 0));
        _f.Main.State = State.Play;
        _f.Steps(50);
        // Shows that the run has moved the climber, without which the return to the start would
        // mean nothing.
        Assert.NotEqual(Climber.StartPosition, Climber.Transform.Position);
        _f.Main.State = State.Retry;
        Assert.Equal(Climber.StartPosition, Climber.Transform.Position);
        Assert.All(_f.ActivePerArm(), n => Assert.Equal(0, n));
        Assert.Equal(RigidbodyType2D.Kinematic, Climber._climberRigitBody2D.BodyType);
    }
}
