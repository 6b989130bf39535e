using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The finish: a checkered line across the ground at the origin, a gate behind the track framing
/// it, a stretch of floor past it to run out on, and two confetti fountains that the finish
/// switches on only when the level is won.
/// </summary>
public static class CourseFinish
{
    /// <summary>Length of the run-out floor past the line.</summary>
    public const float RunOut = 18f;

    public static GameObject Template()
    {
        var finish = new GameObject("Finish");

        // The climber crosses at x = 0; the run-out behind lets it settle instead of dropping off the end.
        var floor = GroundShapes.AddSolid(finish, "Run Out", new[] { new Vector2(0, 0), new Vector2(RunOut - 2f, 0), new Vector2(RunOut - 1f, 0.6f), new Vector2(RunOut, 0.6f) }, CoursePalette.FinishGround);
        floor.Transform.LocalPosition = Vector3.Zero;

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
        finish.AddComponent<FinishScr>()._particlesObjects = new GameObject?[] { left, right };
        return finish;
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

    private static void Box(GameObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var r = parent.CreateChild(name, at).AddComponent<ShapeRenderer>();
        r.Size = size;
        r.Material = material;
    }
}
