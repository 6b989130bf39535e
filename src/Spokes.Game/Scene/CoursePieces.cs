using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The ground pieces. Each begins at its origin on flat ground and ends at its child
/// "EndPosition", again on a flat of at least 2.5, so any two join and a junction object stands
/// clear at the seam. Nothing here is steeper than a climber with arms of 3 to 4 can pass: walls
/// are at most 1.1 high, long slopes at most about 17 degrees, every dip has a way out, and no
/// hole is wide enough for the body to fall into.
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
        Ditch(material),
        Crack(material),
        Ledge(material),
        Hill(material),
        Dip(material),
        Washboard(material),
    };

    /// <summary>Length of the flat run: stretched and shrunk into the run-up it reaches from −61.5 to 3.1 without a hole.</summary>
    public const float FlatRunLength = 12f;

    public static GameObject FlatRun(Material material, float length = FlatRunLength) =>
        GroundShapes.FlatPiece("Flat Run", material, length);

    /// <summary>
    /// The flat at each end of every piece. It keeps a junction object clear of the piece's own
    /// features: closer together they make slots that jam an arm.
    /// </summary>
    public const float Lead = 2.5f;

    /// <summary>
    /// A step up; one higher than <see cref="FootholdAbove"/> has a foothold halfway, of the
    /// same length, so the piece ends where it always did.
    /// </summary>
    public static GameObject StepUp(Material material, float height = 0.8f) => height > FootholdAbove
        ? Surface("Step Up", material, P(0, 0), P(Lead + 0.5f, 0), P(Lead + 0.5f, height / 2), P(Lead + 1f, height / 2), P(Lead + 1f, height), P(2 * Lead + 2, height))
        : Surface("Step Up", material, P(0, 0), P(Lead + 0.5f, 0), P(Lead + 0.5f, height), P(2 * Lead + 2, height));

    /// <summary>
    /// The highest sheer step without a foothold. A sheer 0.8 now and then held a zig-zag or a
    /// spiral whose arms a jam had cut short before it for good; the hand-made levels' lower
    /// steps stay sheer.
    /// </summary>
    public const float FootholdAbove = 0.7f;

    public static GameObject StepDown(Material material, float height = 0.8f) =>
        Surface("Step Down", material, P(0, 0), P(Lead + 0.5f, 0), P(Lead + 0.5f, -height), P(2 * Lead + 2, -height));

    public static GameObject StairsUp(Material material, int steps = 3, float rise = 0.4f, float tread = 1.2f) =>
        Surface("Stairs Up", material, Stairs(steps, rise, tread));

    public static GameObject StairsDown(Material material, int steps = 3, float rise = 0.4f, float tread = 1.2f) =>
        Surface("Stairs Down", material, Stairs(steps, -rise, tread));

    public static GameObject RampUp(Material material, float rise = 1.5f, float run = 5f) =>
        Surface("Ramp Up", material, P(0, 0), P(Lead, 0), P(Lead + run, rise), P(2 * Lead + run, rise));

    public static GameObject RampDown(Material material, float drop = 1.5f, float run = 5f) =>
        Surface("Ramp Down", material, P(0, 0), P(Lead, 0), P(Lead + run, -drop), P(2 * Lead + run, -drop));

    public static GameObject Bumps(Material material, int count = 2, float height = 0.6f, float width = 3f)
    {
        var points = new List<Vector2> { P(0, 0), P(Lead, 0) };
        for (int i = 0; i < count; i++) GroundShapes.Hump(points, Lead + i * width, 0, width, height);
        points.Add(P(2 * Lead + count * width, 0));
        return Surface("Bumps", material, points.ToArray());
    }

    /// <summary>A ditch with sloped sides: a body that drops in slides to the middle and climbs out again.</summary>
    public static GameObject Ditch(Material material, float depth = 0.9f, float floor = 1f)
    {
        // Sides slope at about 55 degrees: steep enough to be a ditch, never a wall an arm wedges against.
        float side = depth * 0.7f;
        return Surface("Ditch", material, P(0, 0), P(Lead + 1, 0), P(Lead + 1 + side, -depth), P(Lead + 1 + side + floor, -depth),
            P(Lead + 1 + 2 * side + floor, 0), P(2 * Lead + 1 + 2 * side + floor, 0));
    }

    /// <summary>A crack too narrow for the body to fall into, with no bottom: arms that poke in push off its far side.</summary>
    public static GameObject Crack(Material material, float width = 0.4f)
    {
        const float side = Lead + 1.5f;
        return GroundShapes.Piece("Crack", material, P(2 * side + width, 0), new[] { P(0, 0), P(side, 0) }, new[] { P(side + width, 0), P(2 * side + width, 0) });
    }

    /// <summary>
    /// A raised shelf: a climb onto it by a foothold halfway, a run along it, a slope back down.
    /// Its sheer face held short arms, and arms a cave had cut down, before it for good.
    /// </summary>
    public static GameObject Ledge(Material material, float height = 1.1f) =>
        Surface("Ledge", material, P(0, 0), P(Lead, 0), P(Lead, height / 2), P(Lead + 0.5f, height / 2), P(Lead + 0.5f, height),
            P(Lead + 3.5f, height), P(Lead + 6.5f, 0), P(2 * Lead + 6.5f, 0));

    public static GameObject Hill(Material material, float height = 1f) =>
        Surface("Hill", material, P(0, 0), P(Lead, 0), P(Lead + 3, height), P(Lead + 5, height), P(Lead + 8, 0), P(2 * Lead + 8, 0));

    /// <summary>A hollow with sloped sides: whatever falls in rolls out again.</summary>
    public static GameObject Dip(Material material, float depth = 1.2f) =>
        Surface("Dip", material, P(0, 0), P(Lead, 0), P(Lead + 2.5f, -depth), P(Lead + 4.5f, -depth), P(Lead + 7, 0), P(2 * Lead + 7, 0));

    /// <summary>Low blocks in a row, each to be rolled over; their slanted sides leave no slot for an arm to jam in.</summary>
    public static GameObject Washboard(Material material, int blocks = 3, float height = 0.5f)
    {
        const float bottom = 1.6f, top = 0.6f, spacing = 1f;
        const float inset = (bottom - top) / 2;
        var points = new List<Vector2> { P(0, 0) };
        float x = Lead;
        for (int i = 0; i < blocks; i++)
        {
            points.Add(P(x, 0));
            points.Add(P(x + inset, height));
            points.Add(P(x + inset + top, height));
            points.Add(P(x + bottom, 0));
            x += bottom + spacing;
        }
        points.Add(P(x - spacing + Lead, 0));
        return Surface("Washboard", material, points.ToArray());
    }

    private static Vector2[] Stairs(int steps, float rise, float tread)
    {
        var points = new List<Vector2> { P(0, 0) };
        float x = Lead, y = 0f;
        for (int i = 0; i < steps; i++)
        {
            points.Add(P(x, y));
            y += rise;
            points.Add(P(x, y));
            x += tread;
        }
        points.Add(P(x - tread + Lead, y));
        return points.ToArray();
    }

    /// <summary>A piece of one solid whose surface ends where the piece ends.</summary>
    private static GameObject Surface(string name, Material material, params Vector2[] surface) =>
        GroundShapes.Piece(name, material, surface[^1], surface);

    private static Vector2 P(float x, float y) => new(x, y);
}
