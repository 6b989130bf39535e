using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Spokes.Platform.Tests;

/// <summary>Shapes that keep their last box must give Aether the very boxes its own shapes would, to the bit.</summary>
public sealed class BoxKeepingShapeTests
{
    [Fact]
    public void Boxes_are_aethers_own_whether_kept_or_worked_out_afresh()
    {
        // A box, a triangle (one corner short of the four lanes) and an outline of more corners.
        var outlines = new[]
        {
            PolygonTools.CreateRectangle(0.4f, 0.1f, new Vector2(0.7f, -0.2f), 0.3f),
            new Vertices { new(0.1f, -0.3f), new(0.9f, 0.05f), new(-0.2f, 0.4f) },
            PolygonTools.CreateCircle(0.6f, 7),
        };
        var transforms = new[]
        {
            new AetherTransform(new Vector2(1.5f, -2), 0.4f),
            new AetherTransform(new Vector2(1.5f, -2), 0.4f),
            new AetherTransform(new Vector2(1.5f, -2), 0.4000001f),
            new AetherTransform(Vector2.Zero, 0f),
            new AetherTransform(new Vector2(-0f, 0f), -0f),
            new AetherTransform(new Vector2(-731.25f, 88.5f), -2.9f),
            new AetherTransform(new Vector2(1.5f, -2), 0.4f),
        };
        foreach (var outline in outlines)
        {
            var theirs = new PolygonShape(outline, 1);
            var ours = new BoxKeepingPolygonShape(outline, 1);
            foreach (var at in transforms)
            {
                var xf = at;
                theirs.ComputeAABB(out var expected, ref xf, 0);
                // Twice: once worked out, once as kept (or kept from the step before).
                for (int i = 0; i < 2; i++)
                {
                    ours.ComputeAABB(out var actual, ref xf, 0);
                    Assert.Equal(Bits(expected), Bits(actual));
                }
            }
        }
    }

    [Fact]
    public void A_spinning_body_of_kept_boxes_steps_as_one_of_aethers_own_shapes()
    {
        var theirs = Run(keep: false);
        var ours = Run(keep: true);
        Assert.Equal(theirs.Count, ours.Count);
        for (int i = 0; i < theirs.Count; i++) Assert.True(theirs[i] == ours[i], $"step {i}: Aether's {theirs[i]}, ours {ours[i]}");
    }

    private static string Bits(AABB box) =>
        $"{BitConverter.SingleToInt32Bits(box.LowerBound.X)} {BitConverter.SingleToInt32Bits(box.LowerBound.Y)} {BitConverter.SingleToInt32Bits(box.UpperBound.X)} {BitConverter.SingleToInt32Bits(box.UpperBound.Y)}";

    /// <summary>
    /// A wheel of spokes and knuckles dropped spinning onto steps of ground, and put elsewhere by
    /// hand now and then (the box it kept from the step before is then of no use); its pose
    /// after every step, to the bit.
    /// </summary>
    private static List<string> Run(bool keep)
    {
        var world = new World(new BodyGroupBroadPhase()) { Gravity = new Vector2(0, -15) };
        for (int i = 0; i < 10; i++)
        {
            var step = world.CreateBody(new Vector2(-4 + i * 1.2f, -1 - 0.15f * (i % 4)), 0.05f * (i % 3), BodyType.Static);
            step.CreateFixture(Polygon(PolygonTools.CreateRectangle(0.6f, 0.4f), keep));
        }
        var wheel = world.CreateBody(new Vector2(-3, 1.5f), 0, BodyType.Dynamic);
        for (int k = 0; k < 12; k++)
        {
            float angle = k * MathF.PI / 6;
            var centre = new Vector2(0.5f * MathF.Cos(angle), 0.5f * MathF.Sin(angle));
            wheel.CreateFixture(Polygon(PolygonTools.CreateRectangle(0.5f, 0.06f, centre, angle), keep));
            wheel.CreateFixture(new CircleShape(0.08f, 1) { Position = 2 * centre });
        }
        wheel.AngularVelocity = -7f;
        foreach (var body in world.BodyList) body.IgnoreCCD = true;
        var poses = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            if (i % 97 == 50) wheel.SetTransform(wheel.Position + new Vector2(0.3f, 0.4f), wheel.Rotation + 0.5f);
            wheel.ApplyTorque(-3f);
            world.Step(0.01f);
            poses.Add($"{Bits(wheel.Position)} {BitConverter.SingleToInt32Bits(wheel.Rotation)} {Bits(wheel.LinearVelocity)} {BitConverter.SingleToInt32Bits(wheel.AngularVelocity)} {world.ContactCount}");
        }
        Assert.True(world.ContactCount > 0);
        return poses;
    }

    private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X)} {BitConverter.SingleToInt32Bits(v.Y)}";

    private static Shape Polygon(Vertices outline, bool keep) => keep ? new BoxKeepingPolygonShape(outline, 1) : new PolygonShape(outline, 1);
}
