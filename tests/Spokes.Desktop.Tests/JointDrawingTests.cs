using System.Numerics;
using Spokes.Desktop;
using Color = Spokes.Platform.Color;

namespace Spokes.Desktop.Tests;

/// <summary>
/// A small joint between two bars bent by little is drawn as the bars meeting in a mitre: the
/// two bars' outsides must meet where the ball's rim would be, and a joint bent further, or
/// unlike its bars, keeps its ball.
/// </summary>
public class JointDrawingTests
{
    private const float Radius = 0.17f;
    private static readonly Color Blue = new(0.18f, 0.36f, 0.85f);
    private static readonly Vector3 Eye = new(0.4f, 0.3f, 10f);

    [Theory]
    [InlineData(10f, false, true)]
    [InlineData(24f, false, true)]
    [InlineData(-18f, false, true)]
    [InlineData(40f, false, false)]
    [InlineData(10f, true, false)]
    public void A_joint_bent_by_little_is_a_mitre_of_its_bars(float bendDegrees, bool otherColour, bool mitred)
    {
        // Three bars, the second and third turned by the bend at the first joint, a ball on each
        // joint and on the tip.
        var points = new List<Vector3> { Vector3.Zero };
        float heading = 0f;
        foreach (float turn in new[] { 0f, bendDegrees, 0f })
        {
            heading += turn * MathF.PI / 180f;
            points.Add(points[^1] + new Vector3(MathF.Cos(heading), MathF.Sin(heading), 0f) * 0.6f);
        }
        var batch = new DrawBatch();
        batch.Begin(Frustum.Everything, Eye, -Vector3.UnitZ, 400f);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var d = points[i + 1] - points[i];
            var frame = Matrix4x4.CreateRotationZ(MathF.Atan2(d.Y, d.X)) * Matrix4x4.CreateTranslation((points[i] + points[i + 1]) * 0.5f);
            batch.AddBar(frame, d.Length(), Radius, Blue);
        }
        for (int i = 1; i < points.Count; i++)
            batch.AddSphere(Matrix4x4.CreateScale(2f * Radius) * Matrix4x4.CreateTranslation(points[i]), otherColour && i == 1 ? Color.White : Blue);
        batch.AddPending();
        var shapes = batch.Gathered();

        var balls = shapes.Where(s => s.Kind == UnitMesh.FrontSphereLow).Select(s => s.World.Translation).ToList();
        // The tip keeps its ball; the second joint is not bent at all.
        Assert.Contains(balls, b => Vector3.Distance(b, points[3]) < 1e-4f);
        Assert.DoesNotContain(balls, b => Vector3.Distance(b, points[2]) < 1e-4f);
        Assert.Equal(!mitred, balls.Any(b => Vector3.Distance(b, points[1]) < 1e-4f));

        var tubes = shapes.Where(s => s.Kind == UnitMesh.FrontTube).Select(s => s.World).ToList();
        Assert.Equal(3, tubes.Count);
        if (!mitred) return;
        // The outsides of the bend meet: of the corners where the two bars end, rim side by rim
        // side, one pair is the same point (to a hundredth of the radius: each bar turns to the
        // eye about its own length, so their rims lean apart by a hair).
        var into = Rims(tubes.Single(t => Vector3.Distance(t.Translation, (points[0] + points[1]) * 0.5f) < 0.2f), 0.5f);
        var outOf = Rims(tubes.Single(t => Vector3.Distance(t.Translation, (points[1] + points[2]) * 0.5f) < 0.2f), -0.5f);
        float nearest = into.SelectMany(a => outOf.Select(b => Vector3.Distance(a, b))).Min();
        Assert.True(nearest < 0.01f * Radius, $"the bars' outsides miss each other by {nearest}");
    }

    // The two points where a tube's end (x = ±0.5 of the unit tube) meets its rim seen from the
    // front: the tube is turned with its z towards the eye, so its rim is along its y.
    private static Vector3[] Rims(Matrix4x4 tube, float end) =>
        [Vector3.Transform(new Vector3(end, 1f, 0f), tube), Vector3.Transform(new Vector3(end, -1f, 0f), tube)];
}
