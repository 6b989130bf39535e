using System.Numerics;
using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class PolylineSimplifierTests
{
    public static TheoryData<Vector2[], float, Vector2[]> Cases => new()
    {
        // A nearly straight run collapses to its two ends.
        { [new(0, 0), new(0.5f, 0.004f), new(1, 0)], 0.01f, [new(0, 0), new(1, 0)] },
        // A corner beyond the tolerance stays.
        { [new(0, 0), new(0.5f, 0.5f), new(1, 0)], 0.01f, [new(0, 0), new(0.5f, 0.5f), new(1, 0)] },
        // Exactly at the tolerance is within it.
        { [new(0, 0), new(0.5f, 0.25f), new(1, 0)], 0.25f, [new(0, 0), new(1, 0)] },
        // A closed loop (first = last) keeps its far points, measured from the shared end.
        { [new(0, 0), new(1, 0), new(1, 1), new(0, 0)], 0.01f, [new(0, 0), new(1, 0), new(1, 1), new(0, 0)] },
        // Repeated points on a straight line go.
        { [new(0, 0), new(0, 0), new(0.5f, 0), new(0.5f, 0), new(1, 0)], 0.01f, [new(0, 0), new(1, 0)] },
        // One and two points are left alone.
        { [new(0.3f, 0.3f)], 0.01f, [new(0.3f, 0.3f)] },
        { [new(0, 0), new(0, 0)], 0.01f, [new(0, 0), new(0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Simplify_keeps_the_ends_and_the_points_beyond_the_tolerance(Vector2[] input, float tolerance, Vector2[] expected)
    {
        var points = input.ToList();
        PolylineSimplifier.Simplify(points, tolerance);
        Assert.Equal(expected, points);
    }

    [Fact]
    public void A_long_wavy_stroke_is_thinned_without_moving_further_than_the_tolerance()
    {
        var points = new List<Vector2>();
        for (int i = 0; i <= 20000; i++) points.Add(new Vector2(i * 0.0001f, 0.2f * MathF.Sin(i * 0.0005f)));
        var original = points.ToList();
        PolylineSimplifier.Simplify(points, 0.01f);
        Assert.InRange(points.Count, 3, 40);
        Assert.Equal(original[0], points[0]);
        Assert.Equal(original[^1], points[^1]);
        // Every dropped point lies within the tolerance of the kept polyline.
        foreach (var p in original)
        {
            float best = float.MaxValue;
            for (int k = 1; k < points.Count; k++) best = MathF.Min(best, PolylineSimplifier.DistanceToSegment(p, points[k - 1], points[k]));
            Assert.True(best <= 0.0101f);
        }
    }
}
