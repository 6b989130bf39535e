/*
 * Tests the camera in two layers. CameraTests builds small scenes by hand: Anchor wires a target
 * switcher to one position and one look-at constraint, Follower adds a rig that chases that
 * anchor, and the tests drive states and frames themselves. CameraRigTests takes the game's own
 * rig from LevelFixture and checks its view, offset and framing by state. Control runs from
 * Main.State to a target record, from the record to the constraints that place the anchor, and
 * from the anchor to the follower.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class CameraTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    private GameObject Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return _scene.Add(go);
    }

    /// <summary>
    /// One object serves as both position and look-at target, so the anchor stands at the object
    /// plus the offset and looks back at it.
    /// </summary>
    private static TargetObject Record(GameObject target, Vector3 offset, params State[] states) =>
        new() { _states = states, _targetPosition = target, _targetLookAt = target, _offsetPosition = offset };

    /// <summary>
    /// Each constraint starts with one source, a placeholder at the origin, because a target change
    /// rewrites source 0 rather than adding one. The references are wired before the anchor is
    /// added, so whatever its components do on joining the scene already sees them.
    /// </summary>
    private (TargetObjectsScr Targets, PositionConstraint Position, LookAtConstraint LookAt) Anchor(params TargetObject[] records)
    {
        var placeholder = Point("Nowhere", Vector3.Zero);
        var anchor = new GameObject("Anchor");
        var position = anchor.AddComponent<PositionConstraint>();
        position.AddSource(new ConstraintSource(placeholder.Transform, 1f));
        var lookAt = anchor.AddComponent<LookAtConstraint>();
        lookAt.AddSource(new ConstraintSource(placeholder.Transform, 1f));
        var targets = anchor.AddComponent<TargetObjectsScr>();
        targets._positionConstraint = position;
        targets._lookAtConstraint = lookAt;
        targets._targetObjects = records;
        _scene.Add(anchor);
        return (targets, position, lookAt);
    }

    private Main CreateMain()
    {
        var go = new GameObject("Main");
        var main = go.AddComponent<Main>();
        _scene.Add(go);
        return main;
    }

    [Fact]
    public void The_first_record_for_a_state_wins_and_an_unlisted_state_keeps_the_last_target()
    {
        var a = Point("A", new Vector3(1, 0, 0));
        var b = Point("B", new Vector3(2, 0, 0));
        var c = Point("C", new Vector3(3, 0, 0));
        // Start is listed by A and B, and Play by B and C, so the order of the records decides:
        // Start gives A, Play gives B, and C is not reached.
        var (targets, position, lookAt) = Anchor(
            Record(a, new Vector3(0, 1, 5), State.Menu, State.Start),
            Record(b, new Vector3(0, 2, 9), State.Play, State.Start),
            Record(c, new Vector3(0, 3, 7), State.Play));
        var main = CreateMain();
        Assert.Null(targets.LookAtObject);

        main.State = State.Start;
        Assert.Same(a, targets.LookAtObject);
        main.State = State.Play;
        Assert.Same(b, targets.LookAtObject);
        Assert.Same(b.Transform, position.GetSource(0).SourceTransform);
        Assert.Equal(1f, position.GetSource(0).Weight);
        Assert.Equal(new Vector3(0, 2, 9), position.TranslationOffset);
        Assert.Same(b.Transform, lookAt.GetSource(0).SourceTransform);

        // No record lists Lost, so B stays. The count is still 1 because A and then B replaced the
        // placeholder in its slot; an added source would pull the anchor towards an average.
        main.State = State.Lost;
        Assert.Same(b, targets.LookAtObject);
        Assert.Same(b.Transform, position.GetSource(0).SourceTransform);
        Assert.Equal(1, position.SourceCount);
    }

    [Fact]
    public void The_constraints_put_the_anchor_on_its_target_plus_the_offset_looking_at_it()
    {
        var a = Point("A", new Vector3(4, 1, 0));
        var (targets, _, _) = Anchor(Record(a, new Vector3(0, 0, 10), State.Menu));
        targets.SetTarget(State.Menu);
        // SetTarget only chooses the source and offset; the constraints move the anchor when a
        // frame runs, to (4, 1, 0) + (0, 0, 10). From there the target lies towards −z.
        new HeadlessLoop(_scene).Frame();
        var anchor = targets.Transform;
        Assert.Equal(new Vector3(4, 1, 10), anchor.Position);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), anchor.Forward) < 1e-4f);
    }

    [Fact]
    public void A_constraint_averages_its_sources_by_weight_and_skips_destroyed_ones()
    {
        var a = Point("A", new Vector3(0, 0, 0));
        var b = Point("B", new Vector3(4, 0, 0));
        var c = Point("C", new Vector3(100, 0, 0));
        var go = new GameObject("Constrained");
        var position = go.AddComponent<PositionConstraint>();
        position.AddSource(new ConstraintSource(a.Transform, 1f));
        position.AddSource(new ConstraintSource(b.Transform, 3f));
        position.AddSource(new ConstraintSource(c.Transform, 2f));
        position.TranslationOffset = new Vector3(0, 1, 0);
        _scene.Add(go);
        _scene.Destroy(c);
        var loop = new HeadlessLoop(_scene);
        loop.Frame();
        loop.Frame();
        // A and B give (0 × 1 + 4 × 3) / (1 + 3) = 3, and the offset lifts y to 1. Were C's weight
        // of 2 still counted, x would be 212 / 6, about 35.
        Assert.Equal(new Vector3(3, 1, 0), go.Transform.Position);
    }

    /// <summary>An anchor with no records and a follower a long way from it.</summary>
    private (FollowScr Follow, Transform Anchor, HeadlessLoop Loop) Follower(float maxFallBehind, float speedMove, float speedRotate, float dt, TargetObject[]? records = null)
    {
        // The fixed step and the loop's frame share one dt, so a single Frame advances the
        // follower by one step of known length.
        _scene.Clock.FixedDeltaTime = dt;
        // Without records the position constraint would have only the placeholder at the origin
        // and would pull the anchor back there after a test moves it, so it stays active only when
        // records are given.
        var (targets, position, _) = Anchor(records ?? Array.Empty<TargetObject>());
        // The test moves the anchor by hand.
        position.ConstraintActive = records is not null;
        var rig = new GameObject("Rig");
        var follow = rig.AddComponent<FollowScr>();
        follow._targetObject = targets;
        follow._maxFallBehind = maxFallBehind;
        follow._speedMove = speedMove;
        follow._speedRotate = speedRotate;
        _scene.Add(rig);
        Assert.Equal(targets.Transform.Position, rig.Transform.Position);
        return (follow, targets.Transform, new HeadlessLoop(_scene, dt));
    }

    [Theory]
    [InlineData(10f, 3f, 0.0625f, 50f)]
    [InlineData(10f, 3f, 0.0625f, 4f)]
    [InlineData(2f, 8f, 0.0625f, 30f)]
    [InlineData(100f, 0.01f, 0.0625f, 300f)]
    [InlineData(5f, 16f, 0.0625f, 60f)]
    [InlineData(5f, 100f, 0.0625f, 60f)]
    public void The_follower_trails_its_anchor_by_at_most_the_bound_and_eases_in(float maxFallBehind, float speedMove, float dt, float jump)
    {
        var (follow, anchor, loop) = Follower(maxFallBehind, speedMove, 3f, dt);
        // The share of the gap closed in one step, capped at 1 so that a fast follower lands on
        // the anchor and does not overshoot: 3 × 0.0625 = 0.1875, but 100 × 0.0625 = 6.25 becomes
        // 1.
        float c = Math.Clamp(speedMove * dt, 0f, 1f);
        var before = follow.Transform.Position;
        anchor.Position = new Vector3(jump, jump * 0.5f, -jump * 0.25f);
        float startDistance = Vector3.Distance(anchor.Position, before);
        loop.Frame();
        float d = Vector3.Distance(anchor.Position, follow.Transform.Position);
        // The gap is first cut to the bound and then eased. With a bound of 10 and c = 0.1875, a
        // jump of 50 makes a distance of about 57.3, cut to 10, and leaves 8.125; a jump of 4
        // makes about 4.58, under the bound, and leaves about 3.72.
        float expected = MathF.Min(startDistance, maxFallBehind) * (1 - c);
        Assert.Equal(expected, d, 3);
        Assert.True(d <= maxFallBehind * (1 - c) + 1e-3f);
        if (c >= 1f) Assert.Equal(anchor.Position, follow.Transform.Position);
    }

    [Fact]
    public void Before_any_target_the_follower_moves_but_keeps_its_rotation()
    {
        // No records means there is no object to look at, so only the position follows.
        var (follow, anchor, loop) = Follower(10f, 3f, 3f, 0.0625f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        follow.Transform.Rotation = rotation;
        anchor.Position = new Vector3(5, 0, 0);
        loop.Frame();
        Assert.NotEqual(Vector3.Zero, follow.Transform.Position);
        Assert.Equal(rotation, follow.Transform.Rotation);
    }

    /// <summary>
    /// The product speedRotate × dt decides the case: 16 × 0.0625 = 1 and 50 × 0.0625 = 3.125
    /// finish the turn in one step, while 4 × 0.0625 = 0.25 must leave a clear miss.
    /// </summary>
    [Theory]
    [InlineData(16f, 0.0625f, true)]
    [InlineData(50f, 0.0625f, true)]
    [InlineData(4f, 0.0625f, false)]
    public void A_fast_enough_turn_looks_straight_at_the_target(float speedRotate, float dt, bool straight)
    {
        var target = Point("Target", new Vector3(3, 2, -20));
        var records = new[] { Record(target, new Vector3(0, 0, 10), State.Menu) };
        var (follow, anchor, loop) = Follower(10f, 3f, speedRotate, dt, records);
        anchor.GameObject.GetComponent<TargetObjectsScr>()!.SetTarget(State.Menu);
        follow.Transform.Rotation = Quaternion.Identity;
        loop.Frame();
        // Measured from where the follower stands after the step, because it moves and turns in
        // the same frame.
        var wanted = Vector3.Normalize(target.Transform.Position - follow.Transform.Position);
        float miss = Vector3.Distance(wanted, follow.Transform.Forward);
        if (straight) Assert.True(miss < 1e-4f, $"missed by {miss}");
        else Assert.True(miss > 0.01f, "turned all the way in one step");
    }

    [Fact]
    public void The_first_camera_alive_stays_the_instance()
    {
        var first = new GameObject("Camera 1").AddComponent<CameraScr>();
        _scene.Add(first.GameObject);
        var second = new GameObject("Camera 2").AddComponent<CameraScr>();
        _scene.Add(second.GameObject);
        Assert.Same(first, CameraScr.Instance);
        _scene.Destroy(first.GameObject);
        // No loop drives this scene, so the end of the frame is called by hand to complete the
        // destruction before the third camera joins. The second, added while the place was taken,
        // does not inherit it.
        _scene.EndFrame();
        var third = new GameObject("Camera 3").AddComponent<CameraScr>();
        _scene.Add(third.GameObject);
        Assert.Same(third, CameraScr.Instance);
    }
}

/// <summary>The game's own camera rig: one record per state, and a camera that gets there.</summary>
public sealed class CameraRigTests
{
    [Theory]
    [InlineData(State.Menu, "Start View")]
    [InlineData(State.Start, "Start View")]
    [InlineData(State.PrePlay, CameraBuilder.RaceViewName)]
    [InlineData(State.Play, CameraBuilder.RaceViewName)]
    [InlineData(State.Retry, CameraBuilder.RaceViewName)]
    [InlineData(State.Finish, CameraBuilder.FinishViewName)]
    [InlineData(State.Lost, CameraBuilder.LostViewName)]
    public void Every_state_has_its_view(State state, string target)
    {
        using var f = new LevelFixture(storedLevel: 3);
        var camera = f.Rig.Camera;
        // The state is entered from a different one, Start for the Menu case and Menu for the
        // rest, so that each case makes a real change.
        f.Set(state == State.Menu ? State.Start : State.Menu);
        f.Set(state);
        Assert.Equal(target, camera.Targets.LookAtObject!.Name);
        Assert.Equal(target, camera.Position.GetSource(0).SourceTransform!.GameObject.Name);
        var expectedOffset = state switch
        {
            State.Menu or State.Start => CameraBuilder.OverviewOffset,
            State.Finish => CameraBuilder.FinishOffset,
            State.Lost => CameraBuilder.LostOffset,
            _ => CameraBuilder.FollowOffset,
        };
        Assert.Equal(expectedOffset, camera.Position.TranslationOffset);
    }

    [Fact]
    public void In_a_race_the_camera_settles_behind_the_climber_looking_at_it_from_plus_z()
    {
        using var f = new LevelFixture(storedLevel: 3);
        var camera = f.Rig.Camera;
        Assert.Same(camera.Camera, DrawList.MainCamera(f.Scene));
        // The drawer finds it in its walk for the shapes, in the whole built scene.
        DrawList.Collect(f.Scene, new List<Renderer>(), new List<Text>(), out var drawn);
        Assert.Same(camera.Camera, drawn);
        Assert.Same(camera.CameraScr, CameraScr.Instance);
        f.Play();
        f.Climber.Transform.Position = new Vector3(60, 3, 0);
        // Four seconds give the follower time to close the gap to the moved climber. The view is
        // read afterwards, because the race is running and the climber need not still be where it
        // was put.
        f.Loop.RunGameSeconds(4f);
        var look = camera.RaceView.Transform.Position;
        var rig = camera.Rig.Transform;
        Assert.True(Vector3.Distance(look + CameraBuilder.FollowOffset, rig.Position) < 0.05f, $"camera at {rig.Position}");
        Assert.True(Vector3.Distance(Vector3.Normalize(look - rig.Position), rig.Forward) < 0.01f);
        // Looking towards −z from the +z side, so the course runs to the right on screen.
        Assert.True(rig.Forward.Z < -0.9f);
        Assert.True(rig.Position.Z > 10f);
    }

    [Fact]
    public void After_the_rival_wins_the_replays_and_later_races_still_frame_the_climber()
    {
        using var f = new LevelFixture(storedLevel: 3);
        var view = f.Rig.Camera.RaceView.Transform;
        var normal = view.Position - f.Climber.Transform.Position;
        Assert.Equal(CameraBuilder.RaceViewOffset, normal);

        // The rival wins far ahead: the lost view goes where it crossed...
        f.LoseRace();
        Assert.Equal(State.Lost, f.Main.State);
        Assert.Same(f.Rig.Camera.LostView, f.Rig.Camera.Targets.LookAtObject);
        Assert.Same(f.Rig.LookAtClimber.Transform, f.Rig.Camera.LostView.Transform.Parent);
        // The look-at object, which carries the lost view, is now more than 50 units ahead of the
        // climber. The race view must not keep that displacement, or later races would be framed
        // far from the climber.
        Assert.True(f.Rig.LookAtClimber.Transform.Position.X - f.Climber.Transform.Position.X > 50f);

        // ...but the replay, and every race after the next menu, look at the climber as before.
        foreach (var state in new[] { State.Retry, State.Play, State.Menu, State.Start, State.PrePlay })
        {
            f.Set(state);
            Assert.Equal(normal, view.Position - f.Climber.Transform.Position);
            // Menu and Start look at the start view, so only the offset is checked for them.
            if (state is State.Retry or State.Play or State.PrePlay) Assert.Same(view.GameObject, f.Rig.Camera.Targets.LookAtObject);
        }
    }
}
