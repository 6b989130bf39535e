using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Ground pieces and seam obstacles that ask for particular arms, each named for what it asks:
/// walls and pits that only long arms reach over, roofs under which long arms jam and short
/// ones pass, a steep climb, a long run of small steps, a slope of ice. Like the gentle
/// pieces, each begins and ends on a flat of <see cref="CoursePieces.Lead"/>, and none is
/// impassable: a long arm pushed against a roof is cut down until it fits under it.
/// </summary>
public static class CourseTrials
{
    /// <summary>Tag of a renderer that keeps its own colour when a level colours its ground.</summary>
    public const string OwnColourTag = "Own Colour";

    /// <summary>The demanding pieces, drawn from more often as the levels go on (see <see cref="CoursePools"/>).</summary>
    public static GameObject[] Pieces(Material material) => new[]
    {
        HighWall(material),
        DeepPit(material),
        LowTunnel(material),
        SteepClimb(material),
        StairRun(material),
        IceSlope(material),
    };

    /// <summary>The demanding seam obstacles.</summary>
    public static GameObject[] Junctions(Material material) => new[]
    {
        TallBlock(material),
        LowBeam(material),
    };

    private const float Lead = CoursePieces.Lead;

    /// <summary>A sheer wall: only arms that reach over its top lift the body onto it.</summary>
    public static GameObject HighWall(Material material, float height = 2.4f) =>
        Surface("High Wall", material, P(0, 0), P(Lead + 0.5f, 0), P(Lead + 0.5f, height), P(2 * Lead + 2, height));

    /// <summary>
    /// A pit with sheer sides and a floor: long arms bridge it, short ones drop in and must
    /// climb out of it as out of a high wall.
    /// </summary>
    public static GameObject DeepPit(Material material, float depth = 2.2f, float width = 2.4f) =>
        Surface("Deep Pit", material, P(0, 0), P(Lead + 0.5f, 0), P(Lead + 0.5f, -depth), P(Lead + 0.5f + width, -depth),
            P(Lead + 0.5f + width, 0), P(2 * Lead + 1 + width, 0));

    /// <summary>
    /// Flat ground under a roof: arms longer than the room under it strike the roof and jam, and
    /// the jam cuts them down until they fit; short arms roll straight through.
    /// </summary>
    public static GameObject LowTunnel(Material material, float clearance = 1.75f, float length = 7f)
    {
        var piece = CoursePieces.FlatRun(material, 2 * Lead + length);
        piece.Name = "Low Tunnel";
        AddBlock(piece, "Roof", new Vector2(Lead, clearance), new Vector2(Lead + length, clearance + RoofThickness), material);
        return piece;
    }

    /// <summary>
    /// How thick a tunnel's roof is. Long arms may climb over it instead of ducking under: a roof
    /// too tall to climb left long arms pressed against its face, turning a little every step, so
    /// never jammed enough to be cut down and never through.
    /// </summary>
    public const float RoofThickness = 1.2f;

    /// <summary>A climb at about 40 degrees, steeper than the body can stand on: the arms must keep it going.</summary>
    public static GameObject SteepClimb(Material material, float rise = 2.4f, float run = 2.9f) =>
        Surface("Steep Climb", material, P(0, 0), P(Lead, 0), P(Lead + run, rise), P(2 * Lead + run, rise));

    /// <summary>Many small steps up and as many down: short, quick strokes.</summary>
    public static GameObject StairRun(Material material, int steps = 7, float rise = 0.4f, float tread = 0.5f)
    {
        var points = new List<Vector2> { P(0, 0) };
        float x = Lead, y = 0;
        for (int i = 0; i < steps; i++)
        {
            points.Add(P(x, y));
            y += rise;
            points.Add(P(x, y));
            x += tread;
        }
        x += 1f;
        for (int i = 0; i < steps; i++)
        {
            points.Add(P(x, y));
            y -= rise;
            points.Add(P(x, y));
            x += tread;
        }
        points.Add(P(x + Lead, 0));
        return Surface("Stair Run", material, points.ToArray());
    }

    /// <summary>Friction of the ice: arms and body slip on it, so only a shape that strikes down rather than scrapes gets on.</summary>
    public const float IceFriction = 0.005f;

    /// <summary>
    /// A slope of ice: the climber's own push carries it over flat ice, but uphill arms that
    /// scrape slip back, and only a shape that strikes down into the slope climbs it.
    /// </summary>
    public static GameObject IceSlope(Material material, float rise = 1.6f, float run = 5f)
    {
        var piece = new GameObject("Ice Slope");
        GroundShapes.AddSolid(piece, "Ground 1", new[] { P(0, 0), P(Lead, 0) }, material);
        var ice = GroundShapes.AddSolid(piece, "Ice", new[] { P(Lead, 0), P(Lead + run, rise) }, IceMaterial);
        ice.Tag = OwnColourTag;
        ice.GetComponent<Collider2D>()!.Friction = IceFriction;
        GroundShapes.AddSolid(piece, "Ground 2", new[] { P(Lead + run, rise), P(2 * Lead + run, rise) }, material);
        piece.CreateChild(LevelsManagerScr.EndPositionName, new Vector3(2 * Lead + run, rise, 0));
        return piece;
    }

    public static readonly Material IceMaterial = new("Ice", Color.FromHex("#D8F1FF"));

    /// <summary>A block too tall to roll over: arms must reach onto its top.</summary>
    public static GameObject TallBlock(Material material)
    {
        var block = new GameObject("Tall Block");
        AddBlock(block, "Block", new Vector2(-0.55f, -0.5f), new Vector2(0.55f, 1.4f), material);
        return block;
    }

    /// <summary>A beam across the way overhead, with room under it for the body and short arms only.</summary>
    public static GameObject LowBeam(Material material)
    {
        var beam = new GameObject("Low Beam");
        AddBlock(beam, "Beam", new Vector2(-1.2f, 1.25f), new Vector2(1.2f, 1.75f), material);
        return beam;
    }

    /// <summary>A box solid from <paramref name="min"/> to <paramref name="max"/>, in the parent's frame.</summary>
    private static void AddBlock(GameObject parent, string name, Vector2 min, Vector2 max, Material material)
    {
        var block = parent.CreateChild(name);
        var shape = block.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Extrusion;
        shape.Outline = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
        shape.Size = new Vector3(1, 1, GroundShapes.Depth);
        shape.Material = material;
        var box = block.AddComponent<BoxCollider2D>();
        box.Size = max - min;
        box.Offset = (min + max) / 2;
    }

    private static GameObject Surface(string name, Material material, params Vector2[] surface) =>
        GroundShapes.Piece(name, material, surface[^1], surface);

    private static Vector2 P(float x, float y) => new(x, y);
}

/// <summary>
/// Which pieces a generated level draws from, by level number: levels 4 to 6 only the gentle
/// ones, the demanding ones from level 7 on, a larger share of them level by level, and from
/// level 13 on half the draws. No share means no draw: the gentle levels' layouts stay as they were.
/// </summary>
public static class CoursePools
{
    public const int DemandingFrom = 7;

    /// <summary>The chance that a piece or seam obstacle is drawn from the demanding ones.</summary>
    public static float DemandingShare(int levelNumber) => levelNumber < DemandingFrom ? 0f : MathF.Min(0.5f, 0.2f + 0.05f * (levelNumber - DemandingFrom));
}
