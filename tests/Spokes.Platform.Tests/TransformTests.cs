using System.Numerics;

namespace Spokes.Platform.Tests;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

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
        Near(local, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(local)));
        Near(child.Transform.Position, child.Transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_with_it()
    {
        var child = Chain(0.3f, 2f);
        var grand = child.Transform.Parent!.Parent!;
        var before = child.Transform.Position;
        grand.LocalPosition += new Vector3(10, 0, 0);
        Near(before + new Vector3(10, 0, 0), child.Transform.Position);
        Assert.True(child.Transform.HasChanged);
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
        Near(Vector3.Normalize(new Vector3(3, -2, 10)), go.Transform.Forward);
        Assert.True(go.Transform.Up.Y > 0);
    }
}
