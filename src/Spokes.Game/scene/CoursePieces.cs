using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The ground pieces. Each begins at its origin on flat ground and ends at its child
/// "EndPosition", again on a flat of at least 1.5, so any two join and a junction object fits at
/// the seam. Nothing here is steeper than a climber with arms of 3 to 4 can pass: walls are at
/// most 1.1 high, slopes at most about 17 degrees, and every dip has a way out.
/// </summary>
public static class CoursePieces
{
    /// <summary>The generated levels' templates; entry 0 is the flat run the run-up is made of.</summary>
    public static GameObject[] Templates(Material material) => new[]
    {
        FlatRun(material),
        StepUp(material),
        StepDown(material),
        StairsUp(material),
        StairsDown(material),
        RampUp(material),
        RampDown(material),
        Bumps(material),
        Gap(material),
        Ledge(material),
        Hill(material),
        Dip(material),
        Washboard(material),
    };

    /// <summary>Length of the flat run: stretched and shrunk into the run-up it reaches from −61.5 to 3.1 without a hole.</summary>
    public const float FlatRunLength = 12f;

    public static GameObject FlatRun(Material material, float length = FlatRunLength) =>
        GroundShapes.FlatPiece("Flat Run", material, length);

    public static GameObject StepUp(Material material, float height = 0.8f) =>
        Surface("Step Up", material, P(0, 0), P(3, 0), P(3, height), P(7, height));

    public static GameObject StepDown(Material material, float height = 0.8f) =>
        Surface("Step Down", material, P(0, 0), P(3, 0), P(3, -height), P(7, -height));

    public static GameObject StairsUp(Material material, int steps = 3, float rise = 0.4f, float tread = 1.2f) =>
        Surface("Stairs Up", material, Stairs(steps, rise, tread));

    public static GameObject StairsDown(Material material, int steps = 3, float rise = 0.4f, float tread = 1.2f) =>
        Surface("Stairs Down", material, Stairs(steps, -rise, tread));

    public static GameObject RampUp(Material material, float rise = 1.5f, float run = 5f) =>
        Surface("Ramp Up", material, P(0, 0), P(2, 0), P(2 + run, rise), P(4 + run, rise));

    public static GameObject RampDown(Material material, float drop = 1.5f, float run = 5f) =>
        Surface("Ramp Down", material, P(0, 0), P(2, 0), P(2 + run, -drop), P(4 + run, -drop));

    public static GameObject Bumps(Material material, int count = 2, float height = 0.6f, float width = 3f)
    {
        var points = new List<Vector2> { P(0, 0), P(1.5f, 0) };
        for (int i = 0; i < count; i++) GroundShapes.Hump(points, 1.5f + i * width, 0, width, height);
        float end = 1.5f + count * width;
        points.Add(P(end + 1.5f, 0));
        return Surface("Bumps", material, points.ToArray());
    }

    /// <summary>A trench across the way: a body can drop in, but the far wall is low enough to climb out.</summary>
    public static GameObject Gap(Material material, float width = 1.6f, float depth = 1f) =>
        Surface("Gap", material, P(0, 0), P(4, 0), P(4, -depth), P(4 + width, -depth), P(4 + width, 0), P(8 + width, 0));

    /// <summary>A raised shelf: a climb onto it, a run along it, a slope back down.</summary>
    public static GameObject Ledge(Material material, float height = 1.1f) =>
        Surface("Ledge", material, P(0, 0), P(2.5f, 0), P(2.5f, height), P(6, height), P(9, 0), P(10.5f, 0));

    public static GameObject Hill(Material material, float height = 1f) =>
        Surface("Hill", material, P(0, 0), P(1.5f, 0), P(4.5f, height), P(6.5f, height), P(9.5f, 0), P(11, 0));

    /// <summary>A hollow with sloped sides: whatever falls in rolls out again.</summary>
    public static GameObject Dip(Material material, float depth = 1.2f) =>
        Surface("Dip", material, P(0, 0), P(1.5f, 0), P(4, -depth), P(6, -depth), P(8.5f, 0), P(10, 0));

    /// <summary>Low blocks in a row, each to be stepped over.</summary>
    public static GameObject Washboard(Material material, int blocks = 3, float height = 0.5f)
    {
        var points = new List<Vector2> { P(0, 0) };
        float x = 1.5f;
        for (int i = 0; i < blocks; i++)
        {
            points.Add(P(x, 0));
            points.Add(P(x, height));
            points.Add(P(x + 1, height));
            points.Add(P(x + 1, 0));
            x += 2.5f;
        }
        points.Add(P(x, 0));
        return Surface("Washboard", material, points.ToArray());
    }

    private static Vector2[] Stairs(int steps, float rise, float tread)
    {
        var points = new List<Vector2> { P(0, 0) };
        float x = 2f, y = 0f;
        for (int i = 0; i < steps; i++)
        {
            points.Add(P(x, y));
            y += rise;
            points.Add(P(x, y));
            x += tread;
        }
        points.Add(P(x - tread + 2f, y));
        return points.ToArray();
    }

    /// <summary>A piece of one solid whose surface ends where the piece ends.</summary>
    private static GameObject Surface(string name, Material material, params Vector2[] surface) =>
        GroundShapes.Piece(name, material, surface[^1], surface);

    private static Vector2 P(float x, float y) => new(x, y);
}
