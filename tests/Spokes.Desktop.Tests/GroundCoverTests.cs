using System.Numerics;

namespace Spokes.Desktop.Tests;

/// <summary>
/// The rectangle a still ground piece is trusted to cover, below which the hills behind it are
/// not drawn: it must lie inside the piece, or hills that show would be cut away.
/// </summary>
public sealed class GroundCoverTests
{
    private static Vector2[] Piece(params float[] surface)
    {
        // As the course builds its solids: along the bottom, then back along the surface.
        var points = new List<Vector2>();
        float lowest = float.MaxValue;
        for (int i = 1; i < surface.Length; i += 2) lowest = MathF.Min(lowest, surface[i]);
        points.Add(new Vector2(surface[0], lowest - 20f));
        points.Add(new Vector2(surface[^2], lowest - 20f));
        for (int i = surface.Length - 2; i >= 0; i -= 2) points.Add(new Vector2(surface[i], surface[i + 1]));
        return points.ToArray();
    }

    public static TheoryData<string, Vector2[], float, float, float, float> Covered => new()
    {
        // Across the whole piece, from its bottom to its lowest point above it.
        { "step up", Piece(0, 0, 3, 0, 3, 0.8f, 7, 0.8f), 0f, -20f, 7f, 0f },
        { "crack", Piece(0, 0, 4, 0, 4.5f, -1.5f, 5, 0, 9, 0), 0f, -21.5f, 9f, -1.5f },
        { "ramp", Piece(0, 0, 2.5f, 0, 7.5f, 1.5f, 10, 1.5f), 0f, -20f, 10f, 0f },
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void A_course_piece_covers_the_rectangle_under_its_lowest_point(string name, Vector2[] outline, float x0, float y0, float x1, float y1)
    {
        var placed = Matrix4x4.CreateScale(1.5f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 2f, 0f);
        Assert.True(StaticGround.SolidOf(outline, 3f, placed, out var solid), name);
        Assert.Equal(10f + 1.5f * x0, solid.X0, 3);
        Assert.Equal(10f + 1.5f * x1, solid.X1, 3);
        // Kept a hair inside at the bottom and the top.
        Assert.InRange(solid.Y0, 2f + y0, 2f + y0 + 0.02f);
        Assert.InRange(solid.Y1, 2f + y1 - 0.02f, 2f + y1);
        Assert.Equal(1.5f, solid.Z, 3);
    }

    [Fact]
    public void Nothing_is_trusted_of_a_turned_piece_or_one_whose_sides_lean_in()
    {
        var step = Piece(0, 0, 3, 0, 3, 0.8f, 7, 0.8f);
        Assert.False(StaticGround.SolidOf(step, 3f, Matrix4x4.CreateRotationZ(0.2f), out _));
        Assert.False(StaticGround.SolidOf(step, 3f, Matrix4x4.CreateRotationY(0.2f), out _));
        // Its sides cross the rectangle from the bottom to the top.
        var trapezoid = new[] { new Vector2(0, -20), new Vector2(10, -20), new Vector2(8, 0), new Vector2(2, 0) };
        Assert.False(StaticGround.SolidOf(trapezoid, 3f, Matrix4x4.Identity, out _));
    }
}
