using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Ground pieces and seam obstacles that ask for particular arms, each named for what it asks:
/// walls and pits that long arms vault and short ones climb slowly by a foothold, roofs that
/// long arms climb over and short ones roll under, a steep climb, a long run of small steps, a
/// slope of ice that short arms climb best, and a low cave only short arms crawl through. Like
/// the gentle pieces, each begins and ends on a flat of <see cref="CoursePieces.Lead"/>. None
/// leaves a climber standing for good with its arms still turning: arms cross it, or a jam cuts
/// them away and the player is told to draw new ones.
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
        LowCave(material),
    };

    /// <summary>The demanding seam obstacles.</summary>
    public static GameObject[] Junctions(Material material) => new[]
    {
        TallBlock(material),
        LowBeam(material),
    };

    private const float Lead = CoursePieces.Lead;

    /// <summary>
    /// A wall too high to roll up, with footholds up its face: long arms vault it in one go,
    /// short ones climb it a step at a time, slowly.
    /// </summary>
    public static GameObject HighWall(Material material, float height = 2.4f)
    {
        var points = new List<Vector2> { P(0, 0) };
        float x = Climb(points, Lead + 0.5f, 0, height);
        points.Add(P(x + Lead + 0.6f, height));
        return Surface("High Wall", material, points.ToArray());
    }

    /// <summary>
    /// How deep a foothold is. Without them, arms too short to reach over a wall pressed on
    /// its face, turning freely, and stood there for good; one foothold halfway up still held
    /// loops and spirals.
    /// </summary>
    public const float Foothold = 0.9f;

    /// <summary>How many steps a high face is climbed in: three still held low zig-zags before it now and then.</summary>
    public const int ClimbSteps = 4;

    /// <summary>
    /// Adds a face from <paramref name="fromY"/> up to <paramref name="toY"/> at
    /// <paramref name="x"/> in <see cref="ClimbSteps"/> steps, a foothold between each; returns where its top begins.
    /// </summary>
    private static float Climb(List<Vector2> points, float x, float fromY, float toY)
    {
        const int steps = ClimbSteps;
        for (int i = 0; i < steps; i++)
        {
            points.Add(P(x, fromY + (toY - fromY) * i / steps));
            points.Add(P(x, fromY + (toY - fromY) * (i + 1) / steps));
            if (i < steps - 1) x += Foothold;
        }
        return x;
    }

    /// <summary>
    /// A pit with a sheer side and a floor, and footholds up its far side: long arms bridge it,
    /// short ones drop in and climb out a step at a time.
    /// </summary>
    public static GameObject DeepPit(Material material, float depth = 2.2f, float width = 2.4f)
    {
        var points = new List<Vector2> { P(0, 0), P(Lead + 0.5f, 0), P(Lead + 0.5f, -depth) };
        float x = Climb(points, Lead + 0.5f + width, -depth, 0);
        points.Add(P(x + Lead + 0.5f, 0));
        return Surface("Deep Pit", material, points.ToArray());
    }

    /// <summary>
    /// Flat ground under a roof with a ramp at each end: short arms roll under it, arms too
    /// long for the room below strike it and either are cut down until they fit or ride up the
    /// ramp and over the top.
    /// </summary>
    public static GameObject LowTunnel(Material material, float clearance = 1.75f, float length = 7f)
    {
        var piece = CoursePieces.FlatRun(material, 2 * Lead + length);
        piece.Name = "Low Tunnel";
        float ramp = MathF.Min(RoofRamp, length / 2 - 0.3f);
        AddSlab(piece, "Roof", new[]
        {
            P(Lead, clearance), P(Lead + length, clearance), P(Lead + length - ramp, clearance + RoofThickness), P(Lead + ramp, clearance + RoofThickness),
        }, material);
        return piece;
    }

    /// <summary>
    /// How thick a tunnel's roof is, and how long the ramp at each end. A sheer roof face,
    /// climbable or not, stopped arms for good: too short to climb over it and too long to fit
    /// under, they pressed on the face turning a little every step, never jammed enough to be
    /// cut down. A ramp either lifts them over the roof or lets them slide down under it.
    /// </summary>
    public const float RoofThickness = 0.8f, RoofRamp = 2.4f;

    /// <summary>
    /// Flat ground under a mass of rock too high to climb, entered under a long slope of slick
    /// rock that lowers the roof to <paramref name="clearance"/>: only short arms crawl through.
    /// Longer ones are pressed down by the slope until they cannot turn, jam and are cut away, so
    /// a player who came in with long arms must draw short ones, and long ones again after it.
    /// </summary>
    public static GameObject LowCave(Material material, float clearance = 1.75f, float length = 3f)
    {
        float mouth = Lead + CaveSlope, exit = mouth + length;
        var piece = CoursePieces.FlatRun(material, exit + CaveSlope + Lead);
        piece.Name = LowCaveName;
        AddSlab(piece, "Roof", new[]
        {
            P(Lead - CaveOverhang, CaveTop), P(Lead, clearance + CaveMouth), P(mouth, clearance), P(exit, clearance),
            P(exit + CaveSlope, clearance + CaveMouth), P(exit + CaveSlope + CaveOverhang, CaveTop),
        }, material).Friction = 0.2f;
        return piece;
    }

    public const string LowCaveName = "Low Cave";

    /// <summary>Where the pieces under <paramref name="course"/> let only short arms through: from each cave's mouth to its exit.</summary>
    public static void CrawlSpans(GameObject course, List<(float From, float To)> spans)
    {
        ArgumentNullException.ThrowIfNull(course);
        ArgumentNullException.ThrowIfNull(spans);
        spans.Clear();
        foreach (var child in course.Transform.Children)
        {
            if (child.GameObject.Name != LowCaveName) continue;
            var end = child.Find(LevelsManagerScr.EndPositionName);
            if (end is null) continue;
            spans.Add((child.Position.X + Lead, end.Position.X - Lead));
        }
    }

    /// <summary>
    /// How far the cave's roof rises at its ends, over how long a slope, and how high the rock
    /// reaches. A steep or sheer face, or a rough one, held arms that did not fit pressed on it
    /// turning a little every step: never jammed, never cut, never through. A long slick slope
    /// presses them down until they jam.
    /// </summary>
    public const float CaveMouth = 3.5f, CaveSlope = 9f, CaveTop = 9f;

    /// <summary>How far the rock above the cave's ends leans out: arms vaulting high against it are turned down into the mouth, not thrown back.</summary>
    public const float CaveOverhang = 2f;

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
    /// A long slope of ice: the climber's own push carries it over flat ice, but uphill long arms
    /// scrape and slip back, and short ones that strike down into the slope climb it faster. A
    /// steeper one (4 over 10) held long arms slipping on it for good.
    /// </summary>
    public static GameObject IceSlope(Material material, float rise = 2f, float run = 8f)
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

    /// <summary>A block too tall to roll over, with kerbs in front: long arms reach onto its top, short ones climb the kerbs first.</summary>
    public static GameObject TallBlock(Material material)
    {
        var block = new GameObject("Tall Block");
        // Two kerbs, a third and two thirds of its height: one of 0.95 held arms a jam had cut short.
        AddBlock(block, "Kerb", new Vector2(-0.55f - 2 * KerbDepth, -0.5f), new Vector2(-0.55f - KerbDepth, 0.15f), material);
        AddBlock(block, "Kerb 2", new Vector2(-0.55f - KerbDepth, -0.5f), new Vector2(-0.55f, 0.78f), material);
        AddBlock(block, "Block", new Vector2(-0.55f, -0.5f), new Vector2(0.55f, 1.4f), material);
        return block;
    }

    private const float KerbDepth = 0.55f;

    /// <summary>A beam across the way overhead, ramped at both sides, with room under it for the body and short arms only.</summary>
    public static GameObject LowBeam(Material material)
    {
        var beam = new GameObject("Low Beam");
        AddSlab(beam, "Beam", new[] { P(-1.6f, 1.25f), P(1.6f, 1.25f), P(0.4f, 1.75f), P(-0.4f, 1.75f) }, material);
        return beam;
    }

    /// <summary>A convex solid of <paramref name="outline"/> (counter-clockwise), in the parent's frame.</summary>
    private static Collider2D AddSlab(GameObject parent, string name, Vector2[] outline, Material material)
    {
        var slab = parent.CreateChild(name);
        var shape = slab.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Extrusion;
        shape.Outline = outline;
        shape.Size = new Vector3(1, 1, GroundShapes.Depth);
        shape.Material = material;
        var collider = slab.AddComponent<PolygonCollider2D>();
        collider.Points = (Vector2[])outline.Clone();
        return collider;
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

    /// <summary>The first level whose courses may hold a <see cref="CourseTrials.LowCave"/>, the last of the demanding pieces.</summary>
    public const int CaveFrom = 10;

    /// <summary>
    /// The chance that a demanding piece drawn from <see cref="CaveFrom"/> on is the cave: about
    /// one course in three then has one. A cave on most courses made the race one of caves.
    /// </summary>
    public const float CaveChance = 0.1f;

    /// <summary>
    /// Which of the <paramref name="count"/> demanding pieces (the cave last) a level draws, with
    /// one number from the game's random source: before <see cref="CaveFrom"/> one of the others,
    /// drawn as it always was.
    /// </summary>
    public static int DemandingPiece(int levelNumber, int count)
    {
        if (levelNumber < CaveFrom) return Rng.Range(0, count - 1);
        float u = Rng.Range(0f, 1f);
        if (u < CaveChance) return count - 1;
        return Math.Min(count - 2, (int)((u - CaveChance) / (1 - CaveChance) * (count - 1)));
    }

    /// <summary>The chance that a piece or seam obstacle is drawn from the demanding ones.</summary>
    public static float DemandingShare(int levelNumber) => levelNumber < DemandingFrom ? 0f : MathF.Min(0.5f, 0.2f + 0.05f * (levelNumber - DemandingFrom));
}
