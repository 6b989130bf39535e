/*
 * Tests how a drawn stroke becomes the two arms of the climber: simplified, scaled, then grown
 * entry by entry from a pool of pieces, with pivots beside them. Most tests set a state on Main,
 * draw through ClimberFixture, run a number of physics steps and then inspect the Bones and Pivots
 * of each arm. The state has to be set before the drawing, because it decides whether the stroke
 * builds anything. Strokes are raised statically, so the fixture must be disposed, or a climber
 * from an earlier test would stay subscribed.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>Taking in shapes and building, pooling, tearing down and cutting arms (levitating, no ground).</summary>
public sealed class ClimberArmTests : IDisposable
{
    private readonly ClimberFixture _f = new(gravity: 0);

    public void Dispose() => _f.Dispose();

    private ClimberScr Climber => _f.Climber;

    /// <summary>
    /// Makes a zigzag: x runs evenly from 0 to length while y alternates between 0 and 0.05, so
    /// Line(4) is about (0, 0), (0.2, 0.05), (0.4, 0), (0.6, 0.05). The bends matter, since the
    /// simplification drops points lying almost on a straight line and the expected counts would
    /// then be wrong. It needs at least two points, as one would divide zero by zero.
    /// </summary>
    private static Vector2[] Line(int points, float length = 0.6f)
    {
        var p = new Vector2[points];
        for (int i = 0; i < points; i++) p[i] = new Vector2(length * i / (points - 1), 0.05f * (i % 2));
        return p;
    }

    [Fact]
    public void A_shape_of_n_points_grows_2n_minus_2_entries_per_arm_one_per_physics_step()
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw(Line(4));
        Assert.Equal(State.PrePlay, _f.Main.State);
        // Entry 0 is already on when the drawing returns, so the count starts at 1 before any step
        // has run. Four points make three segments with two entries each, hence 6.
        for (int expected = 1; expected <= 6; expected++)
        {
            Assert.All(_f.ActivePerArm(), n => Assert.Equal(expected, n));
            for (int i = 0; i < expected; i++) Assert.True(Climber._arms[0].Bones[i].ActiveSelf, "the run grows from entry 0");
            _f.Steps(1);
        }
        // Ten more steps show that the growth ends at 6 entries. Pivots come one per segment, so
        // there are 3.
        _f.Steps(10);
        Assert.All(_f.ActivePerArm(), n => Assert.Equal(6, n));
        Assert.All(Climber._arms, arm => Assert.Equal(3, arm.Pivots.Count));
        Assert.False(Climber.Motor.IsGrowing);
        Assert.Same(Climber.noArmsMesh, Climber.characterMeshRenderer.SharedMesh);
    }

    [Fact]
    public void Pieces_are_placed_from_the_scaled_shape_in_each_arm_roots_frame()
    {
        _f.Main.State = State.Start;
        // Scaled by the arm length 3: (0, 0), (1, 0), (2, 1).
        ClimberFixture.Draw(new Vector2(0, 0), new Vector2(1f / 3, 0), new Vector2(2f / 3, 1f / 3));
        var arm = Climber._arms[0];
        // Even entries are the segment pieces. This one lies at the middle of (0, 0) to (1, 0),
        // with the segment's length as its X scale and the template's thickness as its Y scale.
        var bone = arm.Bones[0].Transform;
        Assert.Equal(new Vector3(0.5f, 0, 0), bone.LocalPosition);
        Assert.Equal(0, AngleOf(bone.LocalRotation), 4);
        Assert.Equal(1, bone.LocalScale.X, 4);
        Assert.Equal(Climber._boneTemplate.Transform.LocalScale.Y, bone.LocalScale.Y);
        // The segment from (1, 0) to (2, 1) rises at 45 degrees and is √2 long.
        var second = arm.Bones[2].Transform;
        Assert.Equal(45, AngleOf(second.LocalRotation) * 180 / MathF.PI, 3);
        Assert.Equal(MathF.Sqrt(2), second.LocalScale.X, 4);
        // Odd entries are the joints at the far end of their segment, here (1, 0) in the root's
        // frame. Their world angle is 0 on both arms, although the second root is turned by half a
        // turn.
        for (int k = 0; k < 2; k++)
        {
            var root = Climber._arms[k].Transform;
            var joint = Climber._arms[k].Bones[1].Transform;
            AssertNear(root.TransformPoint(new Vector3(1, 0, 0)), joint.Position);
            Assert.Equal(0, AngleOf(joint.Rotation), 4);
        }
        // The two arm roots are half a turn apart: the second arm's first joint is on the other side.
        var centre = Climber._shoulders.Transform.Position;
        AssertNear(centre + new Vector3(1, 0, 0), Climber._arms[0].Bones[1].Transform.Position);
        AssertNear(centre + new Vector3(-1, 0, 0), Climber._arms[1].Bones[1].Transform.Position);
    }

    /// <summary>
    /// Turns the X axis by q and measures where it points, in radians from -π to π. That is the
    /// full rotation only for turns about Z.
    /// </summary>
    private static float AngleOf(Quaternion q)
    {
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Pooled_pieces_are_reused_by_index_surplus_stays_off_and_a_longer_shape_appends()
    {
        _f.Main.State = State.Play;
        ClimberFixture.Draw(Line(5));
        _f.Steps(10);
        // ToList takes a snapshot, so the later comparisons notice if a pooled piece was replaced
        // or moved to another index.
        var first = Climber._arms[0].Bones.ToList();
        Assert.Equal(8, first.Count);

        ClimberFixture.Draw(Line(3));
        _f.Steps(10);
        var arm = Climber._arms[0];
        Assert.Equal(first, arm.Bones);
        Assert.Equal(4, ClimberFixture.ActiveEntries(arm));
        // Three points need 4 entries; the other 4 of the 8 stay in the pool, switched off.
        for (int i = 4; i < 8; i++) Assert.False(arm.Bones[i].ActiveSelf);

        ClimberFixture.Draw(Line(6));
        _f.Steps(12);
        // Six points need 10 entries: the 8 old ones keep their places and 2 are appended.
        Assert.Equal(10, arm.Bones.Count);
        Assert.Equal(first, arm.Bones.Take(8));
        Assert.Equal(10, ClimberFixture.ActiveEntries(arm));
    }

    [Fact]
    public void A_new_shape_while_growing_stops_the_old_growth_and_grows_from_entry_0()
    {
        _f.Main.State = State.Play;
        ClimberFixture.Draw(Line(8));
        _f.Steps(3);
        // Eight points would give 14 entries, so after one at the drawing and three steps the
        // growth is still under way.
        Assert.All(_f.ActivePerArm(), n => Assert.Equal(4, n));
        ClimberFixture.Draw(Line(3));
        Assert.All(_f.ActivePerArm(), n => Assert.Equal(1, n));
        // 30 steps would have let the old growth reach 14, so a count of 4 proves that it was
        // stopped and not merely overtaken.
        _f.Steps(30);
        var arm = Climber._arms[0];
        Assert.Equal(4, ClimberFixture.ActiveEntries(arm));
        for (int i = 4; i < arm.Bones.Count; i++) Assert.False(arm.Bones[i].ActiveSelf);
    }

    [Fact]
    public void Each_build_adds_n_minus_1_pivots_per_arm_and_teardown_destroys_them()
    {
        _f.Main.State = State.Play;
        ClimberFixture.Draw(Line(5));
        _f.Steps(1);
        var pivots = Climber._arms.SelectMany(a => a.Pivots).ToList();
        // Five points give 4 pivots on each of the two arms.
        Assert.Equal(8, pivots.Count);
        Assert.All(Climber._arms, a => Assert.Equal(4, a.Pivots.Count));
        ClimberFixture.Draw(Line(3));
        _f.Steps(1);
        Assert.All(pivots, p => Assert.True(p.IsDestroyed));
        Assert.All(Climber._arms, a => Assert.Equal(2, a.Pivots.Count));

        _f.Main.State = State.Menu;
        _f.Steps(1);
        Assert.All(Climber._arms, a => Assert.Empty(a.Pivots));
        Assert.All(_f.ActivePerArm(), n => Assert.Equal(0, n));
        // Teardown destroys pivots but only switches pieces off, because the pool is used again by
        // the next shape.
        Assert.All(Climber._arms, a => Assert.All(a.Bones, b => Assert.False(b.IsDestroyed)));
    }

    [Fact]
    public void Cutting_takes_the_tip_of_the_touched_arm_only_one_piece_per_call()
    {
        _f.Main.State = State.Play;
        ClimberFixture.Draw(Line(4));
        _f.Steps(10);
        var first = Climber._arms[0];
        var second = Climber._arms[1];
        // Entry 1 is touched, yet entry 5, the last active one, goes off. The touched piece only
        // selects the arm.
        Climber.СutArms(second.Bones[1]);
        Assert.Equal(6, ClimberFixture.ActiveEntries(first));
        Assert.Equal(5, ClimberFixture.ActiveEntries(second));
        Assert.False(second.Bones[5].ActiveSelf);

        // The shoulders belong to neither pool, so nothing is cut.
        Climber.СutArms(Climber._shoulders);
        Assert.Equal(new[] { 6, 5 }, _f.ActivePerArm());
    }

    [Fact]
    public void CutArm_switches_off_the_last_active_entry_whichever_piece_was_touched_down_to_nothing()
    {
        var root = new GameObject("Root");
        var arm = new Arm(root.Transform);
        for (int i = 0; i < 4; i++) arm.Bones.Add(new GameObject("Piece " + i));
        // With entry 3 off the tip is entry 2. The calls below then switch off 2, 1 and 0 in turn,
        // even when the touched piece is itself inactive, and return null once nothing is left. A
        // piece from outside the pool, or null, cuts nothing.
        arm.Bones[3].SetActive(false);
        Assert.Null(arm.CutArm(new GameObject("Stranger")));
        Assert.Null(arm.CutArm(null));
        Assert.Same(arm.Bones[2], arm.CutArm(arm.Bones[1]));
        Assert.Same(arm.Bones[1], arm.CutArm(arm.Bones[1]));
        Assert.Same(arm.Bones[0], arm.CutArm(arm.Bones[3]));
        Assert.Null(arm.CutArm(arm.Bones[0]));
        Assert.All(arm.Bones, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void Without_a_respawn_action_a_shape_is_simplified_scaled_and_stored_but_builds_nothing()
    {
        Assert.Equal(State.Menu, _f.Main.State);
        var raised = new List<Vector2> { new(0, 0), new(0.25f, 0.004f), new(0.5f, 0), new(0.5f, 0.5f) };
        DrawArmScr.RaiseForTests(raised);
        // The raised list itself is shortened: (0.25, 0.004) lies almost on the line between its
        // neighbours and is dropped. The climber then keeps the points multiplied by 3, so 0.5
        // becomes 1.5.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f) }, raised);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1.5f, 0), new Vector2(1.5f, 1.5f) }, Climber.ArmPoints);
        Assert.Equal(1, Climber.count);
        Assert.All(Climber._arms, a => Assert.Empty(a.Bones));
        Assert.Same(Climber.withArmsMesh, Climber.characterMeshRenderer.SharedMesh);
        Assert.Equal(State.Menu, _f.Main.State);

        DrawArmScr.RaiseForTests(new List<Vector2>());
        Assert.Equal(0, Climber.count);
        Assert.Empty(Climber.ArmPoints);
    }

    /// <summary>
    /// The empty stroke still moves the state on to PrePlay, but with a count of 0 the body keeps
    /// the mesh with its own arms, and running gives no help force.
    /// </summary>
    [Fact]
    public void An_empty_shape_in_the_race_keeps_the_own_arms_and_switches_the_help_force_off()
    {
        _f.Main.State = State.Start;
        ClimberFixture.Draw();
        Assert.Equal(State.PrePlay, _f.Main.State);
        Assert.Equal(0, Climber.count);
        Assert.Same(Climber.withArmsMesh, Climber.characterMeshRenderer.SharedMesh);
        _f.Main.State = State.Play;
        _f.Steps(5);
        Assert.Equal(Vector2.Zero, Climber._climberConstantForce2D.Force);
    }
}
