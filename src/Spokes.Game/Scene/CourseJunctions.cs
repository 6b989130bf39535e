using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Obstacles for the seams between ground pieces. Each is placed 0.5 above the seam, so its
/// origin is 0.5 above the ground and its foot at y = −0.5; none stands more than 0.75 high.
/// </summary>
public static class CourseJunctions
{
    public static GameObject[] Templates(Material material) => new[]
    {
        Log(material),
        Rock(material),
        Crate(material),
        Wedge(material),
    };

    /// <summary>A log lying across the way, half sunk into the ground so no arm can slip under it and jam.</summary>
    public static GameObject Log(Material material)
    {
        const float radius = 0.55f, sink = -0.35f;
        var log = new GameObject("Log");
        var shape = log.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Cylinder;
        shape.Size = new Vector3(2 * radius, 2 * radius, GroundShapes.Depth);
        shape.Offset = new Vector3(0, sink, 0);
        shape.Material = material;
        var collider = log.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.Offset = new Vector2(0, sink);
        return log;
    }

    /// <summary>A low, lopsided rock.</summary>
    public static GameObject Rock(Material material) =>
        Solid("Rock", material, new[] { V(-0.9f, -0.5f), V(0.9f, -0.5f), V(0.5f, 0.1f), V(-0.1f, 0.25f), V(-0.6f, 0f) });

    /// <summary>A low crate, 0.6 high: a taller box jams an arm against its face.</summary>
    public static GameObject Crate(Material material)
    {
        var crate = new GameObject("Crate");
        var shape = crate.AddComponent<ShapeRenderer>();
        shape.Size = new Vector3(1.1f, 0.6f, 1.6f);
        shape.Offset = new Vector3(0, -0.2f, 0);
        shape.Material = material;
        var box = crate.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.1f, 0.6f);
        box.Offset = new Vector2(0, -0.2f);
        return crate;
    }

    /// <summary>A kerb with a gentle slope in front and a short drop behind.</summary>
    public static GameObject Wedge(Material material) =>
        Solid("Wedge", material, new[] { V(-1.2f, -0.5f), V(0.6f, -0.5f), V(0.6f, 0.05f), V(0.2f, 0.1f) });

    /// <summary>A convex outline as one collider and its extrusion.</summary>
    private static GameObject Solid(string name, Material material, Vector2[] outline)
    {
        var go = new GameObject(name);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Extrusion;
        shape.Outline = outline;
        shape.Size = new Vector3(1, 1, 2f);
        shape.Material = material;
        go.AddComponent<PolygonCollider2D>().Points = (Vector2[])outline.Clone();
        return go;
    }

    private static Vector2 V(float x, float y) => new(x, y);
}
