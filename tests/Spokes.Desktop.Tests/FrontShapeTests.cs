using System.Numerics;
using Spokes.Desktop;

namespace Spokes.Desktop.Tests;

/// <summary>
/// Opaque balls and bars are drawn from their front half, turned towards the eye: the half must
/// show all the whole shape shows from its front, and the turn must keep the shape where it was.
/// </summary>
public class FrontShapeTests
{
    // The shapes by name: the mesh kinds are the drawer's own.
    public static TheoryData<string> Fronts() => new() { "FrontSphereHigh", "FrontSphereMid", "FrontSphereLow", "FrontCap", "FrontTube" };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void The_front_half_covers_what_the_whole_shows_from_the_front_and_no_more(string name)
    {
        var kind = Enum.Parse<UnitMesh>(name);
        var whole = new MeshBuilder();
        MeshCache.BuildFront(whole, kind, whole: true);
        var front = new MeshBuilder();
        MeshCache.BuildFront(front, kind, whole: false);

        // Seen from far out on +z, the faces towards the eye tile the shape's outline: the half
        // must tile all of it, with none of the faces turned away.
        Assert.Equal(FacingArea(whole, out _), FacingArea(front, out int away), 4);
        Assert.Equal(0, away);
        Assert.True(front.VertexCount <= 0.6f * whole.VertexCount, $"{kind}: {front.VertexCount / 3} of {whole.VertexCount / 3} faces kept");
    }

    private static float FacingArea(MeshBuilder b, out int away)
    {
        float area = 0f;
        away = 0;
        var p = b.Positions;
        for (int i = 0; i < p.Count; i += 3)
        {
            float z = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]).Z;
            if (z > 0f) area += 0.5f * z;
            else if (z < -1e-6f) away++;
        }
        return area;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 6.5f, 28f)]
    [InlineData(-8f, -4f, 20f)]
    [InlineData(0f, 30f, 0f)]
    public void A_frame_facing_the_eye_points_its_z_at_the_eye_and_stays_where_it_was(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var at = new Vector3(1.5f, -0.5f, 0.2f);
        var frame = DrawBatch.Facing(at, eye, Vector3.UnitY);

        Assert.Equal(at, frame.Translation);
        var towards = Vector3.TransformNormal(Vector3.UnitZ, frame);
        Assert.Equal(1f, Vector3.Dot(towards, Vector3.Normalize(eye - at)), 4);
        // Unscaled and not mirrored: a ball placed through it keeps its size and its faces' winding.
        Assert.Equal(1f, frame.GetDeterminant(), 4);
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitX, frame).Length(), 4);
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitY, frame).Length(), 4);
    }

    public static TheoryData<float, float, float, float, float, float> Balls() => new()
    {
        // Radii, then the eye, the ball at (0.3, -0.2, 0) turned by 0.4 about z.
        { 0.12f, 0.13f, 0.06f, 0.5f, 1.5f, 6f },   // an eye's white, seen from near
        { 0.055f, 0.06f, 0.03f, -2f, 0.5f, 3f },   // a pupil, from the side
        { 0.17f, 0.1f, 0.15f, 0f, 4f, 1f },         // a foot, from high above
        { 0.24f, 0.075f, 0.075f, 3.5f, 1.2f, 2.5f }, // a little arm, seen askew
        { 0.17f, 0.17f, 0.17f, 1f, -1f, 2f },       // a joint: round
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void A_ball_turned_to_the_eye_shows_from_its_front_half_all_the_whole_ball_shows(float rx, float ry, float rz, float ex, float ey, float ez)
    {
        var eye = new Vector3(ex, ey, ez);
        var world = Matrix4x4.CreateScale(2f * rx, 2f * ry, 2f * rz) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(0.3f, -0.2f, 0f);
        var placed = world;
        Assert.True(DrawBatch.TurnToEye(ref placed, eye));

        // The turn is a turn of the ball in its own frame: the same ball, the same place.
        Assert.Equal(world.Translation, placed.Translation);
        Assert.Equal(world.GetDeterminant(), placed.GetDeterminant(), 5);
        var whole = new MeshBuilder();
        MeshCache.BuildFront(whole, UnitMesh.FrontSphereLow, whole: true);
        var front = new MeshBuilder();
        MeshCache.BuildFront(front, UnitMesh.FrontSphereLow, whole: false);
        Assert.True(SameSurface(whole, world, placed), "the turned ball is the same ball");

        // Seen from the eye, the faces towards it cover the ball's outline: the front half's
        // must cover as much as the whole ball's, with none of them turned away.
        float all = SeenArea(whole, placed, eye, out _);
        Assert.Equal(1f, SeenArea(front, placed, eye, out int away) / all, 4);
        Assert.Equal(0, away);
    }

    [Fact]
    public void A_ball_seen_from_inside_is_left_whole()
    {
        var world = Matrix4x4.CreateScale(2f, 1f, 1f);
        var placed = world;
        Assert.False(DrawBatch.TurnToEye(ref placed, new Vector3(0.2f, 0.1f, 0f)));
        Assert.Equal(world, placed);
    }

    // Every corner of the ball's mesh placed by `turned` lies on the surface the ball through
    // `world` has: at radius 0.5 in world's own frame.
    private static bool SameSurface(MeshBuilder mesh, Matrix4x4 world, Matrix4x4 turned)
    {
        Matrix4x4.Invert(world, out var inverse);
        foreach (var p in mesh.Positions)
        {
            var local = Vector3.Transform(Vector3.Transform(p, turned), inverse);
            if (MathF.Abs(local.Length() - 0.5f) > 1e-4f) return false;
        }
        return true;
    }

    // The area the faces towards the eye cover on a screen one unit in front of it, in the
    // eye's own perspective; faces turned away are counted in `away`.
    private static float SeenArea(MeshBuilder b, Matrix4x4 world, Vector3 eye, out int away)
    {
        var p = b.Positions;
        var forward = Vector3.Normalize(world.Translation - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        float area = 0f;
        away = 0;
        for (int i = 0; i < p.Count; i += 3)
        {
            var a = Vector3.Transform(p[i], world);
            var c1 = Vector3.Transform(p[i + 1], world);
            var c2 = Vector3.Transform(p[i + 2], world);
            // Mirrored placements turn the winding; none of these is mirrored.
            float facing = Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), eye - a);
            if (facing > 0f) area += ScreenArea(a, c1, c2);
            else if (facing < -1e-9f) away++;
        }
        return area;

        Vector2 OnScreen(Vector3 q)
        {
            var d = q - eye;
            float depth = Vector3.Dot(d, forward);
            return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up)) / depth;
        }

        float ScreenArea(Vector3 a, Vector3 c1, Vector3 c2)
        {
            var sa = OnScreen(a);
            var s1 = OnScreen(c1) - sa;
            var s2 = OnScreen(c2) - sa;
            return 0.5f * MathF.Abs(s1.X * s2.Y - s1.Y * s2.X);
        }
    }
}
