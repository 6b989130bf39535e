using System.Numerics;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>
/// The physics runs without continuous collision: at the game's capped speeds a step moves a
/// climber less than the thinnest solid on any course, so it cannot pass through one.
/// </summary>
public sealed class ClimberTunnelTests(ITestOutputHelper output)
{
    /// <summary>The fastest either climber may go: the rival's highest cap on any level.</summary>
    private static readonly float TopSpeed = MathF.Max(new ClimberScr().maxSpeed, RivalDifficulty.Curve().TopSpeed);

    [Theory]
    [InlineData("down onto a floor", 0f, -1f)]
    [InlineData("across into a wall", 1f, 0f)]
    [InlineData("slanting down into a wall", 0.7f, -0.7f)]
    public void A_climber_driven_at_top_speed_with_its_arms_spinning_stays_on_its_side_of_the_thinnest_solid(string how, float dx, float dy)
    {
        float thickness = ThinnestCourseSolid();
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        using var f = new ClimberFixture(new Vector3(0, 4, 0));
        f.Ground(new Vector2(-20, 0), new Vector2(40, 0));
        f.Main.State = State.Start;
        ClimberFixture.Draw(ClimberFixture.HalfCircleArc());
        f.Loop.RunGameSeconds(0.5f);
        f.Main.State = State.Play;
        f.Climber.maxSpeed = TopSpeed;

        // The slab stands across the way 2.5 units ahead, as thin as the thinnest solid the course has.
        var body = f.Climber._climberRigitBody2D;
        var start = body.Position;
        var normal = -dir;
        var face = start + dir * 2.5f;
        var centre = face - normal * (thickness / 2);
        var slab = new GameObject("Slab");
        slab.Transform.Position = new Vector3(centre, 0);
        slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(normal.Y, normal.X));
        slab.AddComponent<BoxCollider2D>().Size = new Vector2(thickness, 6);
        f.Scene.Add(slab);

        float nearest = float.MaxValue;
        for (int step = 0; step < 150; step++)
        {
            // Pushed at top speed straight at the slab every step, harder than anything in a race.
            body.Velocity = dir * TopSpeed;
            f.Steps(1);
            float ahead = Vector2.Dot(body.Position - face, normal);
            nearest = MathF.Min(nearest, ahead);
            Assert.True(ahead > 0, $"{how}: the body's centre is {-ahead:F3} past the face of a {thickness:F3} slab at step {step}");
        }
        output.WriteLine($"{how}: slab {thickness:F3} thick, the centre came within {nearest:F3} of its face");
        // It did reach the slab and press on it: its centre stopped about a body's radius off the face.
        Assert.InRange(nearest, ClimberBuilder.BodyRadius - 0.15f, ClimberBuilder.BodyRadius + 0.05f);
    }

    [Fact]
    public void An_arm_tip_at_the_fastest_spin_moves_less_than_the_thinnest_solid_in_a_step()
    {
        // The player's arms reach at most the panel's diagonal (1) times the arm length.
        float playerTip = ClimberBuilder.MaxArmLength * MathF.Abs(ClimberBuilder.AngularVelocity);
        float rivalReach = 0;
        foreach (var shape in BotShapeLibrary.Build())
            foreach (var p in shape) rivalReach = MathF.Max(rivalReach, p.Length());
        float rivalSpin = 0;
        foreach (var (_, t) in RivalDifficulty.Curve().Rows) rivalSpin = MathF.Max(rivalSpin, MathF.Abs(t.AngularVelocity));
        float fastestTip = MathF.Max(playerTip, rivalReach * rivalSpin) * MathF.PI / 180f;
        output.WriteLine($"fastest arm tip {fastestTip:F1} units/s, thinnest solid {ThinnestCourseSolid():F3}");
        Assert.True(ThinnestCourseSolid() > fastestTip * 0.01f, $"an arm tip moves {fastestTip * 0.01f:F3} in a step");
    }

    [Fact]
    public void The_thinnest_solid_on_the_courses_is_thicker_than_a_step_at_top_speed()
    {
        Assert.True(ThinnestCourseSolid() > TopSpeed * 0.01f, $"thinnest {ThinnestCourseSolid():F3}");
    }

    /// <summary>The least width of any collider on the course pieces, junctions and hand-made levels.</summary>
    private static float ThinnestCourseSolid()
    {
        var material = new Material("Test", Color.FromHex("#808080"));
        var templates = CoursePieces.Templates(material).Concat(CourseJunctions.Templates(material)).Concat(CourseLevels.Templates());
        float thinnest = float.MaxValue;
        foreach (var template in templates)
        {
            foreach (var c in template.GetComponentsInChildren<Collider2D>(includeInactive: true))
                thinnest = MathF.Min(thinnest, Width(c));
        }
        return thinnest;
    }

    private static float Width(Collider2D c)
    {
        var t = c.Transform;
        Vector2 World(Vector2 p)
        {
            var w = t.TransformPoint(new Vector3(p + c.Offset, 0));
            return new Vector2(w.X, w.Y);
        }
        switch (c)
        {
            case CircleCollider2D circle:
                return 2 * (World(new Vector2(circle.Radius, 0)) - World(Vector2.Zero)).Length();
            case BoxCollider2D box:
                var h = box.Size / 2;
                return ConvexWidth([World(-h), World(new Vector2(h.X, -h.Y)), World(h), World(new Vector2(-h.X, h.Y))]);
            case PolygonCollider2D polygon:
                return ConvexWidth(polygon.Points.Select(World).ToArray());
            default:
                return float.MaxValue;
        }
    }

    /// <summary>The width of a convex outline: the least, over its edges, of its farthest point from that edge's line.</summary>
    private static float ConvexWidth(Vector2[] points)
    {
        float width = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            if (Vector2.DistanceSquared(a, b) < 1e-8f) continue;
            var n = Vector2.Normalize(new Vector2(a.Y - b.Y, b.X - a.X));
            float far = 0;
            foreach (var p in points) far = MathF.Max(far, MathF.Abs(Vector2.Dot(p - a, n)));
            width = MathF.Min(width, far);
        }
        return width;
    }
}
