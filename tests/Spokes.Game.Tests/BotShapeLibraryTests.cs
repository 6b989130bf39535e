/*
 * Pins down the contents and geometry of the stroke shapes that BotShapeLibrary.Build returns. The
 * tests share one library built once and only read it, so they can run in any order. Some compare
 * it with literal points and counts, others flatten it through AllPoints and SegmentLengths to
 * check limits that span the whole set. Shapes are identified by index throughout, so reordering
 * the library breaks these tests even when the shapes themselves stay the same.
 */
using System.Numerics;
using Spokes.Game;

namespace Spokes.Game.Tests;

public sealed class BotShapeLibraryTests
{
    private static readonly List<List<Vector2>> Library = BotShapeLibrary.Build();

    /// <summary>
    /// Point counts in library order: entry 12 is 3 because shape 12 has three points.
    /// </summary>
    private static readonly int[] PointCounts =
    [
        10, 10, 7, 8, 12, 14, 11, 12, 15, 11, 16, 6, 3, 11, 6, 7, 11, 15, 9, 19, 16, 10, 11,
        12, 9, 9, 14, 11, 16, 15, 10, 9, 11, 8, 9, 11, 10, 6, 7, 6, 9, 13, 14, 6, 8, 7,
    ];

    private static IEnumerable<Vector2> AllPoints()
    {
        foreach (var shape in Library)
            foreach (var p in shape) yield return p;
    }

    /// <summary>
    /// A shape of n points yields n - 1 lengths, and the last point of one shape is not joined to
    /// the first of the next.
    /// </summary>
    private static IEnumerable<float> SegmentLengths()
    {
        foreach (var shape in Library)
            for (int i = 1; i < shape.Count; i++) yield return Vector2.Distance(shape[i - 1], shape[i]);
    }

    [Fact]
    public void Holds_46_shapes_of_the_listed_sizes_each_from_the_root()
    {
        Assert.Equal(PointCounts, Library.Select(s => s.Count).ToArray());
        Assert.Equal(480, Library.Sum(s => s.Count));
        Assert.All(Library, s => Assert.Equal(Vector2.Zero, s[0]));
    }

    /// <summary>
    /// Each row is a shape index and its points flattened as x, y pairs, so the array holds twice
    /// as many numbers as the shape has points.
    /// </summary>
    public static TheoryData<int, float[]> TellingRows => new()
    {
        { 0, [0, 0, -0.02f, 0.25f, -0.11f, 0.52f, -0.32f, 0.61f, -0.64f, 0.61f, -0.81f, 0.44f, -0.92f, 0.12f, -0.97f, -0.23f, -0.9f, -0.4f, -1.54f, -0.4f] },
        { 8, [0, 0, 0.05f, 0.28f, 0.32f, 0.65f, 0.63f, 0.91f, 0.96f, 1.06f, 1.46f, 1.15f, 1.67f, 1.15f, 1.73f, 1.1f, 1.77f, 0.82f, 1.66f, 0.53f, 1.4f, 0.33f, 1.06f, 0.15f, 0.8f, 0.07f, 0.28f, 0.01f, -0.07f, -0.1f] },
        { 12, [0, 0, 0.28f, 0.03f, 1.57f, -0.19f] },
        { 19, [0, 0, 0.1f, -0.05f, 0.26f, -0.33f, 0.45f, -0.49f, 1.09f, -0.68f, 1.69f, -0.73f, 1.96f, -0.62f, 2.06f, -0.54f, 2.15f, -0.37f, 2.16f, -0.23f, 2.09f, -0.05f, 1.8f, 0.11f, 1.47f, 0.11f, 1.34f, -0.05f, 1.29f, -0.21f, 1.3f, -0.35f, 1.37f, -0.44f, 1.71f, -0.47f, 1.77f, -0.42f] },
        { 45, [0, 0, 0.06f, 0.4f, 0.17f, 0.54f, 0.3f, 0.58f, 0.41f, 0.57f, 0.51f, 0.5f, 0.71f, 0.18f] },
    };

    [Theory]
    [MemberData(nameof(TellingRows))]
    public void Known_shapes_hold_exactly_their_points(int index, float[] xy)
    {
        var expected = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) expected.Add(new Vector2(xy[i], xy[i + 1]));
        // The comparison is exact, with no tolerance, so the library must hold the same float
        // values as these literals.
        Assert.Equal(expected, Library[index]);
    }

    [Fact]
    public void Coordinates_are_hundredths_within_the_bounds_with_the_extremes_reached()
    {
        foreach (var p in AllPoints())
        {
            Assert.True(IsHundredth(p.X) && IsHundredth(p.Y), $"{p} is not on the 0.01 grid");
        }
        var points = AllPoints().ToList();
        // Checking that the extremes are met, and not merely respected, also catches a shape that
        // was scaled down or dropped.
        Assert.Equal(-1.98f, points.Min(p => p.X), 4);
        Assert.Equal(2.41f, points.Max(p => p.X), 4);
        Assert.Equal(-1.07f, points.Min(p => p.Y), 4);
        Assert.Equal(1.26f, points.Max(p => p.Y), 4);
    }

    [Fact]
    public void The_last_point_of_shape_20_is_the_one_farthest_from_the_root()
    {
        var farthest = new Vector2(2.41f, 0.66f);
        Assert.Equal(farthest, Library[20][^1]);
        for (int s = 0; s < Library.Count; s++)
            for (int i = 0; i < Library[s].Count; i++)
            {
                // The farthest point would fail the strict comparison with itself; any other point
                // at the same distance must fail it.
                if (s == 20 && i == Library[s].Count - 1) continue;
                Assert.True(Library[s][i].Length() < farthest.Length(), $"shape {s} point {i} reaches as far as the farthest one");
            }
        // The length is about 2.499, just inside the limit.
        Assert.True(farthest.Length() <= 2.5f);
    }

    [Fact]
    public void Segments_run_from_0_041_to_1_380_and_none_is_empty()
    {
        var lengths = SegmentLengths().ToList();
        // A smallest length above zero also proves that no shape repeats a point twice in a row.
        Assert.Equal(0.041, Math.Round(lengths.Min(), 3));
        Assert.Equal(1.380, Math.Round(lengths.Max(), 3));
    }

    [Fact]
    public void Seven_shapes_end_behind_the_root_and_38_ahead_of_it()
    {
        var behind = new List<int>();
        var aheadX = new List<float>();
        for (int i = 0; i < Library.Count; i++)
        {
            float x = Library[i][^1].X;
            // A shape ending at exactly x = 0 goes into neither list: 7 behind and 38 ahead leave
            // one of the 46 there.
            if (x < 0) behind.Add(i);
            else if (x > 0) aheadX.Add(x);
        }
        Assert.Equal(new[] { 0, 5, 6, 8, 13, 17, 18 }, behind);
        Assert.Equal(38, aheadX.Count);
        Assert.Equal(0.71f, aheadX.Min(), 4);
        Assert.Equal(2.41f, aheadX.Max(), 4);
    }

    [Theory]
    [InlineData(8, 0.12)]
    [InlineData(10, 0.21)]
    public void Loops_close_near_the_root(int index, double endDistance)
    {
        // Shape 8 ends at (-0.07, -0.1), whose length of about 0.122 rounds to 0.12.
        Assert.Equal(endDistance, Math.Round(Library[index][^1].Length(), 2));
    }

    [Fact]
    public void Shape_19_curls_round_more_than_a_full_turn()
    {
        // The absolute value lets the curl run either way round.
        Assert.True(Math.Abs(TotalTurn(Library[19])) > 2 * Math.PI);
    }

    [Fact]
    public void Every_build_gives_the_same_shapes_in_new_lists()
    {
        var again = BotShapeLibrary.Build();
        Assert.NotSame(Library, again);
        for (int i = 0; i < Library.Count; i++)
        {
            // Both levels must be new: sharing the inner lists would let a change to one build
            // show up in another.
            Assert.NotSame(Library[i], again[i]);
            Assert.Equal(Library[i], again[i]);
        }
    }

    /// <summary>
    /// A float rarely holds a hundredth exactly, so a small error is allowed after scaling: 0.28f
    /// gives nearly 28 and passes, while 0.285f gives about 28.5 and fails.
    /// </summary>
    private static bool IsHundredth(float v) => Math.Abs(v * 100.0 - Math.Round(v * 100.0)) < 1e-3;

    // Sum of the signed changes of heading along the stroke, in radians.
    private static double TotalTurn(List<Vector2> shape)
    {
        double total = 0;
        for (int i = 2; i < shape.Count; i++)
        {
            var a = shape[i - 1] - shape[i - 2];
            var b = shape[i] - shape[i - 1];
            // Atan2 of the cross and dot products gives the signed angle between two segments
            // whatever their lengths. A left quarter turn adds pi / 2 and a right one takes it
            // away, so wiggles cancel and only real curling builds up.
            total += Math.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y);
        }
        return total;
    }
}
