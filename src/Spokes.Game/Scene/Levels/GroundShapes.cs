using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Turns a ground surface (a polyline from left to right) into a solid: a lit extrusion of the
/// region under it, and one convex static collider per sloped or flat stretch, so the physics
/// never has to split a concave shape and arms always meet a thick solid, never a thin edge.
/// </summary>
public static class GroundShapes
{
    /// <summary>Thickness of the ground along z, centred on the climbers' plane.</summary>
    public const float Depth = 3f;

    /// <summary>How far a solid reaches below the lowest point of its surface.</summary>
    public const float Below = 20f;

    /// <summary>A detached ground piece: its solids, and the child "EndPosition" where the next piece begins.</summary>
    public static GameObject Piece(string name, Material material, Vector2 end, params Vector2[][] surfaces)
    {
        var root = new GameObject(name);
        for (int i = 0; i < surfaces.Length; i++) AddSolid(root, surfaces.Length == 1 ? "Ground" : "Ground " + (i + 1), surfaces[i], material);
        root.CreateChild(LevelsManagerScr.EndPositionName, new Vector3(end, 0));
        return root;
    }

    /// <summary>A solid under <paramref name="surface"/> as a child of <paramref name="parent"/>.</summary>
    public static GameObject AddSolid(GameObject parent, string name, Vector2[] surface, Material material)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(surface);
        if (surface.Length < 2) throw new ArgumentException("A ground surface needs two points or more.", nameof(surface));
        float lowest = float.MaxValue;
        for (int i = 0; i < surface.Length; i++)
        {
            if (i > 0 && surface[i].X < surface[i - 1].X) throw new ArgumentException("A ground surface runs from left to right.", nameof(surface));
            lowest = MathF.Min(lowest, surface[i].Y);
        }
        float bottom = lowest - Below;

        var solid = parent.CreateChild(name);
        // Counter-clockwise: along the bottom to the right, then back along the surface to the left.
        var outline = new Vector2[surface.Length + 2];
        outline[0] = new Vector2(surface[0].X, bottom);
        outline[1] = new Vector2(surface[^1].X, bottom);
        for (int i = 0; i < surface.Length; i++) outline[2 + i] = surface[surface.Length - 1 - i];
        var shape = solid.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Extrusion;
        shape.Outline = outline;
        shape.Size = new Vector3(1, 1, Depth);
        shape.Material = material;

        for (int i = 1; i < surface.Length; i++)
        {
            var a = surface[i - 1];
            var b = surface[i];
            if (b.X - a.X < 1e-4f) continue; // a vertical wall: the columns on both sides make it
            var column = solid.AddComponent<PolygonCollider2D>();
            column.Points = new[] { new Vector2(a.X, bottom), new Vector2(b.X, bottom), b, a };
        }
        return solid;
    }

    /// <summary>A flat run of <paramref name="length"/> whose collider is one box, so it stays right when stretched.</summary>
    public static GameObject FlatPiece(string name, Material material, float length)
    {
        var root = new GameObject(name);
        var solid = root.CreateChild("Ground");
        var shape = solid.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Extrusion;
        shape.Outline = new[] { new Vector2(0, -Below), new Vector2(length, -Below), new Vector2(length, 0), new Vector2(0, 0) };
        shape.Size = new Vector3(1, 1, Depth);
        shape.Material = material;
        var box = solid.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(length, Below);
        box.Offset = new Vector2(length * 0.5f, -Below * 0.5f);
        root.CreateChild(LevelsManagerScr.EndPositionName, new Vector3(length, 0, 0));
        return root;
    }

    /// <summary>Points of a smooth hump (half a cosine wave up and down) from x0, <paramref name="width"/> wide.</summary>
    public static void Hump(List<Vector2> into, float x0, float y0, float width, float height, int samples = 10)
    {
        for (int i = 1; i <= samples; i++)
        {
            float t = (float)i / samples;
            into.Add(new Vector2(x0 + width * t, y0 + height * 0.5f * (1 - MathF.Cos(2 * MathF.PI * t))));
        }
    }
}
