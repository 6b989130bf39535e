using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The finish: a checkered line across the ground at the origin, a gate behind the track framing
/// it, a stretch of floor past it to run out on, a podium and flags behind the track, the land
/// going on past the run-out to the edge of any window, and two confetti fountains that the
/// finish switches on only when the level is won. The level paints the floor, the land and the
/// podium in its own colours (<see cref="FinishScr.Paint"/>).
/// </summary>
public static class CourseFinish
{
    /// <summary>Length of the run-out floor past the line.</summary>
    public const float RunOut = 18f;

    /// <summary>How far the land goes on past the run-out: wider than any window sees from the finish.</summary>
    public const float Beyond = 160f;

    private const float LipHeight = 0.6f;

    public static GameObject Template()
    {
        var finish = new GameObject("Finish");

        // The climber crosses at x = 0; the run-out behind lets it settle instead of dropping off the end.
        var floor = GroundShapes.AddSolid(finish, "Run Out", new[] { new Vector2(0, 0), new Vector2(RunOut - 2f, 0), new Vector2(RunOut - 1f, LipHeight), new Vector2(RunOut, LipHeight) }, CoursePalette.FinishGround);
        floor.Transform.LocalPosition = Vector3.Zero;
        var land = Land(finish);
        var podium = Podium(finish);
        var flags = Flags(finish);

        var line = finish.CreateChild("Line");
        const int tiles = 6;
        float tile = GroundShapes.Depth / tiles;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < tiles; i++)
            {
                var square = line.CreateChild("Tile", new Vector3(-tile * 0.5f + row * tile, 0.01f, -GroundShapes.Depth * 0.5f + tile * (i + 0.5f)));
                var r = square.AddComponent<ShapeRenderer>();
                r.Size = new Vector3(tile, 0.04f, tile);
                r.Material = (row + i) % 2 == 0 ? CoursePalette.FinishPost : CoursePalette.FinishDark;
            }
        }

        // The gate stands behind the track so it never hides the climbers.
        const float gateZ = -GroundShapes.Depth * 0.5f - 0.4f, postX = 2.2f, height = 4.6f;
        var gate = finish.CreateChild("Gate", new Vector3(0, 0, gateZ));
        Box(gate, "Post Left", new Vector3(-postX, height * 0.5f, 0), new Vector3(0.35f, height, 0.35f), CoursePalette.FinishPost);
        Box(gate, "Post Right", new Vector3(postX, height * 0.5f, 0), new Vector3(0.35f, height, 0.35f), CoursePalette.FinishPost);
        Box(gate, "Banner", new Vector3(0, height - 0.4f, 0.05f), new Vector3(2 * postX + 0.6f, 0.8f, 0.2f), CoursePalette.FinishBanner);
        for (int i = 0; i < 8; i++)
        {
            float x = -postX + 0.3f + i * (2 * postX - 0.6f) / 7f;
            Box(gate, "Check", new Vector3(x, height - 0.4f, 0.17f), new Vector3(0.3f, 0.3f, 0.05f), i % 2 == 0 ? CoursePalette.FinishPost : CoursePalette.FinishDark);
        }

        var left = Fountain(finish, "Particles Left", new Vector3(-postX, height, gateZ + 0.3f));
        var right = Fountain(finish, "Particles Right", new Vector3(postX, height, gateZ + 0.3f));
        var scr = finish.AddComponent<FinishScr>();
        scr._particlesObjects = new GameObject?[] { left, right };
        scr._groundRenderers = new[] { floor.GetComponent<ShapeRenderer>(), land };
        scr._accentRenderers = [.. podium, .. flags];
        return finish;
    }

    /// <summary>The land past the run-out: drawn only, as nothing races there.</summary>
    private static ShapeRenderer Land(GameObject finish)
    {
        var land = finish.CreateChild("Land Beyond");
        var shape = land.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Extrusion;
        const float bottom = -GroundShapes.Below;
        shape.Outline = new[] { new Vector2(RunOut, bottom), new Vector2(RunOut + Beyond, bottom), new Vector2(RunOut + Beyond, LipHeight), new Vector2(RunOut, LipHeight) };
        shape.Size = new Vector3(1, 1, GroundShapes.Depth);
        shape.Material = CoursePalette.FinishGround;
        return shape;
    }

    /// <summary>Three steps behind the track past the line, the winner's in the middle, each with a medal-coloured top.</summary>
    private static List<ShapeRenderer> Podium(GameObject finish)
    {
        var podium = finish.CreateChild("Podium", new Vector3(8.5f, 0, -GroundShapes.Depth * 0.5f - 1.3f));
        var painted = new List<ShapeRenderer>();
        (float X, float Height, Material Top)[] steps = [(-1.6f, 0.75f, CoursePalette.Silver), (0f, 1.2f, CoursePalette.Gold), (1.6f, 0.5f, CoursePalette.Bronze)];
        foreach (var (x, height, top) in steps)
        {
            painted.Add(Box(podium, "Step", new Vector3(x, height * 0.5f, 0), new Vector3(1.6f, height, 1.4f), CoursePalette.FinishGround));
            Box(podium, "Step Top", new Vector3(x, height + 0.04f, 0), new Vector3(1.6f, 0.08f, 1.4f), top);
        }
        return painted;
    }

    /// <summary>Pennants on poles along the run-out, behind the track, in the course's colour and white.</summary>
    private static List<ShapeRenderer> Flags(GameObject finish)
    {
        var flags = finish.CreateChild("Flags", new Vector3(0, 0, -GroundShapes.Depth * 0.5f - 0.6f));
        var painted = new List<ShapeRenderer>();
        for (int i = 0; i < 4; i++)
        {
            float x = 4f + i * 4.5f;
            float top = i == 3 ? LipHeight + 2.6f : 2.6f;
            Box(flags, "Pole", new Vector3(x, top * 0.5f, 0), new Vector3(0.12f, top, 0.12f), CoursePalette.FinishPost);
            var pennant = flags.CreateChild("Pennant", new Vector3(x + 0.06f, top - 0.45f, 0)).AddComponent<ShapeRenderer>();
            pennant.Shape = PrimitiveShape.Extrusion;
            pennant.Outline = new[] { new Vector2(0, -0.35f), new Vector2(1.1f, 0), new Vector2(0, 0.35f) };
            pennant.Size = new Vector3(1, 1, 0.05f);
            pennant.Material = i % 2 == 0 ? CoursePalette.FinishBanner : CoursePalette.FinishPost;
            if (i % 2 == 0) painted.Add(pennant);
        }
        return painted;
    }

    private static GameObject Fountain(GameObject finish, string name, Vector3 at)
    {
        var fountain = finish.CreateChild(name, at);
        var confetti = fountain.AddComponent<ConfettiScr>();
        confetti._floor = -at.Y;
        for (int i = 0; i < 18; i++)
        {
            var piece = fountain.CreateChild("Confetti");
            var r = piece.AddComponent<ShapeRenderer>();
            r.Size = new Vector3(0.22f, 0.14f, 0.03f);
            r.Material = CoursePalette.Confetti[i % CoursePalette.Confetti.Length];
        }
        fountain.SetActive(false);
        return fountain;
    }

    private static ShapeRenderer Box(GameObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var r = parent.CreateChild(name, at).AddComponent<ShapeRenderer>();
        r.Size = size;
        r.Material = material;
        return r;
    }
}
