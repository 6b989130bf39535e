/*
 * Checks OutlineTriangulator.Triangulate, which fills a list with indices into the outline's
 * points, three to a triangle. Winding, centre and total area are tested together, because none of
 * them alone proves that the outline is covered.
 */
using System.Numerics;
using Spokes.Desktop;

using Spokes.Game;
using Spokes.Game.Tests;

namespace Spokes.Desktop.Tests;

/// <summary>Ground outlines are concave; their faces are cut into triangles for drawing.</summary>
public class LevelOutlineTriangulationTests
{
    public static TheoryData<string, Vector2[]> Outlines() => new()
    {
        { "step", new[] { V(0, -3), V(6, -3), V(6, 1), V(3, 1), V(3, 0), V(0, 0) } },
        { "comb", new[] { V(0, 0), V(5, 0), V(5, 3), V(4, 3), V(4, 1), V(3, 1), V(3, 3), V(2, 3), V(2, 1), V(1, 1), V(1, 3), V(0, 3) } },
        { "with straight points", new[] { V(0, 0), V(1, 0), V(2, 0), V(3, 0), V(3, 1), V(1.5f, 1), V(0, 1) } },
        { "pit", new[] { V(0, -4), V(8, -4), V(8, 0), V(5, 0), V(5, -1), V(3, -1), V(3, 0), V(0, 0) } },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Triangles_cover_the_outline_exactly_in_either_winding(string name, Vector2[] outline)
    {
        // Reversing the points gives the opposite winding, yet the triangles must come out
        // counter-clockwise both times.
        foreach (var polygon in new[] { outline, outline.Reverse().ToArray() })
        {
            var tris = new List<int>();
            OutlineTriangulator.Triangulate(polygon, tris);
            Assert.True(tris.Count % 3 == 0, name);
            float area = 0f;
            for (int i = 0; i < tris.Count; i += 3)
            {
                float a = OutlineTriangulator.SignedArea(new[] { polygon[tris[i]], polygon[tris[i + 1]], polygon[tris[i + 2]] });
                Assert.True(a > 0f, $"{name}: triangle {i / 3} is not counter-clockwise");
                area += a;
                // Every triangle lies inside the outline: its centre is inside.
                var centre = (polygon[tris[i]] + polygon[tris[i + 1]] + polygon[tris[i + 2]]) / 3f;
                Assert.True(Inside(centre, polygon), $"{name}: triangle {i / 3} leaves the outline");
            }
            // A clockwise outline has a negative signed area, hence Abs. The step outline is 6 by
            // 3 plus 3 by 1, so its triangles must add up to 21 in both windings; an overlap would
            // give more and a gap less.
            Assert.Equal(MathF.Abs(OutlineTriangulator.SignedArea(polygon)), area, 3);
        }
    }

    [Fact]
    public void A_self_crossing_outline_still_ends()
    {
        var bow = new[] { V(0, 0), V(2, 2), V(2, 0), V(0, 2) };
        var tris = new List<int>();
        OutlineTriangulator.Triangulate(bow, tris);
        // Four points make at most two triangles, or six indices. Which triangles a crossing
        // outline gets is left open; the call only has to return.
        Assert.True(tris.Count <= 6);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static bool Inside(Vector2 p, Vector2[] polygon) => OutlineTriangulator.Contains(polygon, p);
}
