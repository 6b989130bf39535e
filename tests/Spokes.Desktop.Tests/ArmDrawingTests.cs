using System.Numerics;
using Spokes.Platform;
using Color = Spokes.Platform.Color;

namespace Spokes.Desktop.Tests;

/// <summary>
/// The arms drawn as one mesh per climber: the joints on an arm's bends and ends are the arm's
/// own, other balls stay with the batch, and the mesh leaves no hole anywhere the arm is, on the
/// straight parts, round every bend (a U-turn too) and over both ends.
/// </summary>
public class ArmDrawingTests
{
    private const float Radius = 0.17f;
    private static readonly Color Blue = new(0.18f, 0.36f, 0.85f);

    public static TheoryData<float[], float, float, float> Arms => new()
    {
        // Turns at each joint (degrees), where the eye is off the arm's middle (x, y), and how
        // long the pieces are (the longest strokes zig-zag in pieces not much longer than the arm is thick).
        { new[] { 0f, 0f }, 0f, 0f, 0.6f },
        { new[] { 30f, -60f, 90f }, 0f, 0f, 0.6f },
        { new[] { 170f, -175f, 179.9f, -120f }, 0f, 0f, 0.6f },
        { new[] { 45f, 180f, -10f }, 3f, -2f, 0.6f },
        { new[] { -90f, -90f, -90f }, -4f, 3f, 0.6f },
        { new[] { 172f, -172f, 172f, -172f, 172f }, 3f, -2f, 0.2f },
        { new[] { -150f, 160f, -170f, 120f, -179f }, -4f, 3f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Arms))]
    public void An_arm_has_no_hole_and_draws_its_own_joints(float[] turns, float eyeX, float eyeY, float piece)
    {
        var points = Polyline(turns, piece);
        var middle = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        var eye = middle + new Vector3(eyeX, eyeY, 8f);
        var (arms, batch) = Draw(points, eye, extraBall: middle + new Vector3(0f, 5f, 0f));

        // Every joint and both ends were the arm's; the ball far off went to the batch.
        Assert.Equal(points.Count, arms.Joints);
        Assert.Single(batch.Gathered());

        var triangles = arms.BuiltTriangles().ToList();
        Assert.NotEmpty(triangles);
        // Every pixel the arm covers is drawn by a face towards the eye (wound counter-clockwise
        // seen from it, as the culling of back faces keeps): a line of sight through any point
        // inside the arm crosses one. The round parts have corners every 60°, whose chords come
        // within cos 30° of the radius.
        foreach (var inside in Inside(points))
            Assert.True(triangles.Any(t => Covers(eye, inside, t)), $"the arm shows a hole at {inside}");
    }

    [Fact]
    public void A_tight_zig_zag_costs_the_faces_of_what_shows()
    {
        // The longest strokes are many short pieces wiggling by less than a pixel: drawn, they
        // are a bar, and cost about what one bar does.
        var points = new List<Vector3>();
        for (int i = 0; i < 60; i++) points.Add(new Vector3(0.02f * i, (i & 1) == 0 ? 0f : 0.002f, 0f));
        var eye = new Vector3(0.6f, 0f, 8f);
        var (arms, _) = Draw(points, eye, extraBall: new Vector3(0f, 5f, 0f));
        var (straight, _) = Draw([points[0], points[^1]], eye, extraBall: new Vector3(0f, 5f, 0f));

        Assert.Equal(points.Count, arms.Joints);
        Assert.InRange(arms.Triangles, 1, 3 * straight.Triangles);
        var triangles = arms.BuiltTriangles().ToList();
        foreach (var inside in Inside(points))
            Assert.True(triangles.Any(t => Covers(eye, inside, t)), $"the arm shows a hole at {inside}");
    }

    private static List<Vector3> Polyline(float[] turns, float piece)
    {
        var points = new List<Vector3> { new(0.3f, 0.2f, 0f) };
        float heading = 0.4f;
        for (int i = 0; i <= turns.Length; i++)
        {
            if (i > 0) heading += turns[i - 1] * MathF.PI / 180f;
            points.Add(points[^1] + new Vector3(MathF.Cos(heading), MathF.Sin(heading), 0f) * piece);
        }
        return points;
    }

    private static (ArmDrawer Arms, DrawBatch Batch) Draw(List<Vector3> points, Vector3 eye, Vector3 extraBall)
    {
        var climber = new GameObject("Climber");
        var arm = climber.CreateChild("Arm Root");
        var arms = new ArmDrawer();
        var batch = new DrawBatch();
        batch.Begin(Frustum.Everything, eye, -Vector3.UnitZ, 400f);
        arms.Begin(Frustum.Everything, eye, 400f);
        var size = new Vector3(1f, 2f * Radius, 2f * Radius);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var d = points[i + 1] - points[i];
            var placed = Matrix4x4.CreateScale(d.Length(), 1f, 1f) * Matrix4x4.CreateRotationZ(MathF.Atan2(d.Y, d.X)) * Matrix4x4.CreateTranslation((points[i] + points[i + 1]) * 0.5f);
            arms.AddBar(arm.Transform, placed, size, Blue);
        }
        foreach (var p in points.Append(extraBall))
            arms.AddBall(arm.Transform, Matrix4x4.CreateTranslation(p), new Vector3(2f * Radius), Blue);
        arms.Finish(batch);
        arms.Build();
        batch.AddPending();
        return (arms, batch);
    }

    /// <summary>Points within 0.85 of the radius of the arm's line, in its plane: along each bar, and round each joint and end.</summary>
    private static IEnumerable<Vector3> Inside(List<Vector3> points)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var d = points[i + 1] - points[i];
            var side = Vector3.Normalize(new Vector3(-d.Y, d.X, 0f));
            for (float t = 0.1f; t < 1f; t += 0.2f)
                for (float s = -0.85f; s <= 0.85f; s += 0.425f)
                    yield return points[i] + t * d + s * Radius * side;
        }
        foreach (var p in points)
            for (int k = 0; k < 16; k++)
            {
                float a = MathF.Tau * k / 16f;
                yield return p + 0.85f * Radius * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            }
    }

    /// <summary>Whether the line of sight from the eye through <paramref name="to"/> crosses the triangle, and the triangle faces the eye.</summary>
    private static bool Covers(Vector3 eye, Vector3 to, (Vector3 A, Vector3 B, Vector3 C) t)
    {
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        if (Vector3.Dot(Vector3.Cross(e1, e2), eye - t.A) <= 0f) return false;
        var dir = to - eye;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = eye - t.A;
        float u = Vector3.Dot(s, p) / det;
        if (u < -1e-4f || u > 1f + 1e-4f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) / det;
        return v >= -1e-4f && u + v <= 1f + 1e-4f && Vector3.Dot(e2, q) / det >= 0f;
    }
}
