/*
 * Checks transforms in a hierarchy: world poses against local ones, reparenting, finding children,
 * and the stamps that tell what changed. The smaller tests mostly build a three-level chain and
 * compare with a tolerance for float rounding. Two larger ones press on the stamps: one changes
 * separate trees from parallel work that shares the static count, the other runs random operations
 * on one tree and compares its matrices with ones multiplied out afresh. Stamp checks depend on
 * order: read Transform.LastStamp, make the change, then ask what changed since.
 */
using System.Numerics;

namespace Spokes.Platform.Tests;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so 0.99999 lets through a
    /// difference of about 0.009 radians, half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds grand, parent and child and returns the child; tests reach the top through
    /// Parent!.Parent!. The scale is the same on all axes, so the turns below it bring no shear and
    /// the world rotation stays a plain product of rotations.
    /// </summary>
    private static GameObject Chain(float angle, float scale)
    {
        var grand = new GameObject("grand");
        grand.Transform.LocalPosition = new Vector3(3, -1, 0);
        grand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        grand.Transform.LocalScale = new Vector3(scale, scale, scale);
        var parent = grand.CreateChild("parent", new Vector3(1, 2, 0));
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
        return parent.CreateChild("child", new Vector3(0.5f, 0, 0));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, 1f)]
    [InlineData(-2.1f, 2.5f)]
    [InlineData(3f, 0.5f)]
    public void World_position_and_rotation_written_through_a_parent_chain_read_back_the_same(float angle, float scale)
    {
        var child = Chain(angle, scale);
        var position = new Vector3(-4, 7, 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        child.Transform.Position = position;
        child.Transform.Rotation = rotation;
        Near(position, child.Transform.Position);
        Near(rotation, child.Transform.Rotation);

        var local = new Vector3(0.3f, -0.2f, 0);
        // There and back through world space, which must cancel the chain's scale and both of its
        // turns as well as the offsets.
        Near(local, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(local)));
        Near(child.Transform.Position, child.Transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_with_it()
    {
        var child = Chain(0.3f, 2f);
        var grand = child.Transform.Parent!.Parent!;
        var before = child.Transform.Position;
        // Read after the world position and before the move, so only the move can lift the child's
        // stamp above it.
        long stamp = Transform.LastStamp;
        // The top has no parent, so its local position is in world units: the child shifts by
        // exactly 10 along X whatever the top's own turn and scale.
        grand.LocalPosition += new Vector3(10, 0, 0);
        Near(before + new Vector3(10, 0, 0), child.Transform.Position);
        Assert.True(child.Transform.ChangedSince(stamp));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise(bool worldStays)
    {
        var child = Chain(0.9f, 1.5f);
        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(-5, 5, 0);
        other.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f);
        var world = child.Transform.Position;
        var worldRotation = child.Transform.Rotation;
        // Both poses are noted before the reparenting, as either one may be rewritten by it. The
        // new parent is moved and turned, so the same local pose under it would be a different
        // world pose.
        var local = child.Transform.LocalPosition;

        child.Transform.SetParent(other.Transform, worldStays);
        Assert.Same(other.Transform, child.Transform.Parent);
        Assert.Same(child.Transform, other.Transform.Find("child"));
        if (worldStays)
        {
            Near(world, child.Transform.Position);
            Near(worldRotation, child.Transform.Rotation);
        }
        else
        {
            Near(local, child.Transform.LocalPosition);
        }
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var child = Chain(0, 1);
        var grand = child.Transform.Parent!.Parent!;
        // The child is two levels down, so looking at the direct parent alone would not catch the
        // loop. Such a loop would leave walks up the Parent chain without an end.
        Assert.Throws<InvalidOperationException>(() => grand.SetParent(child.Transform));
    }

    [Fact]
    public void Children_are_found_by_name_among_direct_children_only()
    {
        var child = Chain(0, 1);
        var grand = child.Transform.Parent!.Parent!;
        Assert.NotNull(grand.Find("parent"));
        Assert.Null(grand.Find("child"));
        Assert.Null(grand.Find("nobody"));
    }

    [Fact]
    public void LookAt_turns_forward_to_the_target()
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 2, -10);
        go.Transform.LookAt(new Vector3(3, 0, 0), Vector3.UnitY);
        // The direction is target minus position: (3, 0, 0) - (0, 2, -10) = (3, -2, 10), scaled to
        // length 1.
        Near(Vector3.Normalize(new Vector3(3, -2, 10)), go.Transform.Forward);
        // Forward alone leaves the roll open; this rules out a camera hanging upside down.
        Assert.True(go.Transform.Up.Y > 0);
    }

    /// <summary>
    /// World matrices are kept and marked stale from the changed transform down, stopping where
    /// they are stale already. Random moves, reads and reparenting over a small tree must always
    /// read what multiplying the local poses up the chain gives, and tell who moved and above whom.
    /// </summary>
    [Fact]
    public void A_change_comes_out_stamped_above_the_count_read_before_it_while_other_threads_change_theirs()
    {
        // Scenes on other threads draw from the same count. The physics reads it after writing
        // poses back and takes any transform stamped at or below it for its own write-back, so a
        // change made later must come out above: a lost bump would set the count back.
        int late = 0;
        // Each run has its own root and piece, so the static stamp count is what the runs contend
        // for. The tally of late stamps is shared too and needs Interlocked.
        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, _ =>
        {
            var root = new GameObject("root");
            var piece = new GameObject("piece");
            for (int i = 0; i < 100_000; i++)
            {
                long read = Transform.LastStamp;
                // Even rounds attach and odd rounds detach, so every round is a real change of
                // parent and has to draw a new stamp.
                piece.Transform.SetParent((i & 1) == 0 ? root.Transform : null);
                // A stamp equal to the count read beforehand is already late. The root is looked
                // at only in even rounds, when the piece has just come under it.
                if (piece.Transform.OwnChangeStamp <= read || ((i & 1) == 0 && root.Transform.BelowChangeStamp <= read))
                    Interlocked.Increment(ref late);
            }
        });
        Assert.Equal(0, late);
    }

    [Fact]
    public void World_poses_stay_right_through_any_order_of_moves_reads_and_reparenting()
    {
        // The fixed seed repeats the same sequence, so the op number in a failure message can be
        // reached again.
        var random = new Random(1234);
        var nodes = new List<Transform>();
        var root = new GameObject("root");
        nodes.Add(root.Transform);
        // Each new node goes under a randomly picked earlier one, which gives a tree of nine with
        // node 0 at the top and no loops.
        for (int i = 1; i < 9; i++) nodes.Add(nodes[random.Next(i)].GameObject.CreateChild("n" + i).Transform);
        for (int op = 0; op < 3000; op++)
        {
            var t = nodes[random.Next(nodes.Count)];
            long stamp = Transform.LastStamp;
            // Gathers the ancestors before the change; the same walk after it adds the new ones.
            // After a reparenting both the chain left and the chain joined must report a change
            // below.
            var above = new HashSet<Transform>();
            for (var p = t.Parent; p is not null; p = p.Parent) above.Add(p);
            switch (random.Next(5))
            {
                case 0: t.LocalPosition = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, 0); break;
                case 1: t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.NextSingle() * 6); break;
                case 2: t.LocalScale = new Vector3(0.5f + random.NextSingle()); break;
                case 3:
                    var parent = nodes[random.Next(nodes.Count)];
                    bool below = false;
                    // Starts at the candidate itself, so it also catches a node picked as its own
                    // parent. With the root as t every candidate is below it, so the root stays on
                    // top.
                    for (var p = parent; p is not null; p = p.Parent) below |= p == t;
                    // This continue belongs to the outer loop: nothing has changed, so the stamp
                    // checks further down, which expect a change, must be skipped.
                    if (below || parent == t.Parent) continue;
                    t.SetParent(parent);
                    break;
                default:
                    // About one operation in five reads, and only one node, so several changes can
                    // pile up on matrices nobody has asked for in between.
                    var read = nodes[random.Next(nodes.Count)];
                    var expected = Expected(read);
                    Assert.True(Near(expected, read.LocalToWorld), $"op {op}: {read.GameObject.Name} reads {read.LocalToWorld}, expected {expected}");
                    continue;
            }
            for (var p = t.Parent; p is not null; p = p.Parent) above.Add(p);
            foreach (var n in nodes)
            {
                bool under = false;
                for (var p = n; p is not null; p = p.Parent) under |= p == t;
                // Holds both ways: the moved node and everything under it must report a change,
                // and all other nodes must not.
                Assert.Equal(under, n.ChangedSince(stamp));
                // Above the moved one, before or after: something below it changed or left.
                Assert.Equal(above.Contains(n), n.BelowChangedSince(stamp));
            }
        }
        // Reads every node once more, so one that the random reads passed over is still checked.
        foreach (var n in nodes) Assert.True(Near(Expected(n), n.LocalToWorld), n.GameObject.Name);

        // Recomputes the matrix from the local poses at each call and keeps nothing, so it cannot
        // share a stale value with the transforms. System.Numerics uses row vectors: scale comes
        // first, then rotation, then translation, with the parent's matrix on the right.
        static Matrix4x4 Expected(Transform t)
        {
            var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is null ? m : m * Expected(t.Parent);
        }

        static bool Near(Matrix4x4 a, Matrix4x4 b)
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f) return false;
            return true;
        }
    }
}
